using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>A mesh on the graphics card, in the drawing library's frame (see <see cref="MeshUpload"/>).</summary>
internal sealed class DrawMesh
{
    public DrawMesh(Mesh mesh)
    {
        Mesh = mesh;
    }

    public Mesh Mesh { get; }
}
