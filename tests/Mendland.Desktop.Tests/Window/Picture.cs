using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Mendland.Engine.Color;

namespace Mendland.Desktop.Tests.Window;

/// <summary>A PNG the game saved, or what its window shows, read into memory: pixels by window position (origin top-left, y down).</summary>
internal sealed class Picture
{
    private readonly Color[] _pixels;

    private unsafe Picture(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is a picture");
        try
        {
            Width = image.Width;
            Height = image.Height;
            Color* colors = Raylib.LoadImageColors(image);
            _pixels = new ReadOnlySpan<Color>(colors, Width * Height).ToArray();
            Raylib.UnloadImageColors(colors);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Picture(int width, int height, Color[] pixels)
    {
        Assert.Equal(width * height, pixels.Length);
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path) => new(path);

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Color this[int x, int y] => _pixels[(y * Width) + x];

    public Color At(Vector2 p) => this[(int)p.X, (int)p.Y];

    /// <summary>
    /// True when <paramref name="pixel"/> can be <paramref name="colour"/> laid over anything at the
    /// colour's own opacity: each channel lies between the colour over black and the colour over white,
    /// give or take <paramref name="tolerance"/>.
    /// </summary>
    public static bool CanShow(Color pixel, EngineColor colour, int tolerance = 12)
    {
        static bool Channel(byte value, float c, float a, int tolerance)
        {
            float low = 255f * a * c;
            float high = low + (255f * (1f - a));
            return value >= low - tolerance && value <= high + tolerance;
        }

        float a = Math.Clamp(colour.A, 0f, 1f);
        return Channel(pixel.R, colour.R, a, tolerance) && Channel(pixel.G, colour.G, a, tolerance) && Channel(pixel.B, colour.B, a, tolerance);
    }

    /// <summary>The sum of the channel differences of two colours, 0 to 765.</summary>
    public static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
