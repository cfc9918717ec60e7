using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Waits until the graphics driver has carried out every draw call made so far, so that the time
/// a picture takes to draw can be measured apart from its hand-over to the screen and the frame
/// pacing. Used for the run figures only; where the system's OpenGL library cannot be reached the
/// wait does nothing and the figure counts the draw calls alone.
/// </summary>
internal static class GraphicsFinish
{
    private static bool s_unavailable;

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_unavailable)
        {
            return;
        }

        try
        {
            NativeGl.Finish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }
}
