using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// A mesh on the graphics card, in the drawing library's frame (see <see cref="MeshUpload"/>),
/// with a sphere around it in the engine mesh's own frame, so that the painter can leave out a
/// mesh the camera cannot see.
/// </summary>
internal sealed class DrawMesh
{
    public DrawMesh(Mesh mesh, Vector3 boundsMin, Vector3 boundsMax)
    {
        Mesh = mesh;
        SetBounds(boundsMin, boundsMax);
    }

    public Mesh Mesh { get; }

    /// <summary>The coarser form of the same shape (see <see cref="Engine.Rendering.Mesh.Coarse"/>), drawn in this one's place while it strays from the shape by at most a pixel on the screen; null when there is none.</summary>
    public DrawMesh? Coarse { get; set; }

    /// <summary>How far <see cref="Coarse"/> strays from the shape, in the mesh's local units.</summary>
    public float CoarseDeviation { get; set; }

    /// <summary>Whether this is the 1 × 1 quad of pictures, bars and particles (<see cref="MeshLibrary.Quad"/>), which the painter draws as four corners in a batch of quads.</summary>
    public bool IsQuad { get; init; }

    /// <summary>Whether the three normals of every triangle are the same (a box, a plane), so that the light is the same over each triangle.</summary>
    public bool FlatNormals { get; init; }

    /// <summary>The same triangles in pieces along the mesh's length, drawn in its place so that the view can leave some out; empty for a mesh drawn whole (or not yet cut).</summary>
    public IReadOnlyList<DrawMesh> Pieces { get; set; } = [];

    /// <summary>The centre of the mesh's bounding box, in the engine mesh's frame.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Half the diagonal of the mesh's bounding box: every vertex is within it of <see cref="Centre"/>.</summary>
    public float Radius { get; private set; }

    /// <summary>Sets the box the vertices lie in (a blend-shape surface moves its vertices every frame).</summary>
    public void SetBounds(Vector3 boundsMin, Vector3 boundsMax)
    {
        Centre = (boundsMin + boundsMax) * 0.5f;
        Radius = (boundsMax - boundsMin).Length() * 0.5f;
    }

    /// <summary>Takes the mesh and its pieces off the graphics card.</summary>
    public void Unload()
    {
        Raylib.UnloadMesh(Mesh);
        foreach (var piece in Pieces)
        {
            piece.Unload();
        }
    }
}
