using System.Numerics;
using Mendland.Engine.UI;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The game's font, rasterised at a few fixed sizes (the size classes) and drawn scaled down from
/// the smallest class at least as large as the text, so that text sizes that follow an animation
/// or a moving label never rasterise the font again: each class is rasterised once, the first
/// time a text needs it (or ahead, on other threads while the window opens, for the classes of
/// the start's first picture: <see cref="Prepare"/>), and kept for the run. Text is drawn at whole-pixel sizes and positions;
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

    // The sizes of the text in the start's first picture in a window of the default size (the
    // labels in the world and the start menu's texts), which a window's start rasterises on other
    // threads while the window opens; text sizes follow the canvas's scale.
    private static readonly int[] s_firstPictureSizes = [16, 24, 32, 48];

    // The window's default size, which those sizes were measured in.
    private const int DefaultWindowWidth = 540;
    private const int DefaultWindowHeight = 960;

    private readonly string _path;
    private readonly int[] _requested;
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Preparation? _prepared;

    /// <param name="path">The font file.</param>
    /// <param name="prepared">Sizes of the same file rasterised ahead (<see cref="Prepare"/>); the library owns it from now on.</param>
    public FontLibrary(string path, Preparation? prepared = null)
    {
        if (!File.Exists(path))
        {
            prepared?.Dispose();
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        }

        _path = path;
        _requested = GlyphSet.GameCodepoints();
        _prepared = prepared;
        Rasterisations = prepared?.Count ?? 0;

        // Load one size now: it tells which characters the font really has.
        Font first;
        try
        {
            first = Get(32);
        }
        catch (InvalidOperationException)
        {
            prepared?.Dispose();
            throw;
        }

        var present = new List<int>();
        unsafe
        {
            for (int i = 0; i < first.GlyphCount; i++)
            {
                present.Add(first.Glyphs[i].Value);
            }
        }

        Glyphs = new GlyphSet(present);
    }

    /// <summary>The font file next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultFontFile);

    /// <summary>Looks for the font next to the program.</summary>
    /// <param name="prepared">The sizes rasterised ahead for it, if any (<see cref="Prepare"/>); the library owns it from now on.</param>
    public static FontLibrary LoadDefault(Preparation? prepared = null) => new(DefaultPath, prepared);

    /// <summary>
    /// The font file at the size classes given, to be rasterised ahead by
    /// <see cref="Preparation.Rasterise"/> on another thread: no graphics call is made, so this
    /// may run before the window opens. The library made with it then only makes their textures.
    /// </summary>
    public static Preparation Prepare(string path, IEnumerable<int> classes) => new(path, classes);

    /// <summary>The same, rasterised on a pool thread at once.</summary>
    public static Preparation PrepareNow(string path, IEnumerable<int> classes)
    {
        var prepared = Prepare(path, classes);
        _ = Task.Run(prepared.Rasterise);
        return prepared;
    }

    /// <summary>
    /// The size classes of the start's first picture in a window of <paramref name="width"/> x
    /// <paramref name="height"/> pixels, the one the constructor loads first included: the text
    /// sizes of the first picture at the default window size, scaled as the canvas is. A class
    /// this misses is rasterised when the picture first needs it, as any other.
    /// </summary>
    internal static int[] FirstPictureClasses(int width, int height)
    {
        float scale = Canvas.ScaleFor(width, height) / Canvas.ScaleFor(DefaultWindowWidth, DefaultWindowHeight);
        var classes = new SortedSet<int> { 32 };
        foreach (int size in s_firstPictureSizes)
        {
            classes.Add(ClassFor(SizeFor(size * (float.IsFinite(scale) && scale > 0f ? scale : 1f))));
        }

        return [.. classes];
    }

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
        _prepared?.Dispose();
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
        }

        return font;
    }

    private Font Load(int size)
    {
        // A size rasterised ahead only needs its texture; one that failed there is loaded here
        // (and fails here too, with the error below).
        Font font;
        if (_prepared?.Take(size) is { } raster)
        {
            font = raster.ToFont();
        }
        else
        {
            font = Raylib.LoadFontEx(_path, size, _requested, _requested.Length);
            Rasterisations++;
        }

        if (font.GlyphCount == 0 || !Raylib.IsFontValid(font))
        {
            throw new InvalidOperationException($"The font {_path} could not be loaded at {size} px.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Sizes of a font file to be rasterised ahead, by <see cref="Rasterise"/> on a thread other
    /// than the window's, each taken once by the library that needs it (waiting for it if it is
    /// not done yet); disposing waits for the rest and lets them go.
    /// </summary>
    internal sealed class Preparation : IDisposable
    {
        private readonly string _path;
        private readonly Dictionary<int, Task<FontRaster>> _sizes = [];
        private readonly List<Task<FontRaster>> _order = [];
        private byte[]? _file;

        internal Preparation(string path, IEnumerable<int> classes)
        {
            ArgumentNullException.ThrowIfNull(classes);
            _path = path;
            int[] codepoints = GlyphSet.GameCodepoints();
            foreach (int size in classes)
            {
                if (!_sizes.ContainsKey(size))
                {
                    var task = new Task<FontRaster>(() => FontRaster.Rasterise(_file ?? throw new IOException($"The font file {path} could not be read."), size, codepoints));
                    _sizes[size] = task;
                    _order.Add(task);
                }
            }
        }

        /// <summary>Reads the file and rasterises every size, in the order given, on the calling thread; call it once.</summary>
        public void Rasterise()
        {
            try
            {
                _file = File.ReadAllBytes(_path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Every size then fails, and the library loads and reports it itself.
            }

            foreach (var task in _order)
            {
                task.RunSynchronously();
            }
        }

        /// <summary>How many sizes are being rasterised.</summary>
        public int Count => _sizes.Count;

        /// <summary>The raster of <paramref name="size"/>, once it is done (waiting for it); null when it is not prepared here or failed.</summary>
        public FontRaster? Take(int size)
        {
            if (!_sizes.Remove(size, out var task))
            {
                return null;
            }

            try
            {
                return task.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                return null;
            }
        }

        public void Dispose()
        {
            foreach (int size in _sizes.Keys.ToArray())
            {
                Take(size)?.Dispose();
            }
        }
    }
}
