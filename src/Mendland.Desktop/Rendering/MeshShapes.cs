using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>Generated shapes in the engine's frame (see <see cref="MeshData"/> for the winding).</summary>
internal static class MeshShapes
{
    /// <summary>
    /// A capsule along y, centred on the origin: two half spheres of <paramref name="radius"/>
    /// joined by a cylinder, <paramref name="height"/> from end to end.
    /// </summary>
    public static MeshData Capsule(float radius, float height, int ringsPerCap = 8, int segments = 24)
    {
        if (radius <= 0f || height < 2f * radius)
        {
            throw new ArgumentOutOfRangeException(nameof(height), "A capsule needs a positive radius and a height of at least two radii.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(ringsPerCap, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);

        float half = (height / 2f) - radius;
        int rows = (ringsPerCap + 1) * 2;
        int stride = segments + 1;
        var positions = new Vector3[rows * stride];
        var normals = new Vector3[rows * stride];
        for (int row = 0; row < rows; row++)
        {
            // The top cap runs from the pole down to the equator, the bottom cap from its equator to its pole.
            bool top = row <= ringsPerCap;
            float latitude = top
                ? MathF.PI / 2f * (1f - ((float)row / ringsPerCap))
                : -MathF.PI / 2f * ((float)(row - ringsPerCap - 1) / ringsPerCap);
            float centreY = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float longitude = 2f * MathF.PI * s / segments;
                var n = new Vector3(
                    MathF.Cos(latitude) * MathF.Cos(longitude),
                    MathF.Sin(latitude),
                    MathF.Cos(latitude) * MathF.Sin(longitude));
                normals[(row * stride) + s] = n;
                positions[(row * stride) + s] = (n * radius) + new Vector3(0f, centreY, 0f);
            }
        }

        var indices = new ushort[(rows - 1) * segments * 6];
        int k = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (row * stride) + s;
                int b = a + 1;
                int c = a + stride;
                int d = c + 1;

                // Clockwise seen from outside in the engine's left-handed frame.
                indices[k++] = (ushort)a;
                indices[k++] = (ushort)b;
                indices[k++] = (ushort)c;
                indices[k++] = (ushort)b;
                indices[k++] = (ushort)d;
                indices[k++] = (ushort)c;
            }
        }

        return new MeshData(positions, normals, indices);
    }
}
