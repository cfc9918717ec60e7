/*
 * Compares the packaged PNG with the pixels WindowIcon draws, then checks the drawing itself by
 * sampling colours at 64 pixels a side. The comparison first exports the fresh drawing into a
 * temporary folder, which is deleted on disposal unless a failure goes through Kept. The packaged
 * file is found by climbing from the test binaries to the folder that holds the solution.
 */
using Mendland.Desktop.Rendering;
using Raylib_cs;

namespace Mendland.Desktop.Tests.Rendering;

/// <summary>The icon the window shows is the one the desktop entry ships, and it looks like the game's: a green tile with a hammer.</summary>
public class WindowIconTests
{
    private static string Committed => Path.Combine(RepositoryRoot(), "packaging", "mendland.png");

    [Fact]
    public unsafe void TheCommittedIcon_IsTheOneTheWindowDraws()
    {
        var drawn = WindowIcon.Pixels(WindowIcon.Side);
        using var folder = new TempFolder("icon");
        string fresh = folder.Path("mendland.png");
        // Image holds a bare pointer, so the array must stay pinned until the export returns.
        fixed (byte* data = drawn)
        {
            var image = new Image { Data = data, Width = WindowIcon.Side, Height = WindowIcon.Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(image, fresh), "the drawing is saved for a look");
        }

        var saved = Raylib.LoadImage(Committed);
        try
        {
            bool square = saved.Width == WindowIcon.Side && saved.Height == WindowIcon.Side;
            // The message is built even when the check passes, so the condition inside it keeps
            // the folder only on failure.
            Assert.True(square, $"packaging/mendland.png is {WindowIcon.Side} pixels square (the drawing is in {(square ? fresh : Kept(folder, fresh))})");
            // Four bytes a pixel, with the size checked above, make the loaded data as long as the
            // drawn array, so the span ends where the native pixels do.
            Raylib.ImageFormat(ref saved, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(saved.Data, drawn.Length);
            int differing = 0;
            for (int i = 0; i < drawn.Length; i++)
            {
                differing += Math.Abs(pixels[i] - drawn[i]) > 2 ? 1 : 0;
            }

            Assert.True(differing == 0, $"packaging/mendland.png differs from the icon the window draws in {differing} bytes; the drawing is in {(differing == 0 ? fresh : Kept(folder, fresh))}");
        }
        finally
        {
            Raylib.UnloadImage(saved);
        }
    }

    [Fact]
    public void TheIcon_IsAnOpaqueGreenTileWithRoundCorners_AndAHammerOnIt()
    {
        var p = WindowIcon.Pixels(64);
        (int R, int G, int B, int A) At(int x, int y)
        {
            // Four bytes a pixel, row by row: (32, 2) starts at (2 * 64 + 32) * 4 = 640.
            int i = ((y * 64) + x) * 4;
            return (p[i], p[i + 1], p[i + 2], p[i + 3]);
        }

        Assert.Equal(0, At(0, 0).A);
        var edge = At(32, 2);
        Assert.Equal(255, edge.A);
        Assert.True(edge.G > edge.R + 60 && edge.G > edge.B + 60, $"the tile is green: {edge}");
        int light = 0;
        int wooden = 0;
        for (int y = 8; y < 56; y++)
        {
            for (int x = 8; x < 56; x++)
            {
                var c = At(x, y);
                light += c.R > 200 && c.G > 200 && c.B > 200 ? 1 : 0;
                // Red must lead green by more than 30, so the tile's green is not counted as wood.
                wooden += c.R > c.G + 30 && c.G > c.B + 20 && c.R < 180 ? 1 : 0;
            }
        }

        Assert.True(light > 60, $"the hammer's head shows ({light} pixels)");
        Assert.True(wooden > 30, $"the hammer's handle shows ({wooden} pixels)");
    }

    // The drawing stays for a look when a failure's message names it.
    private static string Kept(TempFolder folder, string path)
    {
        folder.Keep();
        return path;
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the filesystem root, which ends the climb and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mendland.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository (Mendland.slnx) is not above the test's folder");
    }
}
