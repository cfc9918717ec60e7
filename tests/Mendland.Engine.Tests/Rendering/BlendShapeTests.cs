/*
 * Checks how a renderer blends a mesh's shapes by weight, when its version number moves, and which
 * mismatched inputs are refused. The tests share the two-shape mesh from Morph, set weights on a
 * renderer, and have ComputeVertices write into buffers owned by the test. Weights run from 0 to
 * 100, where 100 applies a shape's offsets in full.
 */
using System.Numerics;
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Rendering;

public class BlendShapeTests
{
    /// <summary>
    /// Shape 0 stretches the unit cube to three times its width and raises it by 2; shape 1 raises
    /// all 24 vertices by 1. The tests rely on this order, because weights are set by index.
    /// </summary>
    private static BlendShapeMesh Morph()
    {
        var whole = Mesh.Cube();
        var broken = whole.Transformed(Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 2f, 0f));
        return new BlendShapeMesh(whole, BlendShape.FromTarget("broken", whole, broken), new BlendShape("lift", Enumerable.Repeat(Axis.Up, 24).ToArray()));
    }

    /// <summary>
    /// At full weight the right top corner moves by 1 in x (0.5 to 1.5) and 2 in y (0.5 to 2.5).
    /// Weight 50 adds half of that: 0.5 + 0.5 = 1 and 0.5 + 1 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(50f, 1f, 1.5f)]
    [InlineData(100f, 1.5f, 2.5f)]
    public void Vertices_MoveByTheWeightedOffsets(float weight, float maxX, float maxY)
    {
        using var host = TestHost.Create();
        var r = host.CreateObject("model").AddComponent<BlendShapeRenderer>();
        r.Mesh = Morph();
        r.SetBlendShapeWeight(0, weight);
        var positions = new Vector3[24];
        var normals = new Vector3[24];

        r.ComputeVertices(positions, normals);

        Assert.Equal(maxX, positions.Max(p => p.X), 4);
        Assert.Equal(maxY, positions.Max(p => p.Y), 4);
        Assert.All(normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void Shapes_AddUp()
    {
        using var host = TestHost.Create();
        var r = host.CreateObject("model").AddComponent<BlendShapeRenderer>();
        r.Mesh = Morph();
        r.SetBlendShapeWeight(0, 100f);
        r.SetBlendShapeWeight(1, 50f);
        var positions = new Vector3[24];
        // An empty normals span is accepted, so a caller can ask for positions alone.
        r.ComputeVertices(positions, default);
        // The cube's top at 0.5 gains 2 from shape 0 and half of 1 from shape 1, which makes 3.
        Assert.Equal(3f, positions.Max(p => p.Y), 4);
    }

    [Fact]
    public void Version_ChangesOnlyWhenAWeightChanges_AndWeightsStayWithinZeroTo100()
    {
        using var host = TestHost.Create();
        var r = host.CreateObject("model").AddComponent<BlendShapeRenderer>();
        r.Mesh = Morph();
        var v = r.Version;
        // Weights start at 0, so this sets nothing new and the version must stay put.
        r.SetBlendShapeWeight(0, 0f);
        Assert.Equal(v, r.Version);
        r.SetBlendShapeWeight(0, 130f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        Assert.Equal(v + 1, r.Version);
        // The 130 was stored as 100, so setting 100 now is no change.
        r.SetBlendShapeWeight(0, 100f);
        Assert.Equal(v + 1, r.Version);
        r.SetBlendShapeWeight(0, -5f);
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(0, float.NaN));
        // The mesh has two shapes, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(2, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetBlendShapeWeight(-1));
    }

    [Fact]
    public void MismatchedShapes_AreRefused()
    {
        Assert.Throws<ArgumentException>(() => BlendShape.FromTarget("x", Mesh.Cube(), Mesh.Sphere()));
        // Three offsets cannot cover the cube's 24 vertices; below, a buffer of ten is likewise
        // too short.
        Assert.Throws<ArgumentException>(() => new BlendShapeMesh(Mesh.Cube(), new BlendShape("short", new Vector3[3])));
        using var host = TestHost.Create();
        var r = host.CreateObject("model").AddComponent<BlendShapeRenderer>();
        r.Mesh = Morph();
        Assert.Throws<ArgumentException>(() => r.ComputeVertices(new Vector3[10], default));
    }
}
