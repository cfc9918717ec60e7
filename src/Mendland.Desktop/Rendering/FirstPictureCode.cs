using System.Numerics;
using System.Runtime.InteropServices;
using Mendland.Desktop.Input;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Compiles, on a pool thread while the window opens, the framework's collection code that the
/// window's first frame and picture run over the window's own value types: the draw list's items,
/// the painter's sort keys, the caches keyed by tuples, the input events and the mesh buffers. A
/// Release build carries precompiled code for the program's own methods, but the framework's
/// generic code over the program's structs is compiled when it is first met, which was on the
/// main thread in the first frame and picture (about 240 methods). Compiled code is shared by all
/// threads, so running the same instantiations here first leaves the main thread less to compile.
/// Only collections of its own are used, and memory of its own: nothing the game or the window sees.
/// </summary>
internal static class FirstPictureCode
{
    // Enough items to make the collections grow, and a sort partition them, as a picture's do.
    private const int Items = 40;

    public static void Compile()
    {
        Listed(default(MeshItem));
        Listed(default(ShadowItem));
        Listed(default(WorldTextItem));
        Listed(default(ScreenItem));
        Listed(default(Rectangle));
        Listed(default(RawInputEvent));
        Listed(default(PointerEdge));
        Listed(0f);
        Listed((new object(), default(SceneGatherer.ShadowBounds)));
        Sorted(static i => ((float)i, i), static (a, b) => a.Item1.CompareTo(b.Item1));
        Sorted(static i => ((float)i, i, i), static (a, b) => a.Item1.CompareTo(b.Item1));

        // Keys of reference types share one compiled form, whatever the types.
        Keyed(static i => (new object(), i, i), new object());
        Keyed(static i => i, default(Font));
        Keyed(static _ => new object(), default(SceneGatherer.ShadowBounds));
        _ = new HashSet<int> { Items, 1 }.Order().ToArray();
        _ = EqualityComparer<(object, Vector3)>.Default.Equals((Items, Vector3.One), (Items, Vector3.One));
        _ = EqualityComparer<Vector3>.Default.Equals(Vector3.One, Vector3.Zero);
        MeshBuffers();
    }

    private static void Listed<T>(T item)
    {
        var list = new List<T>();
        for (int i = 0; i < Items; i++)
        {
            list.Add(item);
        }

        var copy = new List<T>(list.Count);
        copy.AddRange(list);
        copy.RemoveRange(0, copy.Count);
        foreach (var each in list)
        {
            copy.Add(each);
        }

        _ = CollectionsMarshal.AsSpan(list).Length + list[0]!.GetHashCode() + copy.Count;
        _ = list.ToArray();
        list.Clear();
        copy.Clear();
    }

    private static void Sorted<T>(Func<int, T> make, Comparison<T> order)
    {
        var list = new List<T>();
        for (int i = Items; i > 0; i--)
        {
            list.Add(make(i));
        }

        list.Sort(order);
        foreach (var each in list)
        {
            _ = each;
        }

        list.Clear();
    }

    private static void Keyed<TKey, TValue>(Func<int, TKey> make, TValue value)
        where TKey : notnull
    {
        var table = new Dictionary<TKey, TValue>();
        for (int i = 0; i < Items; i++)
        {
            var key = make(i);
            if (!table.TryGetValue(key, out _))
            {
                table[key] = value;
            }

            _ = table.TryGetValue(key, out _) && table[key] is { };
        }

        _ = table.Count;
        foreach (var each in table.Values)
        {
            _ = each;
        }

        table.Clear();
    }

    // The typed views of a drawable mesh's buffers, over memory of its own (no graphics call).
    private static unsafe void MeshBuffers()
    {
        var mesh = new Mesh(3, 1);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        _ = mesh.VerticesAs<Vector3>().Length + mesh.NormalsAs<Vector3>().Length + mesh.IndicesAs<ushort>().Length
            + mesh.ColorsAs<Color>().Length + mesh.TexCoordsAs<Vector2>().Length;
        ReadOnlySpan<Vector3> positions = mesh.VerticesAs<Vector3>();
        positions.CopyTo(mesh.NormalsAs<Vector3>());
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Indices);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.TexCoords);
    }
}
