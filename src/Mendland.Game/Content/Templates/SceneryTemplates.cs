using System.Collections.Concurrent;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The level's ground, its border, the countryside around it and the scenery without behaviour
/// (trees, pines, bushes, fences, flowers, boulders and lamp posts), built from the engine's generated shapes. Meshes are made
/// once and shared.
/// </summary>
public static class SceneryTemplates
{
    /// <summary>Height of the low border wall that keeps the character on the ground.</summary>
    public const float BorderHeight = 0.6f;

    /// <summary>
    /// Height of the border's collider: far above the low hedge that shows, so that nothing thrown
    /// about in the field clears it or comes to rest on its top (a piece kicked up at 17 units a
    /// second from 3 units up rises to about 18).
    /// </summary>
    public const float FenceHeight = 24f;

    /// <summary>How far the catch floor under the ground reaches past the border on every side, in world units.</summary>
    public const float CatchMargin = 20f;

    /// <summary>Thickness of the catch floor.</summary>
    public const float CatchThickness = 10f;

    /// <summary>Depth of the catch floor's top below the ground's top: deeper than the field keeper's "below the ground".</summary>
    public const float CatchDepth = 1f;

    // Side of the field around the level, wide enough to fill every view of it.
    private const float CountrysideSize = 240f;

    private static readonly Color Bark = Color.FromHex("#8A5A3B");
    private static readonly Color Leaves = Color.FromHex("#3F9B4A");
    private static readonly Color LeavesLight = Color.FromHex("#5DB85A");
    private static readonly Color Wood = Color.FromHex("#C89B63");
    private static readonly Color Hedge = Color.FromHex("#3E8E3F");
    private static readonly Color HedgeLight = Color.FromHex("#4FA34B");

    // Scenery stands by the dozen around every level and is seen from afar, so its round parts
    // are built with few segments: smooth normals keep them round to the eye.
    private const int LeafSegments = 14;
    private const int LeafRings = 8;
    private const int TrunkSegments = 10;

    private static readonly Lazy<Mesh> s_tree = new(() => new MeshBuilder()
        .Add(Mesh.Cylinder(0.22f, 1.6f, TrunkSegments), new Vector3(0, 0.8f, 0), Bark)
        .Add(Mesh.Sphere(1.1f, LeafSegments, LeafRings), new Vector3(0, 2.3f, 0), Leaves)
        .Add(Mesh.Sphere(0.75f, LeafSegments, LeafRings), new Vector3(0.55f, 2.9f, 0.2f), LeavesLight)
        .Add(Mesh.Sphere(0.7f, LeafSegments, LeafRings), new Vector3(-0.5f, 2.75f, -0.25f), LeavesLight)
        .Build("Tree"));

    private static readonly Lazy<Mesh> s_bush = new(() => new MeshBuilder()
        .Add(Mesh.Sphere(0.6f, LeafSegments, LeafRings), new Vector3(0, 0.45f, 0), Leaves)
        .Add(Mesh.Sphere(0.45f, LeafSegments, LeafRings), new Vector3(0.5f, 0.35f, 0.1f), LeavesLight)
        .Add(Mesh.Sphere(0.42f, LeafSegments, LeafRings), new Vector3(-0.45f, 0.33f, -0.1f), LeavesLight)
        .Build("Bush"));

    private static readonly Lazy<Mesh> s_fence = new(() =>
    {
        var b = new MeshBuilder();
        for (var i = -2; i <= 2; i++)
        {
            b.Add(Mesh.Box(new Vector3(0.16f, 1.0f, 0.16f)), new Vector3(i * 1.0f, 0.5f, 0), Wood);
        }

        b.Add(Mesh.Box(new Vector3(4.3f, 0.12f, 0.08f)), new Vector3(0, 0.7f, 0), Wood);
        b.Add(Mesh.Box(new Vector3(4.3f, 0.12f, 0.08f)), new Vector3(0, 0.35f, 0), Wood);
        return b.Build("Fence");
    });

    private static readonly Lazy<Mesh> s_flower = new(() => new MeshBuilder()
        .Add(Mesh.Cylinder(0.03f, 0.4f, 6), new Vector3(0, 0.2f, 0), Leaves)
        .Add(Mesh.Sphere(0.14f, 10, 6), new Vector3(0, 0.42f, 0), Color.FromHex("#FFD54A"))
        .Add(Mesh.Sphere(0.12f, 10, 6), new Vector3(0.14f, 0.42f, 0), Color.FromHex("#F06C9B"))
        .Add(Mesh.Sphere(0.12f, 10, 6), new Vector3(-0.14f, 0.42f, 0), Color.FromHex("#F06C9B"))
        .Add(Mesh.Sphere(0.12f, 10, 6), new Vector3(0, 0.42f, 0.14f), Color.FromHex("#F06C9B"))
        .Add(Mesh.Sphere(0.12f, 10, 6), new Vector3(0, 0.42f, -0.14f), Color.FromHex("#F06C9B"))
        .Build("Flower"));

    private static readonly Lazy<Mesh> s_pine = new(() => new MeshBuilder()
        .Add(Mesh.Cylinder(0.2f, 1.2f, TrunkSegments), new Vector3(0, 0.6f, 0), Bark)
        .Add(Mesh.Cone(1.2f, 1.6f, LeafSegments), new Vector3(0, 1.6f, 0), Color.FromHex("#2F7D47"))
        .Add(Mesh.Cone(0.95f, 1.4f, LeafSegments), new Vector3(0, 2.4f, 0), Color.FromHex("#3A8F52"))
        .Add(Mesh.Cone(0.65f, 1.1f, LeafSegments), new Vector3(0, 3.15f, 0), Color.FromHex("#47A05D"))
        .Build("Pine"));

    private static readonly Lazy<Mesh> s_boulder = new(() => new MeshBuilder()
        .Add(Mesh.Sphere(0.8f, 12, 7), new Vector3(0, 0.35f, 0), Quaternion.Identity, new Vector3(1.2f, 0.75f, 1f), Color.FromHex("#A3A19B"))
        .Add(Mesh.Sphere(0.45f, 10, 6), new Vector3(0.7f, 0.2f, 0.35f), Quaternion.Identity, new Vector3(1f, 0.7f, 1f), Color.FromHex("#8D8B86"))
        .Add(Mesh.Sphere(0.3f, 8, 5), new Vector3(-0.3f, 0.85f, 0.1f), Quaternion.Identity, new Vector3(1.4f, 0.4f, 1.1f), Color.FromHex("#6FA04E"))
        .Build("Boulder"));

    private static readonly Lazy<Mesh> s_lamp = new(() => new MeshBuilder()
        .Add(Mesh.Cylinder(0.2f, 0.2f, TrunkSegments), new Vector3(0, 0.1f, 0), Color.FromHex("#2E5E4A"))
        .Add(Mesh.Cylinder(0.06f, 2.3f, TrunkSegments), new Vector3(0, 1.25f, 0), Color.FromHex("#2E5E4A"))
        .Add(Mesh.Cylinder(0.16f, 0.08f, TrunkSegments), new Vector3(0, 2.42f, 0), Color.FromHex("#2E5E4A"))
        .Add(Mesh.Sphere(0.24f, LeafSegments, LeafRings), new Vector3(0, 2.66f, 0), Color.FromHex("#FFE58A"))
        .Add(Mesh.Cone(0.2f, 0.16f, TrunkSegments), new Vector3(0, 2.94f, 0), Color.FromHex("#2E5E4A"))
        .Build("Lamp"));


    // The meshes that follow a layout's size (the ground and its hedges), built once per name and
    // size: a layout seen again, or the same level played again, reuses them. A level library of
    // more sizes than the cache holds builds the rest afresh each time.
    private const int SizedMeshLimit = 256;
    private static readonly ConcurrentDictionary<SizedKey, Mesh> s_sized = new();

    private static Mesh SizedMesh(string name, Vector3 size, Func<string, Vector3, Mesh> build)
    {
        var key = new SizedKey(name, size);
        if (s_sized.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        mesh = build(name, size);
        return s_sized.Count < SizedMeshLimit ? s_sized.GetOrAdd(key, mesh) : mesh;
    }

    // A class, whose table code the framework carries precompiled (over a pair of values it is
    // compiled at the game's start), compared by hand for the same reason: the name ordinally,
    // the size as the size's own equality does (exact components).
    private sealed class SizedKey(string name, Vector3 size) : IEquatable<SizedKey>
    {
        private readonly string _name = name;
        private readonly Vector3 _size = size;

        public bool Equals(SizedKey? other) => other is not null && string.Equals(_name, other._name, StringComparison.Ordinal) && _size.Equals(other._size);

        public override bool Equals(object? obj) => Equals(obj as SizedKey);

        public override int GetHashCode() => unchecked((StringComparer.Ordinal.GetHashCode(_name) * 31) + _size.GetHashCode());
    }

    /// <summary>
    /// The ground: a static box whose top is at y = 0, coloured by the layout, with a low hedge
    /// around it that stops the character at the edge, and the field's keeper. The border's collider
    /// stands far above the hedge, so that nothing thrown clears the edge. Under the ground lies a
    /// thick catch floor that reaches far past the border, so that a body that still got out or
    /// through stops where the keeper finds it instead of falling for ever. The ground's own box
    /// stays the size of the field and its margin: a much larger box makes the character's resting
    /// contact less exact.
    /// </summary>
    public static SceneObject BuildGround(Host host, Vector2 size, Color color)
    {
        ArgumentNullException.ThrowIfNull(host);
        var ground = host.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X + 4, 1f, size.Y + 4);
        box.Center = new Vector3(0, -0.5f, 0);
        var catchFloor = ground.AddComponent<BoxCollider>();
        catchFloor.Size = new Vector3(size.X + (2 * CatchMargin), CatchThickness, size.Y + (2 * CatchMargin));
        catchFloor.Center = new Vector3(0, -CatchDepth - (CatchThickness / 2), 0);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = SizedMesh("Ground", new Vector3(size.X + 4, 1f, size.Y + 4), static (_, box) =>
            Mesh.Box(box, "Ground").Transformed(Matrix4x4.CreateTranslation(0, -0.5f, 0)));
        renderer.SharedMaterial = new Material("Ground", color);
        renderer.CastShadow = false;

        var edge = new Material("Border", Color.White);
        AddBorder(host, ground, "BorderNorth", new Vector3(0, 0, (size.Y / 2) + 0.5f), new Vector3(size.X + 2, BorderHeight, 1), edge);
        AddBorder(host, ground, "BorderSouth", new Vector3(0, 0, -(size.Y / 2) - 0.5f), new Vector3(size.X + 2, BorderHeight, 1), edge);
        AddBorder(host, ground, "BorderEast", new Vector3((size.X / 2) + 0.5f, 0, 0), new Vector3(1, BorderHeight, size.Y), edge);
        AddBorder(host, ground, "BorderWest", new Vector3(-(size.X / 2) - 0.5f, 0, 0), new Vector3(1, BorderHeight, size.Y), edge);
        AddCountryside(host, ground, size, color);
        ground.AddComponent<FieldKeeper>()._halfSize = size / 2;
        return ground;
    }

    // Around the level lies a wide field a shade darker than the ground, so that no view looks
    // past the level's edge into the sky, and a belt of trees and bushes beyond the side and far
    // borders (the near side stays open: the camera looks from there). Places follow a fixed
    // pattern, so every level of a size looks the same on every run.
    private static void AddCountryside(Host host, SceneObject ground, Vector2 size, Color color)
    {
        var field = host.CreateObject("Countryside", ground);
        field.Transform.LocalPosition = new Vector3(0, -0.03f, 0);
        var renderer = field.AddComponent<MeshRenderer>();
        renderer.Mesh = SizedMesh("Countryside", new Vector3(size.X + 4, 0f, size.Y + 4), static (name, ground) => FieldAround(name, ground.X, ground.Z));
        renderer.SharedMaterial = new Material("Countryside", new Color(color.R * 0.86f, color.G * 0.9f, color.B * 0.8f, 1f));
        renderer.CastShadow = false;

        float halfX = (size.X / 2) + 1;
        float halfZ = (size.Y / 2) + 1;
        var k = 0;
        for (float z = -halfZ + 2; z <= halfZ + 4; z += 3.2f)
        {
            AddTreeOutside(host, ground, new Vector3(-halfX - Offset(k, 1.2f, 4f), 0, z + Offset(k + 7, -0.8f, 0.8f)), k++);
            AddTreeOutside(host, ground, new Vector3(halfX + Offset(k, 1.2f, 4f), 0, z + Offset(k + 7, -0.8f, 0.8f)), k++);
        }

        for (float x = -halfX + 1.5f; x <= halfX - 1.5f; x += 3.4f)
        {
            AddTreeOutside(host, ground, new Vector3(x + Offset(k + 3, -0.8f, 0.8f), 0, halfZ + Offset(k, 1.2f, 4f)), k++);
        }
    }

    /// <summary>
    /// The countryside's field: a square of <see cref="CountrysideSize"/> facing up, without the
    /// middle that the ground's top (<paramref name="groundWidth"/> by <paramref name="groundDepth"/>)
    /// covers, less a unit on each side so that no seam can open under the ground's edge. The
    /// field lies below the ground, so the middle could never show; left out, it costs the
    /// rasteriser nothing. Eight cells of a grid of four by four corners, so that no corner of one
    /// lies on another's edge.
    /// </summary>
    private static Mesh FieldAround(string name, float groundWidth, float groundDepth)
    {
        float outer = CountrysideSize / 2f;
        float holeX = Math.Clamp((groundWidth / 2f) - 1f, 0.5f, outer - 0.5f);
        float holeZ = Math.Clamp((groundDepth / 2f) - 1f, 0.5f, outer - 0.5f);
        float[] xs = [-outer, -holeX, holeX, outer];
        float[] zs = [-outer, -holeZ, holeZ, outer];
        var positions = new Vector3[16];
        var normals = new Vector3[16];
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                positions[(i * 4) + j] = new Vector3(xs[j], 0f, zs[i]);
                normals[(i * 4) + j] = Axis.Up;
            }
        }

        // Eight cells of two triangles each.
        var indices = new ushort[48];
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1)
                {
                    continue;
                }

                // a at (x0, z0), b at (x0, z1), c at (x1, z1), d at (x1, z0): (b − a) × (c − a) points up.
                ushort a = (ushort)((i * 4) + j);
                ushort b = (ushort)(a + 4);
                ushort c = (ushort)(b + 1);
                ushort d = (ushort)(a + 1);
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = c;
                indices[n++] = a;
                indices[n++] = c;
                indices[n++] = d;
            }
        }

        return new Mesh(name, positions, normals, indices);
    }

    private static void AddTreeOutside(Host host, SceneObject ground, Vector3 at, int k)
    {
        bool bush = k % 3 == 1;
        var o = host.CreateObject(bush ? "OutsideBush" : "OutsideTree", ground);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0, Offset(k + 11, 0, 360), 0);
        o.Transform.LocalScale = new Vector3(bush ? Offset(k + 5, 1.1f, 1.6f) : Offset(k + 5, 0.9f, 1.4f));
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = bush ? s_bush.Value : s_tree.Value;
        renderer.SharedMaterial = SharedPlain;
    }

    // A number in [from, to) that looks random but is the same for the same k on every run.
    private static float Offset(int k, float from, float to)
    {
        uint h = (uint)k * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return from + ((to - from) * ((h & 0xFFFF) / 65536f));
    }

    /// <summary>A piece of scenery of the given kind ("tree", "pine", "bush", "fence", "flower", "boulder" or "lamp").</summary>
    public static SceneObject BuildDecoration(Host host, string kind, Vector3 position, float yaw, float scale)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (mesh, solid) = kind switch
        {
            "tree" => (s_tree.Value, new Vector3(0.6f, 2f, 0.6f)),
            "bush" => (s_bush.Value, new Vector3(1.6f, 0.8f, 1.0f)),
            "fence" => (s_fence.Value, new Vector3(4.3f, 1f, 0.2f)),
            "flower" => (s_flower.Value, Vector3.Zero),
            "pine" => (s_pine.Value, new Vector3(0.5f, 2f, 0.5f)),
            "boulder" => (s_boulder.Value, new Vector3(1.8f, 1f, 1.5f)),
            "lamp" => (s_lamp.Value, new Vector3(0.3f, 2f, 0.3f)),
            _ => throw new ArgumentException($"There is no scenery of the kind '{kind}'.", nameof(kind)),
        };

        var o = host.CreateObject(kind);
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = SharedPlain;

        // A round shadow under a long fence would lie across the grass like a pond.
        renderer.CastShadow = kind != "fence";
        if (solid != Vector3.Zero)
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = solid;
            box.Center = new Vector3(0, solid.Y / 2, 0);
        }

        return o;
    }

    /// <summary>A white material that lets the meshes' vertex colours show as they are.</summary>
    private static Material SharedPlain { get; } = new("Scenery", Color.White);

    // A low hedge: a green box with a row of leafy bumps along its top, so the edge of the level
    // reads as a garden border rather than a wall.
    private static void AddBorder(Host host, SceneObject ground, string name, Vector3 centre, Vector3 size, Material material)
    {
        var wall = host.CreateObject(name, ground);
        wall.Transform.LocalPosition = centre + new Vector3(0, size.Y / 2, 0);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, FenceHeight, size.Z);
        box.Center = new Vector3(0, (FenceHeight - size.Y) / 2, 0);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = SizedMesh(name, size, HedgeMesh);
        renderer.SharedMaterial = material;
    }

    private static Mesh HedgeMesh(string name, Vector3 size)
    {
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        float depth = alongX ? size.Z : size.X;
        var b = new MeshBuilder().Add(Mesh.Box(size * new Vector3(1f, 0.9f, 1f)), new Vector3(0, -size.Y * 0.05f, 0), Hedge);
        var bump = Mesh.Sphere(0.5f, 10, 5);
        int count = Math.Max(1, (int)MathF.Round(length / 0.9f));
        for (var i = 0; i < count; i++)
        {
            float along = -(length / 2) + ((i + 0.5f) * length / count);
            var at = alongX ? new Vector3(along, size.Y * 0.35f, 0) : new Vector3(0, size.Y * 0.35f, along);
            var scale = new Vector3(depth * 1.05f, 0.55f, depth * 1.05f) * (i % 2 == 0 ? 1f : 0.9f);
            b.Add(bump, at, Quaternion.Identity, scale, i % 2 == 0 ? HedgeLight : Hedge);
        }

        return b.Build(name);
    }
}
