using System.Globalization;
using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// A named picture, described as a procedural shape rather than pixels: the front end draws the
/// <see cref="Shape"/> in <see cref="Color"/> (with features and strokes of icons in
/// <see cref="DetailColor"/>), stretched over whatever rectangle shows it, and multiplies the
/// result by the colour of the UI image or sprite renderer that shows it. Sprites are immutable
/// and compared by reference: a component that swaps pictures holds the sprite objects themselves.
/// </summary>
public sealed class Sprite
{
    private readonly float _cornerRadius;
    private readonly float _thickness = 0.15f;
    private readonly float _pixelsPerUnit = 100f;

    /// <summary>A picture of <paramref name="shape"/> filled with <paramref name="color"/>; its detail colour, corners, stroke, variant and pixels per unit keep their defaults unless given at creation.</summary>
    /// <param name="name">The picture's name, for logs and tests; not empty.</param>
    /// <param name="shape">What the picture shows.</param>
    /// <param name="color">The picture's fill colour.</param>
    /// <param name="size">The picture's natural size in pixels (width, height), both positive; it gives the aspect ratio and, with <see cref="PixelsPerUnit"/>, the size a sprite renderer draws.</param>
    public Sprite(string name, SpriteShape shape, Color color, Vector2 size)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!Enum.IsDefined(shape))
        {
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown sprite shape.");
        }

        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"A sprite's size must be positive and finite (sprite \"{name}\").");
        }

        Name = name;
        Shape = shape;
        Color = color;
        Size = size;
    }

    /// <summary>The picture's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>What the picture shows; the front end draws it at any size.</summary>
    public SpriteShape Shape { get; }

    /// <summary>The fill colour of the picture.</summary>
    public Color Color { get; }

    /// <summary>The colour of a picture's features (a smiley's eyes and mouth, an icon's marks, a coin's rim). Dark grey unless set.</summary>
    public Color DetailColor { get; init; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The natural size in pixels (width, height).</summary>
    public Vector2 Size { get; }

    /// <summary>
    /// Corner radius of a <see cref="SpriteShape.RoundedRectangle"/> as a fraction of the picture's
    /// smaller side, 0..0.5 (0.5 makes the short ends fully round).
    /// </summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        init => _cornerRadius = InRange(value, 0f, 0.5f, nameof(CornerRadius));
    }

    /// <summary>Stroke width of rings, ticks, crosses and rims as a fraction of the smaller side, above 0 and at most 0.5; 0.15 unless set.</summary>
    public float Thickness
    {
        get => _thickness;
        init => _thickness = value > 0f ? InRange(value, 0f, 0.5f, nameof(Thickness)) : throw new ArgumentOutOfRangeException(nameof(Thickness), value, "A stroke must be wider than 0.");
    }

    /// <summary>
    /// A variation of the shape, 0 unless set. For <see cref="SpriteShape.Smiley"/>: 0 smile,
    /// 1 grin, 2 wink, 3 star eyes; other values draw the smile. Other shapes ignore it.
    /// </summary>
    public int Variant { get; init; }

    /// <summary>Pixels per world unit when a sprite renderer draws this picture in the world; 100 unless set.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        init => _pixelsPerUnit = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(PixelsPerUnit), value, "Pixels per unit must be positive.");
    }

    /// <summary>The size a sprite renderer draws at scale 1, in world units: <see cref="Size"/> / <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 WorldSize => Size / PixelsPerUnit;

    /// <summary>A filled circle <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(string name, Color color, float diameter = 100f) => new(name, SpriteShape.Circle, color, new Vector2(diameter));

    /// <summary>A rounded rectangle; <paramref name="cornerRadius"/> is a fraction of the smaller side, 0..0.5.</summary>
    public static Sprite RoundedRectangle(string name, Color color, Vector2 size, float cornerRadius = 0.2f) =>
        new(name, SpriteShape.RoundedRectangle, color, size) { CornerRadius = cornerRadius };

    /// <summary>A smiley face with the expression <paramref name="variant"/> (see <see cref="Variant"/>).</summary>
    public static Sprite Smiley(string name, Color face, int variant = 0, float diameter = 128f) =>
        new(name, SpriteShape.Smiley, face, new Vector2(diameter)) { Variant = variant };

    /// <summary>An icon of the given shape in a square picture, its marks in <paramref name="detail"/>.</summary>
    public static Sprite Icon(string name, SpriteShape shape, Color color, Color detail, float side = 128f) =>
        new(name, shape, color, new Vector2(side)) { DetailColor = detail };

    /// <summary>The name, the shape and the natural size, for logs and test messages.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Sprite \"{Name}\" ({Shape}, {Size.X}x{Size.Y})");

    private static float InRange(float value, float min, float max, string what) =>
        value >= min && value <= max ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} must lie in {min}..{max}.");
}
