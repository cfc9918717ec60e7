using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The level's ground, its border and the scenery without behaviour (trees, bushes, fences and
/// flowers), built from the engine's generated shapes. Meshes are made once and shared.
/// </summary>
public static class SceneryTemplates
{
    /// <summary>Height of the low border wall that keeps the character on the ground.</summary>
    public const float BorderHeight = 0.6f;

    private static readonly Color Bark = Color.FromHex("#8A5A3B");
    private static readonly Color Leaves = Color.FromHex("#3F9B4A");
    private static readonly Color LeavesLight = Color.FromHex("#5DB85A");
    private static readonly Color Wood = Color.FromHex("#C89B63");
    private static readonly Color Stone = Color.FromHex("#B9B3A6");

    private static readonly Lazy<Mesh> s_tree = new(() => new MeshBuilder()
        .Add(Mesh.Cylinder(0.22f, 1.6f), new Vector3(0, 0.8f, 0), Bark)
        .Add(Mesh.Sphere(1.1f), new Vector3(0, 2.3f, 0), Leaves)
        .Add(Mesh.Sphere(0.75f), new Vector3(0.55f, 2.9f, 0.2f), LeavesLight)
        .Add(Mesh.Sphere(0.7f), new Vector3(-0.5f, 2.75f, -0.25f), LeavesLight)
        .Build("Tree"));

    private static readonly Lazy<Mesh> s_bush = new(() => new MeshBuilder()
        .Add(Mesh.Sphere(0.6f), new Vector3(0, 0.45f, 0), Leaves)
        .Add(Mesh.Sphere(0.45f), new Vector3(0.5f, 0.35f, 0.1f), LeavesLight)
        .Add(Mesh.Sphere(0.42f), new Vector3(-0.45f, 0.33f, -0.1f), LeavesLight)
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
        .Add(Mesh.Cylinder(0.03f, 0.4f), new Vector3(0, 0.2f, 0), Leaves)
        .Add(Mesh.Sphere(0.14f), new Vector3(0, 0.42f, 0), Color.FromHex("#FFD54A"))
        .Add(Mesh.Sphere(0.12f), new Vector3(0.14f, 0.42f, 0), Color.FromHex("#F06C9B"))
        .Add(Mesh.Sphere(0.12f), new Vector3(-0.14f, 0.42f, 0), Color.FromHex("#F06C9B"))
        .Add(Mesh.Sphere(0.12f), new Vector3(0, 0.42f, 0.14f), Color.FromHex("#F06C9B"))
        .Add(Mesh.Sphere(0.12f), new Vector3(0, 0.42f, -0.14f), Color.FromHex("#F06C9B"))
        .Build("Flower"));

    /// <summary>
    /// The ground: a thin static box whose top is at y = 0, coloured by the layout, with a low
    /// stone border around it that stops the character at the edge.
    /// </summary>
    public static SceneObject BuildGround(Host host, Vector2 size, Color color)
    {
        ArgumentNullException.ThrowIfNull(host);
        var ground = host.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X + 4, 1f, size.Y + 4);
        box.Center = new Vector3(0, -0.5f, 0);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(new Vector3(size.X + 4, 1f, size.Y + 4), "Ground").Transformed(Matrix4x4.CreateTranslation(0, -0.5f, 0));
        renderer.SharedMaterial = new Material("Ground", color);
        renderer.CastShadow = false;

        var edge = new Material("Border", Stone);
        AddBorder(host, ground, "BorderNorth", new Vector3(0, 0, (size.Y / 2) + 0.5f), new Vector3(size.X + 2, BorderHeight, 1), edge);
        AddBorder(host, ground, "BorderSouth", new Vector3(0, 0, -(size.Y / 2) - 0.5f), new Vector3(size.X + 2, BorderHeight, 1), edge);
        AddBorder(host, ground, "BorderEast", new Vector3((size.X / 2) + 0.5f, 0, 0), new Vector3(1, BorderHeight, size.Y), edge);
        AddBorder(host, ground, "BorderWest", new Vector3(-(size.X / 2) - 0.5f, 0, 0), new Vector3(1, BorderHeight, size.Y), edge);
        return ground;
    }

    /// <summary>A piece of scenery of the given kind ("tree", "bush", "fence" or "flower").</summary>
    public static SceneObject BuildDecoration(Host host, string kind, Vector3 position, float yaw, float scale)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (mesh, solid) = kind switch
        {
            "tree" => (s_tree.Value, new Vector3(0.6f, 2f, 0.6f)),
            "bush" => (s_bush.Value, new Vector3(1.6f, 0.8f, 1.0f)),
            "fence" => (s_fence.Value, new Vector3(4.3f, 1f, 0.2f)),
            "flower" => (s_flower.Value, Vector3.Zero),
            _ => throw new ArgumentException($"There is no scenery of the kind '{kind}'.", nameof(kind)),
        };

        var o = host.CreateObject(kind);
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = SharedPlain;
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

    private static void AddBorder(Host host, SceneObject ground, string name, Vector3 centre, Vector3 size, Material material)
    {
        var wall = host.CreateObject(name, ground);
        wall.Transform.LocalPosition = centre + new Vector3(0, size.Y / 2, 0);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size, name);
        renderer.SharedMaterial = material;
    }
}
