using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The font rasterised at one size by the processor alone: its glyphs and the atlas image they
/// are packed into, made with the very steps and settings of the drawing library's own font
/// loading, so that the font made from it is the one that loading gives. Rasterising makes no
/// graphics call and may run on any thread; only <see cref="ToFont"/>, which makes the atlas's
/// texture, belongs on the window's thread. Whoever holds one either turns it into a font or
/// disposes of it.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // The padding around each glyph in the atlas that the library's own loading uses.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Size = size;
        Count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The pixel size it was rasterised at.</summary>
    public int Size { get; }

    /// <summary>How many glyphs it holds: one for each code point asked for.</summary>
    public int Count { get; }

    /// <summary>The glyphs, each with its picture (for a check against the library's own loading).</summary>
    internal GlyphInfo* Glyphs => _glyphs;

    /// <summary>Each glyph's place in the atlas.</summary>
    internal Rectangle* Recs => _recs;

    /// <summary>
    /// Rasterises the font file's <paramref name="data"/> at <paramref name="size"/> pixels for
    /// <paramref name="codepoints"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The data holds no font the library can read.</exception>
    public static FontRaster Rasterise(byte[] data, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(codepoints);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidOperationException($"The font could not be rasterised at {size} px.");
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

        // Each glyph keeps its own picture cut from the atlas, as the library's loading leaves it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new FontRaster(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// The font, with its atlas made into a texture (on the window's thread, once a window is
    /// open); the font owns the glyphs from then on and is let go with the library's font unloading.
    /// </summary>
    public Font ToFont()
    {
        ObjectDisposedException.ThrowIf(_glyphs == null, this);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Lets go of a raster never made into a font.</summary>
    public void Dispose()
    {
        if (_glyphs == null)
        {
            return;
        }

        Raylib.UnloadImage(_atlas);
        Raylib.UnloadFontData(_glyphs, Count);
        Raylib.MemFree(_recs);
        _atlas = default;
        _glyphs = null;
        _recs = null;
    }
}
