using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// An immutable triangle mesh in the engine's frame (left-handed: x right, y up, z forward), in
/// the local units of the object that draws it. Each triangle a, b, c is wound so that
/// (b − a) × (c − a) points out of the surface; every vertex has a unit normal and, optionally, a
/// colour. A vertex without a colour counts as white: what is drawn is the vertex colour times the
/// material's main colour. Indices are 16 bits, so a mesh holds at most <see cref="MaxVertices"/>
/// vertices. Generated shapes come from the static factories (<see cref="Box"/>, <see cref="Sphere"/>
/// ...); parts are combined with <see cref="MeshBuilder"/>.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>The most vertices one mesh can hold (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly ushort[] _indices;
    private readonly Color[]? _colors;

    /// <summary>Makes a mesh from copies of the given data; throws <see cref="ArgumentException"/> when it does not fit together.</summary>
    /// <param name="name">The mesh's name, for logs and tests.</param>
    /// <param name="positions">Vertex positions in local units.</param>
    /// <param name="normals">One normal per vertex; they are normalised here.</param>
    /// <param name="indices">Triangles, three indices each.</param>
    /// <param name="colors">Empty, or one colour per vertex.</param>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices, ReadOnlySpan<Color> colors = default)
        : this(name, MeshArrays.Copy(positions), MeshArrays.Copy(normals), MeshArrays.Copy(indices), colors.IsEmpty ? null : MeshArrays.Copy(colors))
    {
    }

    /// <summary>Takes the arrays as they are (callers inside the engine hand over fresh arrays).</summary>
    private Mesh(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Validate(name, positions, normals, indices, colors);
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Axis.Up;
        }

        Name = name;
        _positions = positions;
        _normals = normals;
        _indices = indices;
        _colors = colors;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    /// <summary>The mesh's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The number of vertices, at most <see cref="MaxVertices"/>.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>The number of triangles: a third of the indices.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Vertex positions in local units.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Triangle indices, three per triangle, wound as the type's summary says.</summary>
    public ReadOnlySpan<ushort> Indices => _indices;

    /// <summary>One colour per vertex, or empty when the mesh has none (then every vertex is white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>True when the vertices carry their own colours; without them the material's colour is drawn as it is.</summary>
    public bool HasColors => _colors is not null;

    /// <summary>The smallest corner of the box around all vertices (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The largest corner of the box around all vertices (zero for an empty mesh).</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>
    /// A coarser mesh of the same shape (fewer segments on its round parts), which a window draws
    /// in this one's place while <see cref="CoarseDeviation"/> comes to at most a pixel on the
    /// screen; null when there is none. Only drawing reads it: play never does.
    /// </summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>How far, at most, the surface of <see cref="Coarse"/> lies from the shape it stands for, in this mesh's local units.</summary>
    public float CoarseDeviation { get; private set; }

    /// <summary>
    /// Gives this mesh its <see cref="Coarse"/> form, whose surface lies at most
    /// <paramref name="deviation"/> local units from the shape; once only, before the mesh is drawn.
    /// </summary>
    /// <returns>This mesh.</returns>
    public Mesh WithCoarse(Mesh coarse, float deviation)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        if (ReferenceEquals(coarse, this) || coarse.Coarse is not null)
        {
            throw new ArgumentException("A mesh's coarse form is another mesh without a coarse form of its own.", nameof(coarse));
        }

        if (!(deviation >= 0f) || !float.IsFinite(deviation))
        {
            throw new ArgumentOutOfRangeException(nameof(deviation), deviation, "The deviation is a finite distance of zero or more.");
        }

        if (Coarse is not null)
        {
            throw new InvalidOperationException($"{this} already has a coarse form.");
        }

        Coarse = coarse;
        CoarseDeviation = deviation;
        return this;
    }

    /// <summary>
    /// How far a circle of <paramref name="radius"/> drawn as a polygon of
    /// <paramref name="segments"/> sides lies inside the true circle at the middle of each side:
    /// the deviation of a round part with that many segments around.
    /// </summary>
    public static float ChordDeviation(float radius, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        return radius * (1f - MathF.Cos(MathF.PI / segments));
    }

    /// <summary>
    /// A copy moved by <paramref name="transform"/> (System.Numerics row-vector layout): positions
    /// transformed, normals by the inverse transpose, and the winding reversed when the transform
    /// mirrors (negative determinant), so that front faces stay front faces.
    /// </summary>
    public Mesh Transformed(Matrix4x4 transform, string? name = null)
    {
        var positions = new Vector3[_positions.Length];
        var normals = new Vector3[_normals.Length];
        var indices = (ushort[])_indices.Clone();
        TransformInto(transform, positions, normals, 0, indices, 0, 0);
        return new Mesh(name ?? Name, positions, normals, indices, _colors is null ? null : (Color[])_colors.Clone());
    }

    /// <summary>The name and the vertex and triangle counts, for logs and test messages.</summary>
    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";

    /// <summary>
    /// Writes this mesh moved by <paramref name="transform"/> into the given arrays: its vertices
    /// from <paramref name="at"/> on, its indices, each raised by <paramref name="indexOffset"/>,
    /// from <paramref name="indexAt"/> on.
    /// </summary>
    internal void TransformInto(Matrix4x4 transform, Vector3[] positions, Vector3[] normals, int at, ushort[] indices, int indexAt, int indexOffset)
    {
        if (!Matrix4x4.Invert(transform, out var inverse))
        {
            throw new ArgumentException($"The transform for mesh \"{Name}\" squashes it flat (it cannot be inverted).", nameof(transform));
        }

        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < _positions.Length; i++)
        {
            positions[at + i] = Vector3.Transform(_positions[i], transform);
            normals[at + i] = Vector3.Normalize(Vector3.TransformNormal(_normals[i], normalMatrix));
        }

        var mirrors = transform.GetDeterminant() < 0;
        for (var i = 0; i < _indices.Length; i += 3)
        {
            indices[indexAt + i] = (ushort)(_indices[i] + indexOffset);
            indices[indexAt + i + 1] = (ushort)(_indices[mirrors ? i + 2 : i + 1] + indexOffset);
            indices[indexAt + i + 2] = (ushort)(_indices[mirrors ? i + 1 : i + 2] + indexOffset);
        }
    }

    /// <summary>Copies this mesh's vertex colours into <paramref name="colors"/> from <paramref name="at"/> on; it has them (<see cref="HasColors"/>).</summary>
    internal void CopyColorsInto(Color[] colors, int at) => Array.Copy(_colors!, 0, colors, at, _colors!.Length);

    internal static Mesh FromOwnedArrays(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors) =>
        new(name, positions, normals, indices, colors);

    private static void Validate(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors)
    {
        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh \"{name}\": {positions.Length} positions but {normals.Length} normals; every vertex needs one.");
        }

        if (colors is not null && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh \"{name}\": {positions.Length} positions but {colors.Length} colours; give one per vertex or none.");
        }

        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh \"{name}\": {positions.Length} vertices, more than the {MaxVertices} that 16-bit indices reach.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{name}\": {indices.Length} indices; triangles need them in threes.");
        }

        foreach (var index in indices)
        {
            if (index >= positions.Length)
            {
                throw new ArgumentException($"Mesh \"{name}\": index {index} is past the last of {positions.Length} vertices.");
            }
        }

        for (var i = 0; i < positions.Length; i++)
        {
            if (!IsFinite(positions[i]) || !IsFinite(normals[i]))
            {
                throw new ArgumentException($"Mesh \"{name}\": vertex {i} is not finite.");
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
