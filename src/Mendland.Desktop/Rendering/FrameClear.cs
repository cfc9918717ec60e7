using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Clears the picture to a colour before it is drawn: the colour, the depth and the stencil
/// together. The window's depth buffer shares each sample's 32 bits with an 8-bit stencil that
/// nothing draws with; clearing the depth alone makes a software rasteriser keep the stencil's
/// bits of every sample (a read, a mask and a write per sample), where clearing both is a plain
/// fill. Where the system's OpenGL library cannot be reached, the drawing library's own clear
/// (colour and depth) is used.
/// </summary>
internal static class FrameClear
{
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    private static bool s_unavailable;

    public static void Clear(Color color)
    {
        if (s_unavailable)
        {
            Raylib.ClearBackground(color);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        try
        {
            NativeGl.Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            Raylib.ClearBackground(color);
        }
    }
}
