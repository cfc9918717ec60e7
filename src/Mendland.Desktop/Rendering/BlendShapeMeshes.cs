using System.Numerics;
using Mendland.Engine;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// One drawable mesh per blend-shape renderer, rewritten on the graphics card only when the
/// renderer's version says its vertices changed; meshes of renderers that were not drawn in a
/// frame are let go.
/// </summary>
internal sealed class BlendShapeMeshes : IDisposable
{
    private readonly Dictionary<BlendShapeRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<BlendShapeRenderer> _unused = [];
    private long _frame;

    public DrawMesh Get(BlendShapeRenderer renderer)
    {
        var source = renderer.Mesh!;
        if (!_entries.TryGetValue(renderer, out var entry) || !ReferenceEquals(entry.Source, source))
        {
            if (entry is not null)
            {
                Raylib.UnloadMesh(entry.Mesh.Mesh);
            }

            entry = new Entry(source, new DrawMesh(MeshUpload.Upload(source.Base, dynamic: true)));
            _entries[renderer] = entry;
        }

        if (entry.Version != renderer.Version)
        {
            renderer.ComputeVertices(entry.Positions, entry.Normals);
            MeshUpload.UpdateVertices(entry.Mesh.Mesh, entry.Positions, entry.Normals);
            entry.Version = renderer.Version;
        }

        entry.LastFrame = _frame;
        return entry.Mesh;
    }

    /// <summary>Ends a frame: meshes of renderers not drawn in it are unloaded.</summary>
    public void EndFrame()
    {
        _unused.Clear();
        foreach (var (renderer, entry) in _entries)
        {
            if (entry.LastFrame != _frame)
            {
                _unused.Add(renderer);
            }
        }

        foreach (var renderer in _unused)
        {
            Raylib.UnloadMesh(_entries[renderer].Mesh.Mesh);
            _entries.Remove(renderer);
        }

        _frame++;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadMesh(entry.Mesh.Mesh);
        }

        _entries.Clear();
    }

    private sealed class Entry(BlendShapeMesh source, DrawMesh mesh)
    {
        public BlendShapeMesh Source { get; } = source;

        public DrawMesh Mesh { get; } = mesh;

        public Vector3[] Positions { get; } = new Vector3[source.VertexCount];

        public Vector3[] Normals { get; } = new Vector3[source.VertexCount];

        public int Version { get; set; } = -1;

        public long LastFrame { get; set; }
    }
}
