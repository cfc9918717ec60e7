using Raylib_cs;
using EngineMesh = Mendland.Engine.Rendering.Mesh;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card: the engine's meshes as the scene uses them (uploaded once per
/// mesh and let go when no renderer has drawn them for a while), and a unit quad for pictures,
/// bars and particles.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before it is unloaded.</summary>
    public const int KeepFrames = 600;

    /// <summary>A mesh of at least this many triangles and two <see cref="PieceSpan"/>s long is also kept in pieces (<see cref="DrawMesh.Pieces"/>).</summary>
    public const int PieceTriangles = 512;

    /// <summary>The length of a mesh's pieces along its longest side, in its local units.</summary>
    public const float PieceSpan = 4f;

    private readonly Dictionary<EngineMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _expired = [];
    private long _frame;

    public MeshLibrary()
    {
        var quad = EngineMesh.Quad();
        Quad = new DrawMesh(MeshUpload.Upload(quad, pictureCoordinates: true), quad.BoundsMin, quad.BoundsMax) { IsQuad = true };
    }

    /// <summary>A 1 × 1 quad in the local x-y plane facing −z, with a picture's coordinates over it.</summary>
    public DrawMesh Quad { get; }

    /// <summary>The drawable form of <paramref name="mesh"/>, uploaded on first use.</summary>
    public DrawMesh Get(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(new DrawMesh(MeshUpload.Upload(mesh), mesh.BoundsMin, mesh.BoundsMax) { FlatNormals = MeshUpload.HasFlatNormals(mesh) })
            {
                UploadFrame = _frame,
                PiecesDue = mesh.TriangleCount >= PieceTriangles,
            };
            _meshes[mesh] = entry;
        }
        else if (entry.PiecesDue && entry.UploadFrame != _frame)
        {
            // The pieces wait for a frame after the mesh's first, so that they cost the first picture nothing.
            entry.PiecesDue = false;
            entry.Mesh.Pieces = MeshUpload.UploadPieces(mesh, PieceSpan);
        }

        entry.LastFrame = _frame;
        if (mesh.Coarse is { } coarse)
        {
            // Fetched with the mesh, so that it stays loaded while the mesh is drawn.
            entry.Mesh.Coarse = Get(coarse);
            entry.Mesh.CoarseDeviation = mesh.CoarseDeviation;
        }

        return entry.Mesh;
    }

    /// <summary>Ends a frame: meshes left undrawn for <see cref="KeepFrames"/> frames are unloaded.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        _expired.Clear();
        foreach (var (mesh, entry) in _meshes)
        {
            if (_frame - entry.LastFrame > KeepFrames)
            {
                _expired.Add(mesh);
            }
        }

        foreach (var mesh in _expired)
        {
            _meshes[mesh].Mesh.Unload();
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            entry.Mesh.Unload();
        }

        _meshes.Clear();
        Raylib.UnloadMesh(Quad.Mesh);
    }

    private sealed class Entry(DrawMesh mesh)
    {
        public DrawMesh Mesh { get; } = mesh;

        public long LastFrame { get; set; }

        public long UploadFrame { get; init; }

        public bool PiecesDue { get; set; }
    }
}
