using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>Turns engine-frame <see cref="MeshData"/> into a drawable mesh on the graphics card.</summary>
internal static class MeshUpload
{
    /// <summary>
    /// Copies the data into a new mesh, mirrored into the drawing library's frame, and uploads it.
    /// With <paramref name="dynamic"/> the vertex buffers can be rewritten later (blend shapes).
    /// </summary>
    public static Mesh Upload(MeshData data, bool dynamic = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        data.Positions.CopyTo(positions);
        data.Normals.CopyTo(normals);
        data.Indices.CopyTo(indices);
        CoordinateMirror.MirrorMesh(positions, normals, indices);
        if (data.Colors is { } colors)
        {
            mesh.AllocColors();
            var target = mesh.ColorsAs<Color>();
            for (int i = 0; i < colors.Length; i++)
            {
                target[i] = ColorConvert.ToColor(colors[i]);
            }
        }

        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}
