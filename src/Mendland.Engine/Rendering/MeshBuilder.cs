using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// Combines parts into one <see cref="Mesh"/>: each part is placed by its own transform and may be
/// given one colour, so content can build a character or a prop from primitives
/// (<c>new MeshBuilder().Add(Mesh.Cube(), pose, Color.Red).Add(...).Build("Crate")</c>).
/// A part without a colour keeps its own vertex colours, or is white.
/// </summary>
public sealed class MeshBuilder
{
    // Plain arrays that grow, rather than the framework's lists: those over these values would be
    // compiled at the game's start, where the shared meshes are first built.
    private const int FirstCapacity = 256;
    private Vector3[] _positions = new Vector3[FirstCapacity];
    private Vector3[] _normals = new Vector3[FirstCapacity];
    private Color[] _colors = new Color[FirstCapacity];
    private ushort[] _indices = new ushort[FirstCapacity * 3];
    private int _vertexCount;
    private int _indexCount;
    private bool _anyColor;

    /// <summary>Adds <paramref name="part"/> moved by <paramref name="transform"/> (row-vector layout, as <see cref="Transform.WorldMatrix"/>).</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(part);
        var first = _vertexCount;
        if (first + part.VertexCount > Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"Adding \"{part.Name}\" would make {first + part.VertexCount} vertices, more than the {Mesh.MaxVertices} a mesh holds.");
        }

        // The part is written straight into the builder's own storage: no copies per part.
        var vertexCount = part.VertexCount;
        var firstIndex = _indexCount;
        var indexCount = part.Indices.Length;
        if (first + vertexCount > _positions.Length)
        {
            int capacity = Math.Max(first + vertexCount, 2 * _positions.Length);
            _positions = MeshArrays.Resized(_positions, first, capacity);
            _normals = MeshArrays.Resized(_normals, first, capacity);
            _colors = MeshArrays.Resized(_colors, first, capacity);
        }

        if (firstIndex + indexCount > _indices.Length)
        {
            _indices = MeshArrays.Resized(_indices, firstIndex, Math.Max(firstIndex + indexCount, 2 * _indices.Length));
        }

        part.TransformInto(transform, _positions, _normals, first, _indices, firstIndex, first);
        if (part.HasColors && color is null)
        {
            part.CopyColorsInto(_colors, first);
        }
        else
        {
            var fill = color ?? Color.White;
            for (int i = first; i < first + vertexCount; i++)
            {
                _colors[i] = fill;
            }
        }

        _vertexCount = first + vertexCount;
        _indexCount = firstIndex + indexCount;
        _anyColor |= color.HasValue || part.HasColors;
        return this;
    }

    /// <summary>Adds <paramref name="part"/> scaled, then turned, then moved (the order a transform applies them).</summary>
    public MeshBuilder Add(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>Adds <paramref name="part"/> moved to <paramref name="position"/>.</summary>
    public MeshBuilder Add(Mesh part, Vector3 position, Color? color = null) => Add(part, Matrix4x4.CreateTranslation(position), color);

    /// <summary>The combined mesh; it has vertex colours when any part had or was given one. The builder can go on growing.</summary>
    public Mesh Build(string name) =>
        Mesh.FromOwnedArrays(name, MeshArrays.Resized(_positions, _vertexCount, _vertexCount), MeshArrays.Resized(_normals, _vertexCount, _vertexCount), MeshArrays.Resized(_indices, _indexCount, _indexCount), _anyColor ? MeshArrays.Resized(_colors, _vertexCount, _vertexCount) : null);
}
