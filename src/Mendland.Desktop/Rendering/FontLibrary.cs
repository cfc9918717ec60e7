using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The game's font, rasterised at the exact pixel size each text is drawn at, so text stays crisp
/// at any window size. Sizes are kept in a small least-recently-used cache; a window resize loads
/// the new sizes once and lets the old ones go.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>The font file shipped with the game, relative to the program's folder.</summary>
    public const string DefaultFontFile = "Assets/Fonts/Quicksand-Bold.ttf";

    private const int Capacity = 16;
    private const int MinSize = 6;
    private const int MaxSize = 400;

    private readonly string _path;
    private readonly int[] _requested;
    private readonly Dictionary<int, Entry> _fonts = [];
    private long _use;

    public FontLibrary(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        }

        _path = path;
        _requested = GlyphSet.GameCodepoints();

        // Load one size now: it tells which characters the font really has.
        var first = Load(32);
        var present = new List<int>();
        unsafe
        {
            for (int i = 0; i < first.GlyphCount; i++)
            {
                present.Add(first.Glyphs[i].Value);
            }
        }

        Glyphs = new GlyphSet(present);
        _fonts[32] = new Entry(first, ++_use);
    }

    /// <summary>Looks for the font next to the program.</summary>
    public static FontLibrary LoadDefault() => new(Path.Combine(AppContext.BaseDirectory, DefaultFontFile));

    public GlyphSet Glyphs { get; }

    /// <summary>Number of sizes currently rasterised (for tests and figures).</summary>
    public int LoadedSizes => _fonts.Count;

    /// <summary>Size of <paramref name="text"/> in pixels at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        int size = SizeFor(pixelSize);
        return Raylib.MeasureTextEx(Get(size), Glyphs.Prepare(text), size, 0f);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels,
    /// y down), turned by <paramref name="rotation"/> degrees clockwise about that corner.
    /// </summary>
    public void Draw(string text, Vector2 position, float pixelSize, Color color, float rotation = 0f)
    {
        int size = SizeFor(pixelSize);
        if (rotation == 0f)
        {
            Raylib.DrawTextEx(Get(size), Glyphs.Prepare(text), Snap(position), size, 0f, color);
        }
        else
        {
            Raylib.DrawTextPro(Get(size), Glyphs.Prepare(text), position, Vector2.Zero, rotation, size, 0f, color);
        }
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(string text, Vector2 centre, float pixelSize, Color color)
    {
        int size = SizeFor(pixelSize);
        string prepared = Glyphs.Prepare(text);
        var font = Get(size);
        var extent = Raylib.MeasureTextEx(font, prepared, size, 0f);
        Raylib.DrawTextEx(font, prepared, Snap(centre - (extent / 2f)), size, 0f, color);
    }

    public void Dispose()
    {
        foreach (var entry in _fonts.Values)
        {
            Raylib.UnloadFont(entry.Font);
        }

        _fonts.Clear();
    }

    /// <summary>The font rasterised for <paramref name="pixelSize"/> (rounded to whole pixels), with the size it has.</summary>
    public Font FontFor(float pixelSize, out int size)
    {
        size = SizeFor(pixelSize);
        return Get(size);
    }

    private static int SizeFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);

    // Glyphs drawn at whole pixels keep their rasterised sharpness.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private Font Get(int size)
    {
        if (_fonts.TryGetValue(size, out var entry))
        {
            entry.LastUse = ++_use;
            return entry.Font;
        }

        if (_fonts.Count >= Capacity)
        {
            int oldest = -1;
            long oldestUse = long.MaxValue;
            foreach (var (key, value) in _fonts)
            {
                if (value.LastUse < oldestUse)
                {
                    oldestUse = value.LastUse;
                    oldest = key;
                }
            }

            // Draws already queued may still use the font's texture: send them first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(_fonts[oldest].Font);
            _fonts.Remove(oldest);
        }

        var font = Load(size);
        _fonts[size] = new Entry(font, ++_use);
        return font;
    }

    private Font Load(int size)
    {
        var font = Raylib.LoadFontEx(_path, size, _requested, _requested.Length);
        if (font.GlyphCount == 0 || !Raylib.IsFontValid(font))
        {
            throw new InvalidOperationException($"The font {_path} could not be loaded at {size} px.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private sealed class Entry(Font font, long lastUse)
    {
        public Font Font { get; } = font;

        public long LastUse { get; set; } = lastUse;
    }
}
