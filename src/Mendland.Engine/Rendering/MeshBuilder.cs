using System.Numerics;
using System.Runtime.InteropServices;

namespace Mendland.Engine.Rendering;

/// <summary>
/// Combines parts into one <see cref="Mesh"/>: each part is placed by its own transform and may be
/// given one colour, so content can build a character or a prop from primitives
/// (<c>new MeshBuilder().Add(Mesh.Cube(), pose, Color.Red).Add(...).Build("Crate")</c>).
/// A part without a colour keeps its own vertex colours, or is white.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ushort> _indices = [];
    private readonly List<Color> _colors = [];
    private bool _anyColor;

    /// <summary>Adds <paramref name="part"/> moved by <paramref name="transform"/> (row-vector layout, as <see cref="Transform.WorldMatrix"/>).</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(part);
        var first = _positions.Count;
        if (first + part.VertexCount > Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"Adding \"{part.Name}\" would make {first + part.VertexCount} vertices, more than the {Mesh.MaxVertices} a mesh holds.");
        }

        // The part is written straight into the lists' own storage: no copies per part.
        var vertexCount = part.VertexCount;
        var firstIndex = _indices.Count;
        CollectionsMarshal.SetCount(_positions, first + vertexCount);
        CollectionsMarshal.SetCount(_normals, first + vertexCount);
        CollectionsMarshal.SetCount(_indices, firstIndex + part.Indices.Length);
        CollectionsMarshal.SetCount(_colors, first + vertexCount);
        part.TransformInto(
            transform,
            CollectionsMarshal.AsSpan(_positions)[first..],
            CollectionsMarshal.AsSpan(_normals)[first..],
            CollectionsMarshal.AsSpan(_indices)[firstIndex..],
            first);
        var colors = CollectionsMarshal.AsSpan(_colors)[first..];
        if (color is { } given)
        {
            colors.Fill(given);
        }
        else if (part.HasColors)
        {
            part.Colors.CopyTo(colors);
        }
        else
        {
            colors.Fill(Color.White);
        }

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
        Mesh.FromOwnedArrays(name, [.. _positions], [.. _normals], [.. _indices], _anyColor ? [.. _colors] : null);
}
