using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Flow;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The player character: a heavy, frictionless, undamped rigid body with its rotation locked and
/// moved by position, a solid capsule to walk with and a larger trigger sphere that meets the level's
/// objects, the steering pointer (a separate object), three bag slots on its back behind the pack,
/// the pick-up counter label above its head, the model of a repair worker with a hammer, and its
/// animator, whose <see cref="CharacterGraph"/> runs and swings the model's parts. The object's
/// origin is at its feet.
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

    /// <summary>Where the body (torso, head and arms) rests above the character's feet; the legs hang from here.</summary>
    private static readonly Vector3 BodyRest = new(0f, 0.6f, 0f);

    // A repair worker: overalls over a shirt and a hard hat in the colours of the outfit worn (the
    // first outfit: blue overalls, an orange shirt, a yellow hat), brown boots and a teal canvas
    // rucksack on the back under the bag slots (a colour no carried piece has).
    private static readonly Color Skin = Color.FromHex("#F7CBA4");
    private static readonly Color Cheek = Color.FromHex("#F49A8C");
    private static readonly Color Eye = Color.FromHex("#2B2B3A");
    private static readonly Color Boot = Color.FromHex("#6B4430");
    private static readonly Color Pack = Color.FromHex("#2FA39A");
    private static readonly Color PackFlap = Color.FromHex("#22807A");
    private static readonly Color Handle = Color.FromHex("#C08A55");
    private static readonly Color HammerHead = Color.FromHex("#8F9AAE");

    // The meshes of each outfit, built when the outfit is first worn.
    private static readonly Lazy<CharacterMeshes>[] Meshes =
        [.. Workshop.Outfits.Select(o => new Lazy<CharacterMeshes>(() => BuildMeshes(o)))];

    /// <summary>A template of the character in the first outfit, running at <see cref="Speed"/>.</summary>
    public static ObjectTemplate Create() => Create(0, Speed);

    /// <summary>A template of the character in outfit <paramref name="outfit"/> (see <see cref="Workshop.Outfits"/>), running at <paramref name="speed"/>.</summary>
    public static ObjectTemplate Create(int outfit, float speed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(outfit);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(outfit, Meshes.Length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        return new(Name, host => Build(host, Meshes[outfit].Value, speed));
    }

    private static SceneObject Build(Host host, CharacterMeshes meshes, float speed)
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
        animator.SetLayerWeight(CharacterGraph.StrikeLayer, 0.5f);
        var rig = BuildModel(host, root, meshes);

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
        player._speed = speed;
        player._bagPoints = bag;
        player._detailCounterTextObject = label;
        player._detailCounterText = text;
        player._animator = animator;
        animator.Graph = new CharacterGraph(rig);
        return root;
    }

    // The model: legs hanging from the hips, and the body above them with the head, the arms (the
    // right one holding the hammer) and the pack. Every moving part turns about its own joint.
    private static CharacterRig BuildModel(Host host, SceneObject root, CharacterMeshes m)
    {
        var paint = new Material("Character");
        var model = host.CreateObject("Model", root);
        var leftLeg = Part(host, model, "LeftLeg", m.Leg, new Vector3(-0.16f, 0.64f, 0f), paint);
        var rightLeg = Part(host, model, "RightLeg", m.Leg, new Vector3(0.16f, 0.64f, 0f), paint);
        var body = Part(host, model, "Body", m.Body, BodyRest, paint);
        var leftArm = Part(host, body, "LeftArm", m.Arm, new Vector3(-0.41f, 0.64f, 0f), paint);
        var rightArm = Part(host, body, "RightArm", m.Arm, new Vector3(0.41f, 0.64f, 0f), paint);
        Part(host, rightArm, "Hammer", m.Hammer, Vector3.Zero, paint);
        return new CharacterRig(root.Transform, body.Transform, BodyRest, leftArm.Transform, rightArm.Transform, leftLeg.Transform, rightLeg.Transform);
    }

    private static SceneObject Part(Host host, SceneObject parent, string name, Mesh mesh, Vector3 position, Material paint)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = paint;
        return part;
    }

    // The model is built twice: with every round part's segments as below, and with about two
    // thirds of them, which a window draws while the character is small on the screen (each
    // coarse mesh knows how far it strays from the round shapes, see Mesh.Coarse).
    private static CharacterMeshes BuildMeshes(Outfit outfit)
    {
        var fine = BuildMeshes(outfit, new Rounds(coarse: false));
        var coarse = BuildMeshes(outfit, new Rounds(coarse: true));
        return new CharacterMeshes(
            fine.Body.WithCoarse(coarse.Body, coarse.BodyDeviation),
            fine.Leg.WithCoarse(coarse.Leg, coarse.LegDeviation),
            fine.Arm.WithCoarse(coarse.Arm, coarse.ArmDeviation),
            fine.Hammer);
    }

    private static ModelMeshes BuildMeshes(Outfit outfit, Rounds round)
    {
        var overalls = outfit.Overalls;
        var overallsLight = Color.Lerp(overalls, Color.White, 0.28f);
        var shirt = outfit.Shirt;
        var helmet = outfit.Hat;
        var ridge = Color.Lerp(helmet, Color.Black, 0.08f);
        var flat = Quaternion.Identity;
        var body = new MeshBuilder()
            .Add(round.Capsule(0.34f, 0.82f), new Vector3(0f, 0.38f, 0f), overalls)
            .Add(Mesh.Box(new Vector3(0.3f, 0.18f, 0.06f)), new Vector3(0f, 0.42f, 0.3f), overallsLight)
            .Add(Mesh.Box(new Vector3(0.07f, 0.3f, 0.05f)), new Vector3(-0.15f, 0.6f, 0.27f), overallsLight)
            .Add(Mesh.Box(new Vector3(0.07f, 0.3f, 0.05f)), new Vector3(0.15f, 0.6f, 0.27f), overallsLight)
            .Add(round.Sphere(0.3f, 20, 10, 1.12f), new Vector3(0f, 0.66f, 0f), flat, new Vector3(1.12f, 0.5f, 1.05f), shirt)
            .Add(round.Sphere(0.36f, 24, 14), new Vector3(0f, 0.95f, 0.02f), Skin)
            .Add(round.Sphere(0.055f, 10, 6), new Vector3(-0.12f, 0.93f, 0.35f), Eye)
            .Add(round.Sphere(0.055f, 10, 6), new Vector3(0.12f, 0.93f, 0.35f), Eye)
            .Add(round.Sphere(0.018f, 6, 4), new Vector3(-0.105f, 0.95f, 0.4f), Color.White)
            .Add(round.Sphere(0.018f, 6, 4), new Vector3(0.135f, 0.95f, 0.4f), Color.White)
            .Add(round.Sphere(0.06f, 10, 6), new Vector3(-0.21f, 0.85f, 0.29f), flat, new Vector3(1f, 0.7f, 0.5f), Cheek)
            .Add(round.Sphere(0.06f, 10, 6), new Vector3(0.21f, 0.85f, 0.29f), flat, new Vector3(1f, 0.7f, 0.5f), Cheek)
            .Add(round.Sphere(0.065f, 10, 6), new Vector3(0f, 0.88f, 0.38f), Skin)
            .Add(round.Sphere(0.385f, 24, 12), new Vector3(0f, 1.12f, 0.02f), flat, new Vector3(1f, 0.72f, 1f), helmet)
            .Add(round.Cylinder(0.43f, 0.04f, 24), new Vector3(0f, 1.1f, 0.07f), helmet)
            .Add(Mesh.Box(new Vector3(0.06f, 0.05f, 0.5f)), new Vector3(0f, 1.36f, 0.02f), ridge)
            .Add(Mesh.Box(new Vector3(0.5f, 0.55f, 0.28f)), new Vector3(0f, 0.45f, -0.42f), Pack)
            .Add(Mesh.Box(new Vector3(0.54f, 0.2f, 0.32f)), new Vector3(0f, 0.68f, -0.43f), PackFlap)
            .Add(Mesh.Box(new Vector3(0.1f, 0.1f, 0.04f)), new Vector3(0f, 0.56f, -0.6f), helmet)
            .Add(Mesh.Box(new Vector3(0.36f, 0.18f, 0.06f)), new Vector3(0f, 0.3f, -0.58f), PackFlap)
            .Build("CharacterBody");
        float bodyDeviation = round.TakeDeviation();

        var leg = new MeshBuilder()
            .Add(round.Capsule(0.13f, 0.7f), new Vector3(0f, -0.2f, 0f), overalls)
            .Add(round.Sphere(0.16f, 16, 8, 1.35f), new Vector3(0f, -0.52f, 0.05f), flat, new Vector3(1f, 0.7f, 1.35f), Boot)
            .Build("CharacterLeg");
        float legDeviation = round.TakeDeviation();

        var arm = new MeshBuilder()
            .Add(round.Capsule(0.1f, 0.46f), new Vector3(0f, -0.18f, 0f), shirt)
            .Add(round.Sphere(0.115f, 14, 8), new Vector3(0f, -0.44f, 0f), Skin)
            .Build("CharacterArm");
        float armDeviation = round.TakeDeviation();

        // The hammer leaves the fist forward and a little down, so that it is held ready with the arm
        // hanging and lands its head in front when the arm comes down.
        var hand = new Vector3(0f, -0.44f, 0f);
        var along = Vector3.Normalize(new Vector3(0f, -0.8f, 0.6f));
        var hammer = new MeshBuilder()
            .Add(Mesh.Cylinder(0.04f, 0.6f, 10), hand + (along * 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(along.Z, along.Y)), Vector3.One, Handle)
            .Add(Mesh.Box(new Vector3(0.17f, 0.36f, 0.17f)), hand + (along * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(along.Z, along.Y) + (MathF.PI / 2f)), Vector3.One, HammerHead)
            .Build("Hammer");
        return new ModelMeshes(body, leg, arm, hammer, bodyDeviation, legDeviation, armDeviation);
    }

    private sealed record CharacterMeshes(Mesh Body, Mesh Leg, Mesh Arm, Mesh Hammer);

    private sealed record ModelMeshes(Mesh Body, Mesh Leg, Mesh Arm, Mesh Hammer, float BodyDeviation, float LegDeviation, float ArmDeviation);

    /// <summary>
    /// Makes the model's round parts with the segments given, or with about two thirds of them
    /// when coarse, and keeps the largest distance by which a part built so far strays from its
    /// round shape (<paramref name="coarse"/> or not): a side of a polygon of n segments lies
    /// inside the circle by r (1 − cos(π / n)); a sphere's rings, a half circle, count as twice
    /// their number around, a capsule's cap, a quarter circle, as four times, and a cell between
    /// two rings lies inside by at most the sum of the two.
    /// </summary>
    private sealed class Rounds(bool coarse)
    {
        private float _deviation;

        /// <summary>The largest deviation of the parts made since the last call, in the parts' units.</summary>
        public float TakeDeviation()
        {
            float d = _deviation;
            _deviation = 0f;
            return d;
        }

        /// <summary>A sphere; <paramref name="stretch"/> is the largest factor its part is scaled by.</summary>
        public Mesh Sphere(float radius, int segments, int rings, float stretch = 1f)
        {
            segments = Fewer(segments);
            rings = Fewer(rings);
            Note(radius * stretch, segments, 2 * rings);
            return Mesh.Sphere(radius, segments, rings);
        }

        public Mesh Capsule(float radius, float height)
        {
            // The library's own defaults: 24 around and 8 rings in each cap, a quarter circle.
            int segments = Fewer(24);
            int ringsPerCap = Fewer(8);
            Note(radius, segments, 4 * ringsPerCap);
            return Mesh.Capsule(radius, height, segments, ringsPerCap);
        }

        public Mesh Cylinder(float radius, float height, int segments)
        {
            segments = Fewer(segments);
            Note(radius, segments, 0);
            return Mesh.Cylinder(radius, height, segments);
        }

        private int Fewer(int count) => coarse ? Math.Max(3, (int)MathF.Ceiling(count * 2f / 3f)) : count;

        // A cell between two rings strays by about the sum of the two directions' deviations, never more.
        private void Note(float radius, int around, int along) =>
            _deviation = MathF.Max(_deviation, Mesh.ChordDeviation(radius, around) + (along > 0 ? Mesh.ChordDeviation(radius, along) : 0f));
    }
}
