using Mendland.Desktop.Rendering;
using Raylib_cs;

namespace Mendland.Desktop.Tests.Rendering;

/// <summary>
/// The font rasterised ahead, off the window's thread, is the font the drawing library's own
/// loading makes: the same glyphs, metrics, places in the atlas and pixels. No window is needed:
/// without one the library's loading keeps every glyph's picture, cut from its atlas, and makes
/// no texture. They run alone: with another test's window open in this process the library's
/// own loading would make a texture on this thread.
/// </summary>
[Collection(Window.GameInProcess.Name)]
public class FontRasterTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    public unsafe void ARasterisedSize_HoldsTheGlyphsMetricsAndPixels_OfTheLibrarysOwnLoading(int size)
    {
        int[] codepoints = GlyphSet.GameCodepoints();
        var loaded = Raylib.LoadFontEx(FontLibrary.DefaultPath, size, codepoints, codepoints.Length);
        using var raster = FontRaster.Rasterise(File.ReadAllBytes(FontLibrary.DefaultPath), size, codepoints);
        try
        {
            Assert.Equal(loaded.GlyphCount, raster.Count);
            Assert.Equal(loaded.BaseSize, raster.Size);
            var glyphs = raster.Glyphs;
            var recs = raster.Recs;
            for (int i = 0; i < loaded.GlyphCount; i++)
            {
                var expected = loaded.Glyphs[i];
                var actual = glyphs[i];
                Assert.Equal((expected.Value, expected.OffsetX, expected.OffsetY, expected.AdvanceX), (actual.Value, actual.OffsetX, actual.OffsetY, actual.AdvanceX));
                Assert.Equal(loaded.Recs[i], recs[i]);
                Assert.Equal((expected.Image.Width, expected.Image.Height, expected.Image.Format), (actual.Image.Width, actual.Image.Height, actual.Image.Format));
                int bytes = Raylib.GetPixelDataSize(expected.Image.Width, expected.Image.Height, expected.Image.Format);
                Assert.True(
                    new ReadOnlySpan<byte>(expected.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(actual.Image.Data, bytes)),
                    $"glyph {expected.Value} at {size} px has other pixels");
            }
        }
        finally
        {
            Raylib.UnloadFontData(loaded.Glyphs, loaded.GlyphCount);
            Raylib.MemFree(loaded.Recs);
        }
    }

    [Fact]
    public void APreparation_HandsEachSizeOnce_AndNoneItWasNotAskedFor()
    {
        using var prepared = FontLibrary.PrepareNow(FontLibrary.DefaultPath, [24, 32, 24]);
        Assert.Equal(2, prepared.Count);
        using (var raster = prepared.Take(24))
        {
            Assert.NotNull(raster);
            Assert.Equal(24, raster.Size);
        }

        Assert.Null(prepared.Take(24));
        Assert.Null(prepared.Take(48));

        // A size left untaken is let go when the preparation is.
    }

    [Fact]
    public void APreparationOfAMissingFile_HandsNothing_SoTheLibraryLoadsAndReportsItself()
    {
        using var folder = new TempFolder("font-raster");
        using var prepared = FontLibrary.PrepareNow(folder.Path("missing.ttf"), [32]);
        Assert.Null(prepared.Take(32));
        Assert.Throws<FileNotFoundException>(() => new FontLibrary(folder.Path("missing.ttf"), FontLibrary.PrepareNow(folder.Path("missing.ttf"), [32])));
    }

    [Theory]
    [InlineData(540, 960, new[] { 16, 24, 32, 48 })]
    [InlineData(1280, 720, new[] { 16, 24, 32, 48 })]
    [InlineData(1080, 1920, new[] { 32, 48, 64, 96 })]
    [InlineData(270, 480, new[] { 8, 12, 16, 24, 32 })]
    public void TheFirstPictureClasses_FollowTheCanvasScale_AndHoldTheFirstLoadedSize(int width, int height, int[] expected)
    {
        Assert.Equal(expected, FontLibrary.FirstPictureClasses(width, height));
    }
}
