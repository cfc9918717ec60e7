using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>The basic shapes every scene can draw.</summary>
internal enum PrimitiveShape
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Cube,

    /// <summary>Diameter 1, centred.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2 along y, centred.</summary>
    Cylinder,

    /// <summary>Diameter 1, height 2 along y from end to end, centred.</summary>
    Capsule,

    /// <summary>10 × 10 in the xz plane, facing up.</summary>
    Plane,

    /// <summary>1 × 1 in the xy plane, facing −z (toward a camera that looks along +z).</summary>
    Quad,
}

/// <summary>The primitive meshes, made once when the window opens.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly DrawMesh[] _primitives;

    public MeshLibrary()
    {
        var identity = Matrix4x4.Identity;
        _primitives = new DrawMesh[6];
        _primitives[(int)PrimitiveShape.Cube] = new DrawMesh(Raylib.GenMeshCube(1f, 1f, 1f), identity);
        _primitives[(int)PrimitiveShape.Sphere] = new DrawMesh(Raylib.GenMeshSphere(0.5f, 16, 24), identity);
        _primitives[(int)PrimitiveShape.Cylinder] = new DrawMesh(Raylib.GenMeshCylinder(0.5f, 2f, 24), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        _primitives[(int)PrimitiveShape.Capsule] = new DrawMesh(MeshUpload.Upload(MeshShapes.Capsule(0.5f, 2f)), identity);
        _primitives[(int)PrimitiveShape.Plane] = new DrawMesh(Raylib.GenMeshPlane(10f, 10f, 1, 1), identity);

        // The library's plane faces +y; turned about x so that it faces −z in the engine.
        _primitives[(int)PrimitiveShape.Quad] = new DrawMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f));
    }

    public DrawMesh this[PrimitiveShape shape] => _primitives[(int)shape];

    public void Dispose()
    {
        foreach (var p in _primitives)
        {
            Raylib.UnloadMesh(p.Mesh);
        }
    }
}
