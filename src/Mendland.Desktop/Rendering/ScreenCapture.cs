using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>Saves what the window shows as a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Reads the picture drawn so far in this frame (call it after the last draw and before the
    /// frame ends) and writes it to <paramref name="path"/>. The file is written beside the target
    /// and renamed over it, so a failed write never leaves half a picture under the real name.
    /// </summary>
    public static void SavePng(string path)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        string temporary = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");

        // Flush the batched 2D draws so they are in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                throw new IOException("The window's picture could not be read.");
            }

            if (!Raylib.ExportImage(image, temporary))
            {
                throw new IOException($"The screenshot could not be written to {full}.");
            }

            try
            {
                File.Move(temporary, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The system's message names the temporary file; the player asked for the other one.
                throw new IOException($"The screenshot could not be written to {full}.", e);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }
}
