using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// A mesh on the graphics card, with the pose that maps the shape's own frame onto the engine's
/// idea of the shape (the library's cylinder stands on its base; the engine's is centred).
/// </summary>
internal sealed class DrawMesh
{
    public DrawMesh(Mesh mesh, Matrix4x4 shapeOffset)
    {
        Mesh = mesh;
        ShapeOffset = shapeOffset;
    }

    public Mesh Mesh { get; }

    /// <summary>Applied before the object's world pose, in engine coordinates.</summary>
    public Matrix4x4 ShapeOffset { get; }
}
