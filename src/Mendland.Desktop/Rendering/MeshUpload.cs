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
