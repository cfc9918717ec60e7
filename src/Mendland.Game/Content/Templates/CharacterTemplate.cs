using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The player character: a heavy, frictionless, undamped rigid body with its rotation locked and
/// moved by position, a solid capsule to walk with and a larger trigger sphere that meets the level's
/// objects, the steering pointer (a separate object), three bag slots on its back, the pick-up counter label above its
/// head and its animator. The object's origin is at its feet.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>The character's name in the scene.</summary>
    public const string Name = "Player";

    /// <summary>Running speed in world units per second.</summary>
    public const float Speed = 6f;

    /// <summary>Radius of the solid capsule.</summary>
    public const float BodyRadius = 0.4f;

    /// <summary>Height of the solid capsule, caps included.</summary>
    public const float BodyHeight = 1.8f;

    /// <summary>Radius of the trigger sphere that meets pieces, hit zones, repairable objects and money bags.</summary>
    public const float ReachRadius = 0.8f;

    /// <summary>Number of bag slots.</summary>
    public const int BagSlots = 3;

    // Heavy next to the props (about 1), so that flying parts do not knock it about.
    private const float Mass = 70f;

    private static readonly Color BodyColor = Color.FromHex("#3D7BD9");
    private static readonly Color SkinColor = Color.FromHex("#F2C9A0");
    private static readonly Color PackColor = Color.FromHex("#8A5A33");

    /// <summary>A template of the character.</summary>
    public static ObjectTemplate Create() => new(Name, Build);

    private static SceneObject Build(Host host)
    {
        var root = host.CreateObject(Name);

        var body = root.AddComponent<PhysicsBody>();
        body.Mass = Mass;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.Locks = BodyLocks.Rotation;
        body.IsPositionDriven = true;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = BodyHeight;
        capsule.Center = new Vector3(0f, BodyHeight / 2f, 0f);
        capsule.Friction = 0f;

        var reach = root.AddComponent<SphereCollider>();
        reach.Radius = ReachRadius;
        reach.Center = new Vector3(0f, BodyHeight / 2f, 0f);
        reach.IsTrigger = true;

        var animator = root.AddComponent<AnimationController>();
        BuildModel(host, root);

        // The pointer stands on its own, so that turning the character does not swing it round.
        var pointer = host.CreateObject("PlayerPointer");

        var bag = new Transform[BagSlots];
        for (var i = 0; i < BagSlots; i++)
        {
            var slot = host.CreateObject("BagPoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root);
            slot.Transform.LocalPosition = new Vector3(0f, 0.75f + (0.3f * i), -0.62f);
            bag[i] = slot.Transform;
        }

        var label = host.CreateObject("DetailCounter", root);
        label.Transform.LocalPosition = new Vector3(0f, BodyHeight + 0.6f, 0f);
        label.Transform.LocalScale = Vector3.Zero;
        var text = label.AddComponent<WorldText>();
        text.FontSize = 0.7f;
        text.Color = Color.FromHex("#FFE14D");

        var player = root.AddComponent<Player>();
        player._playerPointer = pointer.Transform;
        player._speed = Speed;
        player._bagPoints = bag;
        player._detailCounterTextObject = label;
        player._detailCounterText = text;
        player._animator = animator;
        return root;
    }

    // Simple shapes: a body, a head with a nose that shows the heading, and a pack under the bag slots.
    private static void BuildModel(Host host, SceneObject root)
    {
        var model = host.CreateObject("Model", root);
        Part(host, model, "Body", Mesh.Capsule(BodyRadius, 1.3f), new Vector3(0f, 0.65f, 0f), BodyColor);
        Part(host, model, "Head", Mesh.Sphere(0.3f), new Vector3(0f, 1.55f, 0f), SkinColor);
        Part(host, model, "Nose", Mesh.Sphere(0.08f), new Vector3(0f, 1.55f, 0.3f), SkinColor);
        Part(host, model, "Pack", Mesh.Box(new Vector3(0.5f, 0.6f, 0.25f)), new Vector3(0f, 0.95f, -0.42f), PackColor);
    }

    private static void Part(Host host, SceneObject parent, string name, Mesh mesh, Vector3 position, Color color)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
    }
}
