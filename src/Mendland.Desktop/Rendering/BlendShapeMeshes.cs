using System.Numerics;
using Mendland.Engine.Rendering;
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

    /// <summary>The renderer's mesh as its weights shape it now, and that shape's local bounds.</summary>
    public DrawMesh Get(BlendShapeRenderer renderer, out Vector3 boundsMin, out Vector3 boundsMax)
    {
        var source = renderer.Mesh!;
        if (!_entries.TryGetValue(renderer, out var entry) || !ReferenceEquals(entry.Source, source))
        {
            if (entry is not null)
            {
                Raylib.UnloadMesh(entry.Mesh.Mesh);
            }

            entry = new Entry(source, new DrawMesh(MeshUpload.Upload(source.Base, dynamic: true), source.Base.BoundsMin, source.Base.BoundsMax));
            _entries[renderer] = entry;
        }

        if (entry.Version != renderer.Version)
        {
            renderer.ComputeVertices(entry.Positions, entry.Normals);
            MeshUpload.UpdateVertices(entry.Mesh.Mesh, entry.Positions, entry.Normals);
            entry.Version = renderer.Version;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in entry.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            (entry.BoundsMin, entry.BoundsMax) = entry.Positions.Length > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
            entry.Mesh.SetBounds(entry.BoundsMin, entry.BoundsMax);
        }

        entry.LastFrame = _frame;
        boundsMin = entry.BoundsMin;
        boundsMax = entry.BoundsMax;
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

        public Vector3 BoundsMin { get; set; }

        public Vector3 BoundsMax { get; set; }

        public long LastFrame { get; set; }
    }
}
