/*
 * Checks the capsule's extent and its winding after the coordinate mirror, and that both the
 * capsule builder and the mesh container throw on impossible input.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class MeshShapesTests
{
    [Fact]
    public void ACapsule_SpansItsHeight_AndEveryTriangleFacesOut_AfterMirroring()
    {
        var capsule = MeshShapes.Capsule(radius: 0.5f, height: 2f, ringsPerCap: 6, segments: 12);
        // The mirror works in place, so it gets copies and the capsule's own arrays stay as built.
        var positions = (Vector3[])capsule.Positions.Clone();
        var normals = (Vector3[])capsule.Normals.Clone();
        var indices = (ushort[])capsule.Indices.Clone();

        CoordinateMirror.MirrorMesh(positions, normals, indices);

        float top = positions.Max(p => p.Y);
        float bottom = positions.Min(p => p.Y);
        Assert.Equal(1f, top, 5);
        Assert.Equal(-1f, bottom, 5);
        int outward = 0;
        for (int i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var face = Vector3.Cross(positions[indices[i + 1]] - a, positions[indices[i + 2]] - a);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the degenerate slivers at the poles face nowhere
            }

            var centre = (a + positions[indices[i + 1]] + positions[indices[i + 2]]) / 3f;
            // With radius 0.5 and height 2 the cap centres sit at y = -0.5 and 0.5. Clamping to
            // that range gives the nearest point of the core segment, and a face is outward when
            // its normal points away from it.
            var axisPoint = new Vector3(0f, Math.Clamp(centre.Y, -0.5f, 0.5f), 0f);
            Assert.True(Vector3.Dot(face, centre - axisPoint) > 0f, $"triangle {i / 3} faces inward");
            outward++;
        }

        // Without this count the loop would also pass if every triangle were skipped as
        // degenerate.
        Assert.True(outward > capsule.TriangleCount / 2);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 0.9f)]
    public void ACapsuleShorterThanItsEnds_IsRefused(float radius, float height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Capsule(radius, height));
    }

    [Fact]
    public void MeshData_RefusesIndicesPastTheVertices()
    {
        var ex = Assert.Throws<ArgumentException>(() =>
            new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3]));

        Assert.Contains("Index 3", ex.Message, StringComparison.Ordinal);
    }
}
