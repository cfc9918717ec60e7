using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Triangle mesh data in the engine's frame: positions and normals in engine coordinates,
/// triangles wound clockwise seen from the outside in the left-handed world (so that for a
/// triangle a, b, c the cross product (b − a) × (c − a) points out of the surface), optional
/// colours per vertex. <see cref="MeshUpload"/> brings it into the drawing library's frame.
/// </summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices, Vector4[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex needs one normal (and one colour, when colours are given).");
        }

        if (positions.Length > ushort.MaxValue + 1)
        {
            throw new ArgumentException($"A mesh holds at most {ushort.MaxValue + 1} vertices (16-bit indices), got {positions.Length}.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.");
        }

        foreach (ushort index in indices)
        {
            if (index >= positions.Length)
            {
                throw new ArgumentException($"Index {index} is past the last of {positions.Length} vertices.");
            }
        }

        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    /// <summary>Colours per vertex (r, g, b, a in 0..1), or null for white.</summary>
    public Vector4[]? Colors { get; }

    public int TriangleCount => Indices.Length / 3;
}
