using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// A mesh that morphs: a base <see cref="Mesh"/> plus blend shapes, each moving every vertex by
/// its offsets times weight / 100. Immutable; a <see cref="BlendShapeRenderer"/> holds the weights.
/// </summary>
public sealed class BlendShapeMesh
{
    private readonly BlendShape[] _shapes;

    /// <summary>A morphing mesh; every shape must give one offset per vertex of <paramref name="baseMesh"/>.</summary>
    public BlendShapeMesh(Mesh baseMesh, params BlendShape[] shapes)
    {
        ArgumentNullException.ThrowIfNull(baseMesh);
        ArgumentNullException.ThrowIfNull(shapes);
        foreach (var s in shapes)
        {
            ArgumentNullException.ThrowIfNull(s, nameof(shapes));
            if (s.PositionOffsets.Length != baseMesh.VertexCount)
            {
                throw new ArgumentException($"Blend shape \"{s.Name}\" has {s.PositionOffsets.Length} offsets; mesh \"{baseMesh.Name}\" has {baseMesh.VertexCount} vertices.");
            }
        }

        Base = baseMesh;
        _shapes = (BlendShape[])shapes.Clone();
    }

    /// <summary>The shape at all weights 0; its triangles and colours are those of every morph.</summary>
    public Mesh Base { get; }

    /// <summary>The base mesh's name.</summary>
    public string Name => Base.Name;

    /// <summary>The base mesh's vertex count, which every shape has one offset for.</summary>
    public int VertexCount => Base.VertexCount;

    /// <summary>The number of blend shapes; a renderer of the mesh holds one weight for each.</summary>
    public int ShapeCount => _shapes.Length;

    /// <summary>
    /// Writes the morphed vertices for <paramref name="weights"/> (one per shape, 0..100) into
    /// <paramref name="positions"/> and, unless it is empty, <paramref name="normals"/> (unit length).
    /// Allocates nothing.
    /// </summary>
    internal void Compute(ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        var count = Base.VertexCount;
        if (positions.Length < count || (!normals.IsEmpty && normals.Length < count))
        {
            throw new ArgumentException($"Buffers for mesh \"{Name}\" need room for {count} vertices.");
        }

        Base.Positions.CopyTo(positions);
        var withNormals = !normals.IsEmpty;
        if (withNormals)
        {
            Base.Normals.CopyTo(normals);
        }

        var normalsMoved = false;
        for (var s = 0; s < _shapes.Length; s++)
        {
            var f = weights[s] / 100f;
            if (f == 0f)
            {
                continue;
            }

            var offsets = _shapes[s].PositionOffsets;
            for (var i = 0; i < count; i++)
            {
                positions[i] += offsets[i] * f;
            }

            var normalOffsets = _shapes[s].NormalOffsets;
            if (withNormals && !normalOffsets.IsEmpty)
            {
                normalsMoved = true;
                for (var i = 0; i < count; i++)
                {
                    normals[i] += normalOffsets[i] * f;
                }
            }
        }

        if (normalsMoved)
        {
            for (var i = 0; i < count; i++)
            {
                var length = normals[i].Length();
                normals[i] = length > 1e-12f ? normals[i] / length : Base.Normals[i];
            }
        }
    }
}
