using System.Numerics;
using Mendland.Engine.Rendering;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Turns a <see cref="Sprite"/>'s description into pixels: each shape is a signed distance field
/// evaluated at every pixel centre, so edges are smooth at any size (the coverage of a pixel is
/// how far its centre lies inside the edge, within half a pixel either way).
/// </summary>
/// <remarks>
/// Rectangles, rounded rectangles, circles and rings stretch over the whole picture. The other
/// shapes are symbols drawn in the centred square of the picture's smaller side. A symbol's body
/// is in the sprite's fill colour; its features (a smiley's eyes and mouth, a coin's rim, a
/// hammer's handle, the stroke that crosses out a speaker or a phone) are in the detail colour.
/// Pixels come out as straight (not premultiplied) RGBA bytes, top row first; a transparent
/// pixel keeps the colour of the shape next to it, so filtering never darkens an edge.
/// </remarks>
internal static class SpriteRasterizer
{
    public const int MaxSide = 2048;

    /// <summary>Rasterises <paramref name="sprite"/> at <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static byte[] Rasterize(Sprite sprite, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSide);

        var fill = ToVector(sprite.Color);
        var detail = ToVector(sprite.DetailColor);
        var pixels = new byte[width * height * 4];
        var shape = new ShapeFrame(sprite, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (body, features) = shape.Coverage(x + 0.5f, y + 0.5f);
                var colour = Composite(fill, body, detail, features);
                int i = ((y * width) + x) * 4;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
                pixels[i + 3] = ToByte(colour.W);
            }
        }

        return pixels;
    }

    // The features lie over the body ("over" compositing in straight alpha).
    private static Vector4 Composite(Vector4 fill, float body, Vector4 detail, float features)
    {
        float a1 = fill.W * body;
        float a2 = detail.W * features;
        float a = a2 + (a1 * (1f - a2));
        if (a <= 0f)
        {
            // Nothing here: keep the nearer colour so that filtering blends toward it.
            return new Vector4(features > 0f ? detail.AsVector3() : fill.AsVector3(), 0f);
        }

        var rgb = ((detail.AsVector3() * a2) + (fill.AsVector3() * a1 * (1f - a2))) / a;
        return new Vector4(rgb, a);
    }

    private static Vector4 ToVector(Mendland.Engine.Color c) => Vector4.Clamp(c.ToVector4(), Vector4.Zero, Vector4.One);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The sprite's geometry in pixels and in the symbol square's units (half the smaller side is 1, y up).</summary>
    private readonly struct ShapeFrame
    {
        private readonly Sprite _sprite;
        private readonly float _width;
        private readonly float _height;
        private readonly float _unit;

        public ShapeFrame(Sprite sprite, int width, int height)
        {
            _sprite = sprite;
            _width = width;
            _height = height;
            _unit = MathF.Min(width, height) / 2f;
        }

        /// <summary>Coverage (0..1) of the body and of the features at a pixel centre.</summary>
        public (float Body, float Features) Coverage(float px, float py)
        {
            switch (_sprite.Shape)
            {
                case SpriteShape.Rectangle:
                    return (1f, 0f);
                case SpriteShape.RoundedRectangle:
                {
                    float r = _sprite.CornerRadius * 2f * _unit;
                    var half = new Vector2(_width / 2f, _height / 2f);
                    var p = new Vector2(px - half.X, py - half.Y);
                    return (Cover(Sdf.RoundedBox(p, half, r)), 0f);
                }

                case SpriteShape.Circle:
                    return (Cover(EllipsePixels(px, py)), 0f);
                case SpriteShape.Ring:
                {
                    float t = _sprite.Thickness * 2f * _unit;
                    float d = EllipsePixels(px, py);
                    return (Cover(MathF.Abs(d + (t / 2f)) - (t / 2f)), 0f);
                }

                default:
                    return Symbol(px, py);
            }
        }

        private static float Cover(float distancePixels) => Math.Clamp(0.5f - distancePixels, 0f, 1f);

        // Signed distance to the ellipse touching the picture's edges, in pixels (first-order
        // estimate, exact for a circle and accurate near the edge, where it matters).
        private float EllipsePixels(float px, float py)
        {
            float a = _width / 2f;
            float b = _height / 2f;
            float x = px - a;
            float y = py - b;
            float k = MathF.Sqrt(((x * x) / (a * a)) + ((y * y) / (b * b)));
            if (k < 1e-6f)
            {
                return -MathF.Min(a, b);
            }

            float gx = x / (a * a);
            float gy = y / (b * b);
            float g = MathF.Sqrt((gx * gx) + (gy * gy)) / k;
            return (k - 1f) / g;
        }

        private (float Body, float Features) Symbol(float px, float py)
        {
            // Symbol square units: centre 0, half the smaller side 1, y up.
            var p = new Vector2((px - (_width / 2f)) / _unit, ((_height / 2f) - py) / _unit);
            float t = _sprite.Thickness * 2f;
            var (body, features) = SymbolDistances(p, t);
            return (Cover(body * _unit), Cover(features * _unit));
        }

        private (float Body, float Features) SymbolDistances(Vector2 p, float t)
        {
            const float none = 1e6f;
            switch (_sprite.Shape)
            {
                case SpriteShape.Smiley:
                    return (Sdf.Circle(p, Vector2.Zero, 0.97f), SmileyFeatures(p, _sprite.Variant));
                case SpriteShape.Star:
                    return (Sdf.Star5(p, 0.97f, 0.45f), none);
                case SpriteShape.Check:
                    return (MathF.Min(
                        Sdf.Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.18f, -0.45f)),
                        Sdf.Segment(p, new Vector2(-0.18f, -0.45f), new Vector2(0.65f, 0.5f))) - (t / 2f), none);
                case SpriteShape.Cross:
                    return (MathF.Min(
                        Sdf.Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f)),
                        Sdf.Segment(p, new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f))) - (t / 2f), none);
                case SpriteShape.Speaker:
                    return (MathF.Min(Speaker(p), SpeakerWaves(p, t)), none);
                case SpriteShape.SpeakerOff:
                    return (Speaker(p - new Vector2(0.2f, 0f)), CrossOut(p, t));
                case SpriteShape.Vibration:
                    return (MathF.Min(Phone(p, t), VibrationMarks(p, t)), none);
                case SpriteShape.VibrationOff:
                    return (Phone(p, t), CrossOut(p, t));
                case SpriteShape.Arrow:
                    return (Sdf.Polygon(p, s_arrow), none);
                case SpriteShape.Heart:
                    return (Sdf.Heart((p * 0.75f) + new Vector2(0f, 0.55f)) / 0.75f, none);
                case SpriteShape.Hammer:
                {
                    var q = Rotate(p, -0.6f);
                    float head = Sdf.RoundedBox(q - new Vector2(0f, 0.45f), new Vector2(0.55f, 0.2f), 0.06f);
                    float handle = Sdf.RoundedBox(q - new Vector2(0f, -0.22f), new Vector2(0.1f, 0.62f), 0.05f);
                    return (head, MathF.Max(handle, -head));
                }

                case SpriteShape.Coin:
                    return (Sdf.Circle(p, Vector2.Zero, 0.97f), MathF.Abs(Sdf.Circle(p, Vector2.Zero, 0.97f - (t / 4f))) - (t / 4f));
                default:
                    return (none, none);
            }
        }

        private static readonly Vector2[] s_arrow = [new(-0.45f, -0.65f), new(0.65f, 0f), new(-0.45f, 0.65f)];

        private static readonly Vector2[] s_speaker =
            [new(-0.75f, -0.25f), new(-0.4f, -0.25f), new(0.02f, -0.62f), new(0.02f, 0.62f), new(-0.4f, 0.25f), new(-0.75f, 0.25f)];

        private static float Speaker(Vector2 p) => Sdf.Polygon(p, s_speaker);

        private static float SpeakerWaves(Vector2 p, float t)
        {
            var c = new Vector2(0.02f, 0f);
            float rings = MathF.Min(MathF.Abs(Sdf.Circle(p, c, 0.38f)), MathF.Abs(Sdf.Circle(p, c, 0.68f))) - (t / 2.5f);

            // Only the arcs within 45 degrees of the speaker's axis.
            var q = p - c;
            float cone = MathF.Abs(q.Y) - (q.X * 0.9f);
            return MathF.Max(rings, cone);
        }

        private static float Phone(Vector2 p, float t) =>
            MathF.Abs(Sdf.RoundedBox(p, new Vector2(0.34f, 0.62f), 0.12f)) - (t / 3f);

        private static float VibrationMarks(Vector2 p, float t)
        {
            float d = 1e6f;
            foreach (float x in (ReadOnlySpan<float>)[-0.55f, 0.55f, -0.78f, 0.78f])
            {
                float reach = MathF.Abs(x) > 0.6f ? 0.18f : 0.32f;
                d = MathF.Min(d, Sdf.Segment(p, new Vector2(x, -reach), new Vector2(x, reach)));
            }

            return d - (t / 3f);
        }

        private static float CrossOut(Vector2 p, float t) =>
            Sdf.Segment(p, new Vector2(-0.8f, -0.8f), new Vector2(0.8f, 0.8f)) - (t / 2f);

        private static float SmileyFeatures(Vector2 p, int variant)
        {
            var leftEye = new Vector2(-0.34f, 0.28f);
            var rightEye = new Vector2(0.34f, 0.28f);
            float eyes = variant switch
            {
                2 => MathF.Min(Sdf.Segment(p, leftEye - new Vector2(0.13f, 0f), leftEye + new Vector2(0.13f, 0f)) - 0.05f, Sdf.Circle(p, rightEye, 0.12f)),
                3 => MathF.Min(Sdf.Star5(p - leftEye, 0.2f, 0.45f), Sdf.Star5(p - rightEye, 0.2f, 0.45f)),
                _ => MathF.Min(Sdf.Circle(p, leftEye, 0.12f), Sdf.Circle(p, rightEye, 0.12f)),
            };

            float mouth = variant == 1
                ? MathF.Max(Sdf.Circle(p, new Vector2(0f, -0.05f), 0.55f), p.Y + 0.05f) // an open grin: the lower half of a disc
                : MathF.Max(MathF.Abs(Sdf.Circle(p, new Vector2(0f, 0.08f), 0.52f)) - 0.06f, p.Y + 0.12f); // a smiling arc
            return MathF.Min(eyes, mouth);
        }

        private static Vector2 Rotate(Vector2 p, float radians)
        {
            float c = MathF.Cos(radians);
            float s = MathF.Sin(radians);
            return new Vector2((c * p.X) - (s * p.Y), (s * p.X) + (c * p.Y));
        }
    }

    /// <summary>Signed distances: negative inside, in the units of the point given.</summary>
    private static class Sdf
    {
        public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

        public static float RoundedBox(Vector2 p, Vector2 half, float radius)
        {
            radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
            var q = Vector2.Abs(p) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        public static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var pa = p - a;
            var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
            return (pa - (ba * h)).Length();
        }

        /// <summary>Distance to a closed polygon (any winding), negative inside.</summary>
        public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, b.LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y)
                    && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                {
                    inside = !inside;
                }
            }

            return (inside ? -1f : 1f) * MathF.Sqrt(d);
        }

        /// <summary>A five-pointed star with one point up: outer radius <paramref name="r"/>, inner radius as a fraction <paramref name="inner"/>.</summary>
        public static float Star5(Vector2 p, float r, float inner)
        {
            Span<Vector2> points = stackalloc Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
                float radius = i % 2 == 0 ? r : r * inner;
                points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            }

            return Polygon(p, points);
        }

        /// <summary>A heart standing on its point at the origin, about 1.1 tall and 1.2 wide.</summary>
        public static float Heart(Vector2 p)
        {
            p.X = MathF.Abs(p.X);
            if (p.Y + p.X > 1f)
            {
                return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - (MathF.Sqrt(2f) / 4f);
            }

            float a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
            float m = 0.5f * MathF.Max(p.X + p.Y, 0f);
            float b = Vector2.DistanceSquared(p, new Vector2(m, m));
            return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
        }
    }
}
