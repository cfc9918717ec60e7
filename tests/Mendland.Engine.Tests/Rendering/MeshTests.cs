/*
 * Checks the geometry of the built-in shapes, the builder that joins meshes, the validation of raw
 * mesh data, and the coarse form a mesh can carry. The shape tests go through Make, which turns a
 * name into a mesh of known size, and then walk its index list three entries at a time. Winding is
 * judged by cross products, so the tests do not depend on how a shape orders its vertices.
 */
using System.Numerics;
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Names are passed instead of meshes, so a failing case is reported by its shape. A name added
    /// here also needs an arm in Make, which throws for unknown ones.
    /// </summary>
    public static TheoryData<string> Shapes => ["cube", "box", "sphere", "cylinder", "cone", "capsule", "plane", "quad"];

    /// <summary>
    /// The sizes chosen here are the ones the bounds in Primitives_HaveTheirStatedSize are worked
    /// out from, so change them together.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "cube" => Mesh.Cube(2f),
        "box" => Mesh.Box(new Vector3(1, 2, 3)),
        "sphere" => Mesh.Sphere(0.5f, 16, 8),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "cone" => Mesh.Cone(0.5f, 1f, 12),
        "capsule" => Mesh.Capsule(0.5f, 2f, 12, 4),
        "plane" => Mesh.Plane(2f, 3f),
        "quad" => Mesh.Quad(2f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_AreWoundOutwards_AndTheirNormalsAgree(string shape)
    {
        var mesh = Make(shape);
        Assert.True(mesh.TriangleCount > 0);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (idx[t], idx[t + 1], idx[t + 2]);
            // The cross product of two edges points to the side the triangle faces, by its
            // winding, and its length is twice the area. A length near zero therefore means a flat
            // triangle.
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} is flat");
            var centre = (p[a] + p[b] + p[c]) / 3f;
            // Every shape is convex about the origin (the flat ones lie through it, facing their normal).
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{shape}: triangle {t / 3} faces against its normals");
            // For the plane and the quad this product is zero, as their centres lie in the surface
            // itself, so the check would fail for them.
            if (shape is not ("plane" or "quad"))
            {
                Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            }
        }
    }

    /// <summary>
    /// Shapes are centred on the origin, so bounds are half the size each way: the 1 by 2 by 3 box
    /// runs from (-0.5, -1, -1.5) to (0.5, 1, 1.5). The capsule's height of 2 includes its round
    /// ends.
    /// </summary>
    [Theory]
    [InlineData("cube", -1, -1, -1, 1, 1, 1)]
    [InlineData("box", -0.5f, -1, -1.5f, 0.5f, 1, 1.5f)]
    [InlineData("sphere", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("cone", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("capsule", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("plane", -1, 0, -1.5f, 1, 0, 1.5f)]
    [InlineData("quad", -1, -0.5f, 0, 1, 0.5f, 0)]
    public void Primitives_HaveTheirStatedSize(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var mesh = Make(shape);
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), mesh.BoundsMin) < 1e-4f, $"{mesh.BoundsMin}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), mesh.BoundsMax) < 1e-4f, $"{mesh.BoundsMax}");
    }

    [Fact]
    public void Quad_FacesACameraLookingAlongZ()
    {
        foreach (var normal in Mesh.Quad().Normals)
        {
            // A camera looking along +Z sees surfaces whose normals point back at it, hence minus
            // Z.
            Assert.Equal(-Vector3.UnitZ, normal);
        }
    }

    [Fact]
    public void Builder_PlacesAndColoursParts_AndKeepsMirroredPartsOutward()
    {
        // The left factor applies first, so the cube is mirrored and then moved. Mirroring one
        // axis reverses the winding of each triangle, which the builder has to undo.
        var pose = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        var mesh = new MeshBuilder()
            .Add(Mesh.Cube(), Vector3.Zero, Color.Red)
            .Add(Mesh.Cube(), pose)
            .Build("pair");

        // Each cube has 24 vertices, so the second starts at index 24. It was added without a
        // colour and becomes white, because the first part made the whole mesh coloured.
        Assert.Equal(48, mesh.VertexCount);
        Assert.True(mesh.HasColors);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.White, mesh.Colors[24]);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), mesh.BoundsMax);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        // Both cubes have equally many indices, so the second half belongs to the mirrored one.
        for (var t = idx.Length / 2; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            // The offset of 3 is taken off so that the centre is measured from the mirrored cube's
            // own middle.
            var centre = ((p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f) - new Vector3(3f, 0f, 0f);
            Assert.True(Vector3.Dot(face, centre) > 0f, "a mirrored part turned inside out");
            Assert.True(Vector3.Dot(face, mesh.Normals[idx[t]]) > 0f, "a mirrored part's normals point inwards");
        }
    }

    [Fact]
    public void Builder_WithoutColours_MakesAMeshWithoutColours()
    {
        var mesh = new MeshBuilder().Add(Mesh.Sphere(), Vector3.One).Build("ball");
        Assert.False(mesh.HasColors);
        Assert.True(mesh.Colors.IsEmpty);
    }

    [Fact]
    public void BadMeshData_IsRefusedWithItsName()
    {
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Axis.Up];
        // The rows below break one rule each: an index past the last vertex, an incomplete
        // triangle, too few normals, too few colours, and a position that is not a number.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", three, three, [0, 1, 3]));
        Assert.Contains("\"bad\"", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new Mesh("bad", three, three, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", three, three.AsSpan(0, 2), [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", three, three, [0, 1, 2], [Color.Red]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, new Vector3(float.NaN), Vector3.One], three, [0, 1, 2]));
        // A capsule of radius 1 needs a height of at least 2 for its two round ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Capsule(1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Sphere(-1f));
        // A scale of zero flattens the cube, so the transform has no inverse.
        Assert.Throws<ArgumentException>(() => Mesh.Cube().Transformed(Matrix4x4.CreateScale(1f, 0f, 1f)));
    }

    [Theory]
    [InlineData(0.36f, 16, 10)]
    [InlineData(0.055f, 7, 4)]
    [InlineData(1f, 24, 12)]
    public void ChordDeviation_BoundsHowFarASphereStraysFromItsRadius(float radius, int segments, int rings)
    {
        // The sides of a sphere's cells lie inside the true sphere by the deviation of its segments
        // around or of its rings (a half circle); the cells' diagonals by at most the sum of the two.
        var mesh = Mesh.Sphere(radius, segments, rings);
        // The second argument counts segments of a full circle, so rings are doubled: 10 rings
        // count as 20 segments.
        float deviation = Mesh.ChordDeviation(radius, segments) + Mesh.ChordDeviation(radius, 2 * rings);
        float deepest = 0f;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Both ends of an edge lie on the sphere, so its midpoint is where it comes
                // closest to the centre.
                var middle = (p[idx[t + k]] + p[idx[t + ((k + 1) % 3)]]) / 2f;
                deepest = MathF.Max(deepest, radius - middle.Length());
            }
        }

        // The upper bound leaves a little room for rounding. The lower one catches a deviation
        // stated far larger than the real error.
        Assert.InRange(deepest, 0.5f * deviation, deviation * 1.0001f);
    }

    [Fact]
    public void ACoarseForm_IsAnotherMeshGivenOnce()
    {
        var fine = Mesh.Sphere(0.5f, 24, 12);
        var coarse = Mesh.Sphere(0.5f, 16, 8);
        Assert.Null(fine.Coarse);
        // A mesh cannot be its own coarse form. The refused calls must leave it unset, or the
        // valid call further down would fail.
        Assert.Throws<ArgumentException>(() => fine.WithCoarse(fine, 0.01f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.WithCoarse(coarse, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.WithCoarse(coarse, float.NaN));
        // The same mesh is returned, not a copy, so the call can be chained.
        Assert.Same(fine, fine.WithCoarse(coarse, 0.01f));
        Assert.Same(coarse, fine.Coarse);
        Assert.Equal(0.01f, fine.CoarseDeviation);
        Assert.Throws<InvalidOperationException>(() => fine.WithCoarse(Mesh.Sphere(0.5f, 12, 6), 0.02f));
        Assert.Throws<ArgumentException>(() => Mesh.Cube().WithCoarse(fine, 0.01f));
    }
}
