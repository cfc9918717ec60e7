using Mendland.Engine.Rendering;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn with the game's own sprite shapes and colours: the start button's leaf
/// green as a rounded tile, with the hammer of the screen's corner on it over a soft shadow. The
/// same pixels are the window's icon and, saved as a PNG, the icon of the desktop entry
/// (<c>packaging/mendland.png</c>, checked against this drawing by a test).
/// </summary>
internal static class WindowIcon
{
    /// <summary>The side of the saved icon, in pixels.</summary>
    public const int Side = 256;

    private static readonly Mendland.Engine.Color Leaf = Mendland.Engine.Color.FromHex("#4CC26A");
    private static readonly Mendland.Engine.Color Shade = new(0.05f, 0.06f, 0.12f, 0.35f);
    private static readonly Mendland.Engine.Color Steel = Mendland.Engine.Color.FromHex("#E8EEF7");
    private static readonly Mendland.Engine.Color Wood = Mendland.Engine.Color.FromHex("#8A5A2B");

    /// <summary>The icon as straight RGBA bytes, top row first, <paramref name="side"/> pixels square.</summary>
    public static byte[] Pixels(int side)
    {
        var tile = SpriteRasterizer.Rasterize(Sprite.RoundedRectangle("IconTile", Leaf, new System.Numerics.Vector2(side), 0.22f), side, side);
        int inner = (int)MathF.Round(side * 0.72f);
        int offset = (side - inner) / 2;
        int drop = Math.Max(1, side / 40);
        var shadow = SpriteRasterizer.Rasterize(Sprite.Icon("IconShadow", SpriteShape.Hammer, Shade, Shade, inner), inner, inner);
        var hammer = SpriteRasterizer.Rasterize(Sprite.Icon("IconHammer", SpriteShape.Hammer, Steel, Wood, inner), inner, inner);
        Over(tile, side, shadow, inner, offset + drop, offset + drop);
        Over(tile, side, hammer, inner, offset, offset);
        return tile;
    }

    /// <summary>Gives the open window the icon drawn by <see cref="Pixels"/> at <see cref="Side"/>.</summary>
    public static unsafe void Apply(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Side * Side * 4)
        {
            throw new ArgumentException($"The icon is {Side} pixels square.", nameof(pixels));
        }

        fixed (byte* data = pixels)
        {
            // The window library copies the pixels.
            Raylib.SetWindowIcon(new Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    // Straight-alpha "over": the top picture at (x0, y0) of the bottom one.
    private static void Over(byte[] bottom, int bottomSide, byte[] top, int topSide, int x0, int y0)
    {
        for (int y = 0; y < topSide; y++)
        {
            for (int x = 0; x < topSide; x++)
            {
                int t = ((y * topSide) + x) * 4;
                int b = (((y + y0) * bottomSide) + x + x0) * 4;
                float ta = top[t + 3] / 255f;
                float ba = bottom[b + 3] / 255f;
                float a = ta + (ba * (1f - ta));
                for (int c = 0; c < 3; c++)
                {
                    float value = a <= 0f ? 0f : ((top[t + c] * ta) + (bottom[b + c] * ba * (1f - ta))) / a;
                    bottom[b + c] = (byte)MathF.Round(Math.Clamp(value, 0f, 255f));
                }

                bottom[b + 3] = (byte)MathF.Round(a * 255f);
            }
        }
    }
}
