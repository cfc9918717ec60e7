using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The game's font, rasterised at a few fixed sizes (the size classes) and drawn scaled down from
/// the smallest class at least as large as the text, so that text sizes that follow an animation
/// or a moving label never rasterise the font again: each class is rasterised once, the first
/// time a text needs it, and kept for the run. Text is drawn at whole-pixel sizes and positions;
/// scaling down to no less than two thirds with a bilinear filter keeps it crisp.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>The font file shipped with the game, relative to the program's folder.</summary>
    public const string DefaultFontFile = "Assets/Fonts/Quicksand-Bold.ttf";

    private const int MinSize = 6;
    private const int MaxSize = 400;

    /// <summary>The sizes the font is rasterised at, in pixels, smallest first; above the last one text is scaled up from it.</summary>
    internal static readonly int[] SizeClasses = [8, 12, 16, 24, 32, 48, 64, 96, 128, 192, 256];

    private readonly string _path;
    private readonly int[] _requested;
    private readonly Dictionary<int, Font> _fonts = [];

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
        _fonts[32] = first;
        Rasterisations = 1;
    }

    /// <summary>Looks for the font next to the program.</summary>
    public static FontLibrary LoadDefault() => new(Path.Combine(AppContext.BaseDirectory, DefaultFontFile));

    public GlyphSet Glyphs { get; }

    /// <summary>How many times the font was rasterised in this run: once per size class at most.</summary>
    public int Rasterisations { get; private set; }

    /// <summary>Size of <paramref name="text"/> in pixels at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        int size = SizeFor(pixelSize);
        return Raylib.MeasureTextEx(Get(ClassFor(size)), Glyphs.Prepare(text), size, 0f);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels,
    /// y down), turned by <paramref name="rotation"/> degrees clockwise about that corner.
    /// </summary>
    public void Draw(string text, Vector2 position, float pixelSize, Color color, float rotation = 0f)
    {
        int size = SizeFor(pixelSize);
        var font = Get(ClassFor(size));
        if (rotation == 0f)
        {
            Raylib.DrawTextEx(font, Glyphs.Prepare(text), Snap(position), size, 0f, color);
        }
        else
        {
            Raylib.DrawTextPro(font, Glyphs.Prepare(text), position, Vector2.Zero, rotation, size, 0f, color);
        }
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        _fonts.Clear();
    }

    /// <summary>The font of the size class for <paramref name="pixelSize"/>, with the size it was rasterised at.</summary>
    public Font FontFor(float pixelSize, out int size)
    {
        size = ClassFor(SizeFor(pixelSize));
        return Get(size);
    }

    /// <summary>The smallest size class of at least <paramref name="size"/> pixels, or the largest class.</summary>
    internal static int ClassFor(int size)
    {
        foreach (int c in SizeClasses)
        {
            if (c >= size)
            {
                return c;
            }
        }

        return SizeClasses[^1];
    }

    private static int SizeFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);

    // Glyphs drawn at whole pixels keep their rasterised sharpness.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private Font Get(int size)
    {
        if (!_fonts.TryGetValue(size, out var font))
        {
            font = Load(size);
            _fonts[size] = font;
            Rasterisations++;
        }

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
}
