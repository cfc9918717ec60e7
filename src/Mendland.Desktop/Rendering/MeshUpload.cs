using System.Numerics;
using Raylib_cs;
using EngineMesh = Mendland.Engine.Rendering.Mesh;

namespace Mendland.Desktop.Rendering;

/// <summary>Turns an engine mesh into a drawable mesh on the graphics card.</summary>
internal static class MeshUpload
{
    /// <summary>
    /// Copies the mesh into a new drawable mesh, mirrored into the drawing library's frame, and
    /// uploads it. With <paramref name="dynamic"/> its positions and normals can be rewritten later
    /// (<see cref="UpdateVertices"/>, for blend shapes). With <paramref name="pictureCoordinates"/> a
    /// picture is laid over the mesh's x-y extent (its left edge at local −x, its top at local +y).
    /// </summary>
    public static Mesh Upload(EngineMesh source, bool dynamic = false, bool pictureCoordinates = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        var mesh = new Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        source.Positions.CopyTo(positions);
        source.Normals.CopyTo(normals);
        source.Indices.CopyTo(indices);
        CoordinateMirror.MirrorMesh(positions, normals, indices);
        if (source.HasColors)
        {
            mesh.AllocColors();
            var target = mesh.ColorsAs<Color>();
            var colors = source.Colors;
            for (int i = 0; i < colors.Length; i++)
            {
                target[i] = ColorConvert.ToColor(colors[i]);
            }
        }

        if (pictureCoordinates)
        {
            mesh.AllocTexCoords();
            var uv = mesh.TexCoordsAs<Vector2>();
            var min = source.BoundsMin;
            var span = source.BoundsMax - min;
            for (int i = 0; i < uv.Length; i++)
            {
                var p = source.Positions[i];
                uv[i] = new Vector2(span.X > 0f ? (p.X - min.X) / span.X : 0f, span.Y > 0f ? 1f - ((p.Y - min.Y) / span.Y) : 0f);
            }
        }

        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>
    /// The same triangles as <paramref name="source"/> in pieces about <paramref name="span"/> local
    /// units long along the mesh's longest side (each triangle in the piece of its centre), each
    /// uploaded as a mesh of its own with its local bounds; empty when the mesh is shorter than two
    /// pieces. Drawing all the pieces draws exactly the mesh, and a piece outside the view can be
    /// left out, so a long mesh (a hedge along the level's edge) costs only what the camera sees.
    /// </summary>
    public static List<DrawMesh> UploadPieces(EngineMesh source, float span)
    {
        ArgumentNullException.ThrowIfNull(source);
        var pieces = new List<DrawMesh>();
        var triangles = SplitAlongLength(source, span);
        var indices = source.Indices;
        var positions = source.Positions;
        var remap = new Dictionary<ushort, ushort>();
        bool flat = HasFlatNormals(source);
        foreach (var list in triangles)
        {
            remap.Clear();
            var used = new List<ushort>();
            foreach (int t in list)
            {
                for (int k = 0; k < 3; k++)
                {
                    if (!remap.ContainsKey(indices[t + k]))
                    {
                        remap[indices[t + k]] = (ushort)used.Count;
                        used.Add(indices[t + k]);
                    }
                }
            }

            var mesh = new Mesh(used.Count, list.Count);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            var p = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var ix = mesh.IndicesAs<ushort>();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int v = 0; v < used.Count; v++)
            {
                p[v] = positions[used[v]];
                n[v] = source.Normals[used[v]];
                min = Vector3.Min(min, p[v]);
                max = Vector3.Max(max, p[v]);
            }

            for (int i = 0; i < list.Count; i++)
            {
                for (int k = 0; k < 3; k++)
                {
                    ix[(3 * i) + k] = remap[indices[list[i] + k]];
                }
            }

            CoordinateMirror.MirrorMesh(p, n, ix);
            if (source.HasColors)
            {
                mesh.AllocColors();
                var target = mesh.ColorsAs<Color>();
                for (int v = 0; v < used.Count; v++)
                {
                    target[v] = ColorConvert.ToColor(source.Colors[used[v]]);
                }
            }

            Raylib.UploadMesh(ref mesh, false);
            pieces.Add(new DrawMesh(mesh, min, max) { FlatNormals = flat });
        }

        return pieces;
    }

    /// <summary>
    /// The triangles of <paramref name="source"/> (as the offsets of their first index) split into
    /// slabs <paramref name="span"/> or more long across the mesh's longest side, each triangle in
    /// the slab of its centre, from the low end to the high end, empty slabs left out; nothing when
    /// the mesh is shorter than two slabs.
    /// </summary>
    internal static List<List<int>> SplitAlongLength(EngineMesh source, float span)
    {
        ArgumentNullException.ThrowIfNull(source);
        var size = source.BoundsMax - source.BoundsMin;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float length = size[axis];
        int count = span > 0f ? (int)MathF.Floor(length / span) : 0;
        if (count < 2 || source.VertexCount == 0)
        {
            return [];
        }

        float start = source.BoundsMin[axis];
        var indices = source.Indices;
        var positions = source.Positions;
        var slabs = new List<int>?[count];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var centre = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            int slab = Math.Clamp((int)((centre[axis] - start) / length * count), 0, count - 1);
            (slabs[slab] ??= []).Add(t);
        }

        return [.. slabs.OfType<List<int>>()];
    }

    /// <summary>Whether the three normals of every triangle of <paramref name="source"/> are exactly the same.</summary>
    public static bool HasFlatNormals(EngineMesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var normals = source.Normals;
        var indices = source.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var n = normals[indices[t]];
            if (n != normals[indices[t + 1]] || n != normals[indices[t + 2]])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Writes new engine-frame positions and normals into a dynamic mesh (mirrored on the way).</summary>
    public static void UpdateVertices(Mesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        var p = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < p.Length && i < positions.Length; i++)
        {
            p[i] = CoordinateMirror.Point(positions[i]);
        }

        for (int i = 0; i < n.Length && i < normals.Length; i++)
        {
            n[i] = CoordinateMirror.Direction(normals[i]);
        }

        Raylib.UpdateMeshBuffer(mesh, 0, p, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, n, 0);
    }
}
