using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// One shape of a <see cref="BlendShapeMesh"/>: an offset for every vertex of the base mesh, in
/// the mesh's local units, added in full at weight 100 and in proportion below it. Normal offsets
/// are optional; without them the base normals stay.
/// </summary>
public sealed class BlendShape
{
    private readonly Vector3[] _positionOffsets;
    private readonly Vector3[] _normalOffsets;

    /// <summary>A shape from copies of the given offsets (normal offsets empty, or one per position offset).</summary>
    public BlendShape(string name, ReadOnlySpan<Vector3> positionOffsets, ReadOnlySpan<Vector3> normalOffsets = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!normalOffsets.IsEmpty && normalOffsets.Length != positionOffsets.Length)
        {
            throw new ArgumentException($"Blend shape \"{name}\": {positionOffsets.Length} position offsets but {normalOffsets.Length} normal offsets.");
        }

        Name = name;
        _positionOffsets = MeshArrays.Copy(positionOffsets);
        _normalOffsets = MeshArrays.Copy(normalOffsets);
    }

    /// <summary>The shape's name, for logs and error messages.</summary>
    public string Name { get; }

    /// <summary>The full offset of each vertex (at weight 100).</summary>
    public ReadOnlySpan<Vector3> PositionOffsets => _positionOffsets;

    /// <summary>The full change of each vertex normal, or empty.</summary>
    public ReadOnlySpan<Vector3> NormalOffsets => _normalOffsets;

    /// <summary>
    /// The shape that turns <paramref name="baseMesh"/> into <paramref name="target"/> at weight 100:
    /// the two must have the same vertices in the same order and the same triangles (build both
    /// with the same <see cref="MeshBuilder"/> steps, only the parts' poses differing).
    /// </summary>
    public static BlendShape FromTarget(string name, Mesh baseMesh, Mesh target)
    {
        ArgumentNullException.ThrowIfNull(baseMesh);
        ArgumentNullException.ThrowIfNull(target);
        if (target.VertexCount != baseMesh.VertexCount || !target.Indices.SequenceEqual(baseMesh.Indices))
        {
            throw new ArgumentException($"Blend shape \"{name}\": target \"{target.Name}\" does not have the vertices and triangles of \"{baseMesh.Name}\".");
        }

        var positions = new Vector3[baseMesh.VertexCount];
        var normals = new Vector3[baseMesh.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = target.Positions[i] - baseMesh.Positions[i];
            normals[i] = target.Normals[i] - baseMesh.Normals[i];
        }

        return new BlendShape(name, positions, normals);
    }
}
