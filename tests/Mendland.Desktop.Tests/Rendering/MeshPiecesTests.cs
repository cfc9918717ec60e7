using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class MeshPiecesTests
{
    // A hedge-like mesh: a row of bumps along z, 20 units long.
    private static Mesh Row(int bumps, float spacing)
    {
        var builder = new MeshBuilder();
        for (var i = 0; i < bumps; i++)
        {
            builder.Add(Mesh.Sphere(0.5f, 10, 5), new Vector3(0f, 0.3f, i * spacing));
        }

        return builder.Build("row");
    }

    [Fact]
    public void ALongMesh_SplitsIntoSlabsAlongItsLength_WithEveryTriangleInExactlyOne()
    {
        var mesh = Row(21, 1f);

        var slabs = MeshUpload.SplitAlongLength(mesh, 4f);

        Assert.Equal(5, slabs.Count); // 21 units long: five slabs of 4.2
        var all = slabs.SelectMany(s => s).Order().ToList();
        Assert.Equal(Enumerable.Range(0, mesh.TriangleCount).Select(t => 3 * t), all);

        // From the low end to the high end: every triangle of a slab lies beyond those of the one before.
        float CentreZ(int t) => (mesh.Positions[mesh.Indices[t]].Z + mesh.Positions[mesh.Indices[t + 1]].Z + mesh.Positions[mesh.Indices[t + 2]].Z) / 3f;
        for (var i = 1; i < slabs.Count; i++)
        {
            Assert.True(slabs[i - 1].Max(CentreZ) <= slabs[i].Min(CentreZ));
        }
    }

    [Theory]
    [InlineData(7, 1f, 4f)] // 7 units: one slab
    [InlineData(21, 1f, 0f)] // no span
    public void AMeshShorterThanTwoSlabs_IsNotSplit(int bumps, float spacing, float span)
    {
        Assert.Empty(MeshUpload.SplitAlongLength(Row(bumps, spacing), span));
    }
}
