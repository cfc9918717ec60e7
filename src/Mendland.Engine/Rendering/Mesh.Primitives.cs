using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>Generated shapes, all centred on the local origin.</summary>
public sealed partial class Mesh
{
    /// <summary>A cube of side <paramref name="size"/> with a flat normal on each face (24 vertices).</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), "Cube");

    /// <summary>A box of the given size along x, y and z, with a flat normal on each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        Positive(size.X, nameof(size));
        Positive(size.Y, nameof(size));
        Positive(size.Z, nameof(size));
        var h = size / 2f;
        var w = new ShapeWriter(24, 36);
        // For each face the two edge directions u and v satisfy u × v = the outward normal.
        w.AddFace(new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), Vector3.UnitX);
        w.AddFace(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        w.AddFace(new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), Axis.Up);
        w.AddFace(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Axis.Up);
        w.AddFace(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        w.AddFace(new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), -Vector3.UnitZ);
        return w.Build(name);
    }

    /// <summary>A smooth sphere (the default radius 0.5 gives a diameter of 1).</summary>
    /// <param name="radius">The radius in local units.</param>
    /// <param name="segments">Divisions around the y axis, at least 3.</param>
    /// <param name="rings">Divisions from pole to pole, at least 2.</param>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 12)
    {
        Positive(radius, nameof(radius));
        AtLeast(segments, 3, nameof(segments));
        AtLeast(rings, 2, nameof(rings));
        var profile = new Ring[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var phi = -MathF.PI / 2f + (MathF.PI * k / rings);
            profile[k] = new Ring(radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi));
        }

        var w = new ShapeWriter(RevolutionVertices(profile.Length, segments), RevolutionIndices(profile.Length, segments));
        w.AddRevolution(profile, segments);
        return w.Build("Sphere");
    }

    /// <summary>A cylinder along y, <paramref name="height"/> tall, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        AtLeast(segments, 3, nameof(segments));
        var w = new ShapeWriter(RevolutionVertices(2, segments) + (2 * CapVertices(segments)), RevolutionIndices(2, segments) + (2 * CapIndices(segments)));
        w.AddRevolution([new Ring(radius, -height / 2f, 1f, 0f), new Ring(radius, height / 2f, 1f, 0f)], segments);
        w.AddCap(height / 2f, radius, up: true, segments);
        w.AddCap(-height / 2f, radius, up: false, segments);
        return w.Build("Cylinder");
    }

    /// <summary>A cone along y, <paramref name="height"/> tall: the base (with a flat cap) at −height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        AtLeast(segments, 3, nameof(segments));
        // The side's normal leans up by the slope: perpendicular to the line from rim to tip.
        var slope = Vector2.Normalize(new Vector2(height, radius));
        var w = new ShapeWriter(RevolutionVertices(2, segments) + CapVertices(segments), RevolutionIndices(2, segments) + CapIndices(segments));
        w.AddRevolution([new Ring(radius, -height / 2f, slope.X, slope.Y), new Ring(0f, height / 2f, slope.X, slope.Y)], segments);
        w.AddCap(-height / 2f, radius, up: false, segments);
        return w.Build("Cone");
    }

    /// <summary>
    /// A capsule along y: a cylinder with half-sphere ends, <paramref name="height"/> tall in all
    /// (ends included), so <paramref name="height"/> must be at least twice the radius.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        Positive(radius, nameof(radius));
        AtLeast(segments, 3, nameof(segments));
        AtLeast(ringsPerCap, 1, nameof(ringsPerCap));
        if (!(height >= 2f * radius) || !float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule's height ({height}) must be at least twice its radius ({radius}).");
        }

        var half = (height / 2f) - radius;
        var profile = new Ring[(2 * ringsPerCap) + 2];
        for (var k = 0; k <= ringsPerCap; k++)
        {
            var phi = -MathF.PI / 2f + (MathF.PI / 2f * k / ringsPerCap);
            profile[k] = new Ring(radius * MathF.Cos(phi), -half + (radius * MathF.Sin(phi)), MathF.Cos(phi), MathF.Sin(phi));
        }

        for (var k = 0; k <= ringsPerCap; k++)
        {
            var phi = MathF.PI / 2f * k / ringsPerCap;
            profile[ringsPerCap + 1 + k] = new Ring(radius * MathF.Cos(phi), half + (radius * MathF.Sin(phi)), MathF.Cos(phi), MathF.Sin(phi));
        }

        var w = new ShapeWriter(RevolutionVertices(profile.Length, segments), RevolutionIndices(profile.Length, segments));
        w.AddRevolution(profile, segments);
        return w.Build("Capsule");
    }

    /// <summary>A flat rectangle in the x-z plane facing up (+y): <paramref name="width"/> along x, <paramref name="depth"/> along z. One-sided.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f)
    {
        Positive(width, nameof(width));
        Positive(depth, nameof(depth));
        var w = new ShapeWriter(4, 6);
        w.AddFace(Vector3.Zero, new Vector3(0, 0, depth / 2f), new Vector3(width / 2f, 0, 0), Axis.Up);
        return w.Build("Plane");
    }

    /// <summary>
    /// A flat rectangle in the x-y plane facing −z, that is towards a camera that looks along +z:
    /// <paramref name="width"/> along x, <paramref name="height"/> along y. One-sided.
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        Positive(width, nameof(width));
        Positive(height, nameof(height));
        var w = new ShapeWriter(4, 6);
        w.AddFace(Vector3.Zero, new Vector3(0, height / 2f, 0), new Vector3(width / 2f, 0, 0), -Vector3.UnitZ);
        return w.Build("Quad");
    }

    private static void Positive(float value, string what)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(what, value, "A shape's sizes must be positive and finite.");
        }
    }

    private static void AtLeast(int value, int min, string what)
    {
        if (value < min)
        {
            throw new ArgumentOutOfRangeException(what, value, $"At least {min} needed.");
        }
    }

    // The vertices and, at most, the indices that AddRevolution and AddCap write.
    private static int RevolutionVertices(int rings, int segments) => rings * (segments + 1);

    private static int RevolutionIndices(int rings, int segments) => (rings - 1) * segments * 6;

    private static int CapVertices(int segments) => segments + 2;

    private static int CapIndices(int segments) => segments * 3;

    /// <summary>One ring of a shape turned about the y axis: its radius and height, and the normal as (outward, up) parts.</summary>
    private readonly record struct Ring(float Radius, float Y, float NormalOut, float NormalUp);

    /// <summary>
    /// Collects the vertices and triangles of a generated shape, in arrays as large as the shape
    /// needs at most (plain arrays: the framework's lists over these values would be compiled at
    /// the game's start, where every shape is first made).
    /// </summary>
    private sealed class ShapeWriter(int vertices, int indices)
    {
        private readonly Vector3[] _positions = new Vector3[vertices];
        private readonly Vector3[] _normals = new Vector3[vertices];
        private readonly ushort[] _indices = new ushort[indices];
        private int _vertexCount;
        private int _indexCount;

        /// <summary>A rectangle centred on <paramref name="centre"/> with half-edges u and v, where u × v points along <paramref name="normal"/>.</summary>
        public void AddFace(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
        {
            var first = Add(centre - u - v, normal);
            Add(centre + u - v, normal);
            Add(centre + u + v, normal);
            Add(centre - u + v, normal);
            Triangle(first, first + 1, first + 2);
            Triangle(first, first + 2, first + 3);
        }

        /// <summary>
        /// Rings from bottom to top turned about the y axis; the seam's vertices are doubled so the
        /// ring closes. A ring of radius 0 (a pole, a tip) adds no flat triangles.
        /// </summary>
        public void AddRevolution(Ring[] rings, int segments)
        {
            var first = _vertexCount;
            foreach (var ring in rings)
            {
                for (var j = 0; j <= segments; j++)
                {
                    var (sin, cos) = MathF.SinCos(2f * MathF.PI * (j % segments) / segments);
                    Add(new Vector3(ring.Radius * cos, ring.Y, ring.Radius * sin), new Vector3(ring.NormalOut * cos, ring.NormalUp, ring.NormalOut * sin));
                }
            }

            var stride = segments + 1;
            for (var i = 0; i + 1 < rings.Length; i++)
            {
                for (var j = 0; j < segments; j++)
                {
                    // The angle grows from +x towards +z, the rings upwards; these two orders make
                    // (b − a) × (c − a) point outwards.
                    var p00 = first + (i * stride) + j;
                    var p01 = p00 + 1;
                    var p10 = p00 + stride;
                    var p11 = p10 + 1;
                    if (rings[i].Radius > 0f)
                    {
                        Triangle(p00, p10, p01);
                    }

                    if (rings[i + 1].Radius > 0f)
                    {
                        Triangle(p01, p10, p11);
                    }
                }
            }
        }

        /// <summary>A flat disc at height <paramref name="y"/> facing up or down.</summary>
        public void AddCap(float y, float radius, bool up, int segments)
        {
            var normal = up ? Axis.Up : -Axis.Up;
            var centre = Add(new Vector3(0, y, 0), normal);
            for (var j = 0; j <= segments; j++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * (j % segments) / segments);
                Add(new Vector3(radius * cos, y, radius * sin), normal);
            }

            for (var j = 0; j < segments; j++)
            {
                var a = centre + 1 + j;
                if (up)
                {
                    Triangle(centre, a + 1, a);
                }
                else
                {
                    Triangle(centre, a, a + 1);
                }
            }
        }

        public Mesh Build(string name) =>
            FromOwnedArrays(name, MeshArrays.Trimmed(_positions, _vertexCount), MeshArrays.Trimmed(_normals, _vertexCount), MeshArrays.Trimmed(_indices, _indexCount), null);

        private int Add(Vector3 position, Vector3 normal)
        {
            _positions[_vertexCount] = position;
            _normals[_vertexCount] = normal;
            return _vertexCount++;
        }

        private void Triangle(int a, int b, int c)
        {
            _indices[_indexCount] = (ushort)a;
            _indices[_indexCount + 1] = (ushort)b;
            _indices[_indexCount + 2] = (ushort)c;
            _indexCount += 3;
        }
    }
}
