using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The repairable objects: a bench, a windmill, a cart, a well, a fountain and a market stall, each
/// broken until the character brings it enough pieces. The root is tagged "Repairable"; its first
/// collider is the trigger the character walks into, reaching <see cref="TriggerReach"/> beyond the
/// object, and it carries the <see cref="RepairableObject"/>. Children: "Body" (untagged, the solid
/// box, which vanishes with the root's scale), "Model" (a blend-shape mesh of the whole object whose
/// shape 0 at weight 100 moves every part to where it lies broken), for the windmill, the well, the
/// fountain and the stall a part that turns into place with the progress, the repair point inside
/// the object, the stand point in front of it (local −z), the progress bar with its fill pivot, the
/// counter, the glow on the ground and the finish effect.
/// The origin is on the ground.
/// </summary>
public static class RepairableTemplate
{
    /// <summary>The kind of a park bench.</summary>
    public const string Bench = "bench";

    /// <summary>The kind of a windmill whose sails turn into place.</summary>
    public const string Windmill = "windmill";

    /// <summary>The kind of a hand cart.</summary>
    public const string Cart = "cart";

    /// <summary>The kind of a well whose roof settles into place.</summary>
    public const string Well = "well";

    /// <summary>The kind of a stone fountain whose top bowl rights itself.</summary>
    public const string Fountain = "fountain";

    /// <summary>The kind of a market stall whose striped awning swings back into place.</summary>
    public const string Stall = "stall";

    /// <summary>How far the trigger reaches beyond the solid footprint on each side.</summary>
    public const float TriggerReach = 0.7f;

    /// <summary>
    /// How far in front of the footprint (along local −z) the character stands during a hand-over:
    /// just outside the trigger for the character's reach, so that walking in again starts the next one.
    /// </summary>
    public const float StandDistance = 1.6f;

    private static readonly AudioClip FinishSound = AudioClip.Sequence(
        "RepairDone",
        AudioClip.Tone("RepairDone1", 523f, 0.12f, volume: 0.35f, waveform: AudioWaveform.Triangle),
        AudioClip.Tone("RepairDone2", 659f, 0.12f, volume: 0.35f, waveform: AudioWaveform.Triangle),
        AudioClip.Tone("RepairDone3", 784f, 0.3f, volume: 0.35f, waveform: AudioWaveform.Triangle, release: 0.2f));

    // The meshes of each kind, the same in every level: built once and shared by every copy (meshes
    // do not change once built). Keys and values are classes, whose table code the framework
    // carries precompiled (over a pair of values it is compiled at the game's start).
    private static readonly ConcurrentDictionary<string, KindMeshes> s_meshes = new(StringComparer.Ordinal);

    /// <summary>The kinds offered, in the level files' names.</summary>
    public static IReadOnlyList<string> Kinds { get; } = [Bench, Windmill, Cart, Well, Fountain, Stall];

    /// <summary>The scene name of an object of <paramref name="kind"/>: "Repairable" and the kind with a capital.</summary>
    public static string NameOf(string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        return "Repairable" + char.ToUpperInvariant(kind[0]) + kind[1..];
    }

    /// <summary>The solid footprint (x, height, z) of an object of <paramref name="kind"/>.</summary>
    public static Vector3 FootprintOf(string kind) => KindOf(kind).Footprint;

    /// <summary>
    /// A template of an object of <paramref name="kind"/> that <paramref name="countToRepair"/> pieces
    /// repair and that leaves a copy of <paramref name="moneyBag"/> where it stood.
    /// </summary>
    public static ObjectTemplate Create(string kind, int countToRepair, ObjectTemplate moneyBag)
    {
        ArgumentNullException.ThrowIfNull(moneyBag);
        ArgumentOutOfRangeException.ThrowIfLessThan(countToRepair, 1);
        var design = KindOf(kind);
        var name = NameOf(kind);
        var parts = new Material(name);
        var glow = LevelParts.Paint(name + "Glow", new Color(1f, 0.9f, 0.3f, 0.45f), glow: 0.8f);
        glow.Unlit = true;
        var (morph, disc) = s_meshes.GetOrAdd(kind, static (kind, d) => new KindMeshes(
            Morph(NameOf(kind), d.Parts),
            Mesh.Cylinder(MathF.Max(d.Footprint.X, d.Footprint.Z) * 0.75f + 0.4f, 0.02f, 32)), design);
        return new ObjectTemplate(name, host => Build(host, name, design, countToRepair, moneyBag, morph, parts, glow, disc));
    }

    private static SceneObject Build(Host host, string name, KindDesign design, int countToRepair, ObjectTemplate moneyBag, BlendShapeMesh morph, Material paint, Material glow, Mesh disc)
    {
        var f = design.Footprint;
        var root = host.CreateObject(name);
        root.Tag = Player.RepairableTag;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(f.X + (2f * TriggerReach), f.Y + 0.5f, f.Z + (2f * TriggerReach));
        trigger.Center = new Vector3(0f, (f.Y + 0.5f) / 2f, 0f);

        var solid = host.CreateObject("Body", root).AddComponent<BoxCollider>();
        solid.Size = f;
        solid.Center = new Vector3(0f, f.Y / 2f, 0f);

        var model = host.CreateObject("Model", root);
        var renderer = model.AddComponent<BlendShapeRenderer>();
        renderer.Mesh = morph;
        renderer.SharedMaterial = paint;

        Transform? turning = null;
        if (design.Turning is { } t)
        {
            var part = LevelParts.Model(host, "Turning", root, t.Mesh, paint, t.Position);
            part.Transform.LocalEulerAngles = t.Broken;
            turning = part.Transform;
        }

        var repairPoint = host.CreateObject("RepairPoint", root);
        repairPoint.Transform.LocalPosition = new Vector3(0f, f.Y * 0.6f, 0f);
        var standPoint = host.CreateObject("StandPoint", root);
        standPoint.Transform.LocalPosition = new Vector3(0f, 0f, -((f.Z / 2f) + StandDistance));

        // Kept turned to the camera, with its x scale negated, so that the fill grows from the left
        // to the right as the camera sees it from whichever side.
        float top = f.Y + 0.6f;
        var (bar, pivot) = LevelParts.Bar(host, "ProgressBar", root, new Vector3(0f, top, 0f), new Vector2(1.6f, 0.18f), new Color(0.3f, 0.85f, 0.35f));
        bar.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI);
        bar.LocalScale = new Vector3(-1f, 1f, 1f);
        bar.SceneObject.AddComponent<Billboard>();
        var counter = LevelParts.Counter(host, root, new Vector3(0f, top + 0.45f, 0f), "0/" + countToRepair.ToString(CultureInfo.InvariantCulture));
        counter.Color = RepairCounter;

        var glowObject = LevelParts.Model(host, "Glow", root, disc, glow, new Vector3(0f, 0.02f, 0f));
        glowObject.GetComponent<MeshRenderer>()!.CastShadow = false;

        var repairable = root.AddComponent<RepairableObject>();
        repairable.RepaitDetailPoint = repairPoint.Transform;
        repairable.StandPoint = standPoint.Transform;
        repairable._countToRepair = countToRepair;
        repairable._blendshapePart = renderer;
        repairable._healthbar = bar;
        repairable._healthbarPivot = pivot;
        repairable._counterText = counter;
        repairable._moneyBag = moneyBag;
        repairable._finishParticle = FinishEffect(host, root, f.Y * 0.6f);
        repairable._glow = glowObject;
        repairable._needToRotate = turning is not null;
        repairable._objectToRotate = turning!;
        repairable._targetRotate = design.Turning?.Whole ?? Vector3.Zero;
        repairable._currentRepair = 0f;
        return root;
    }

    private static ParticleEffect FinishEffect(Host host, SceneObject root, float height)
    {
        var finishObject = host.CreateObject("FinishEffect", root);
        finishObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var finish = finishObject.AddComponent<ParticleEffect>();
        finish.PlayOnActivation = false;
        finish.Duration = 0.5f;
        finish.BurstCount = 40;
        finish.Rate = 0f;
        finish.Lifetime = new FloatRange(0.7f, 1.2f);
        finish.StartSpeed = new FloatRange(3f, 6f);
        finish.StartSize = new FloatRange(0.12f, 0.25f);
        finish.EndSizeFactor = 0.2f;
        finish.Gravity = 5f;
        finish.Shape = ParticleEmitShape.Hemisphere;
        finish.StartColor = new Color(1f, 0.95f, 0.5f);
        finish.EndColor = new Color(0.4f, 0.9f, 1f, 0f);
        finish.MaxParticles = 60;
        EffectSound.Attach(finishObject, FinishSound, 0.8f);
        return finish;
    }

    // The whole object is the base shape; shape 0 moves every part to its broken pose, so the blend
    // weight 100 − progress shows the object mending as the progress grows.
    private static BlendShapeMesh Morph(string name, BlendPart[] parts)
    {
        var whole = new MeshBuilder();
        var broken = new MeshBuilder();
        foreach (var p in parts)
        {
            whole.Add(p.Mesh, p.Whole.Position, p.Whole.Rotation, Vector3.One, p.Color);
            broken.Add(p.Mesh, p.Broken.Position, p.Broken.Rotation, Vector3.One, p.Color);
        }

        var wholeMesh = whole.Build(name);
        return new BlendShapeMesh(wholeMesh, BlendShape.FromTarget("Broken", wholeMesh, broken.Build(name + "Broken")));
    }

    private static KindDesign KindOf(string kind) => kind switch
    {
        Bench => BenchDesign.Value,
        Windmill => WindmillDesign.Value,
        Cart => CartDesign.Value,
        Well => WellDesign.Value,
        Fountain => FountainDesign.Value,
        Stall => StallDesign.Value,
        _ => throw new ArgumentException($"Unknown repairable kind \"{kind}\"; the kinds are {string.Join(", ", Kinds)}.", nameof(kind)),
    };

    private static Pose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    private static Pose At(float x, float y, float z, Vector3 axis, float radians) => new(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(axis, radians));

    // Pieces delivered count in gold, the colour of what the finished repair pays.
    private static readonly Color RepairCounter = Color.FromHex("#FFD84D");
    private static readonly Color Plank = Color.FromHex("#C98B4F");
    private static readonly Color PlankDark = Color.FromHex("#9A6536");
    private static readonly Color Iron = Color.FromHex("#5A6070");
    private static readonly Color Stone = Color.FromHex("#BDB5A6");
    private static readonly Color StoneDark = Color.FromHex("#9C9486");
    private static readonly Color Cream = Color.FromHex("#F1E6CC");
    private static readonly Color Roof = Color.FromHex("#D65A45");
    private static readonly Color Cloth = Color.FromHex("#FFF7E8");
    private static readonly Color Glass = Color.FromHex("#4F6C8C");
    private static readonly Color Water = Color.FromHex("#3F7FC4");
    private static readonly Color WaterLight = Color.FromHex("#7FC3EA");
    private static readonly Color Awning = Color.FromHex("#E0504A");
    private static readonly Color Apple = Color.FromHex("#D93A34");
    private static readonly Color Pear = Color.FromHex("#C9D65A");
    private static readonly Color Orange = Color.FromHex("#F29A2E");

    private static Quaternion Turn(Vector3 axis, float radians) => Quaternion.CreateFromAxisAngle(axis, radians);

    private static readonly Lazy<KindDesign> BenchDesign = new(() =>
    {
        var seat = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(1.8f, 0.06f, 0.27f)), new Vector3(0f, 0f, -0.15f), Plank)
            .Add(Mesh.Box(new Vector3(1.8f, 0.06f, 0.27f)), new Vector3(0f, 0f, 0.15f), Plank)
            .Add(Mesh.Box(new Vector3(1.7f, 0.06f, 0.5f)), new Vector3(0f, -0.05f, 0f), PlankDark)
            .Build("BenchSeat");
        var back = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(1.8f, 0.18f, 0.06f)), new Vector3(0f, 0.12f, 0f), Plank)
            .Add(Mesh.Box(new Vector3(1.8f, 0.18f, 0.06f)), new Vector3(0f, -0.12f, 0f), Plank)
            .Build("BenchBack");
        var leg = Mesh.Box(new Vector3(0.1f, 0.5f, 0.1f));
        return new KindDesign(new Vector3(2.0f, 1.1f, 0.8f), [
            new BlendPart(seat, null, At(0f, 0.5f, 0f), At(0.1f, 0.3f, 0f, Vector3.UnitZ, 0.35f)),
            new BlendPart(back, null, At(0f, 0.85f, 0.28f), At(0f, 0.08f, 0.6f, Vector3.UnitX, 1.45f)),
            new BlendPart(leg, Iron, At(-0.8f, 0.25f, -0.22f), At(-0.8f, 0.25f, -0.22f)),
            new BlendPart(leg, Iron, At(0.8f, 0.25f, -0.22f), At(1.05f, 0.05f, -0.3f, Vector3.UnitX, 1.57f)),
            new BlendPart(leg, Iron, At(-0.8f, 0.25f, 0.22f), At(-0.8f, 0.25f, 0.22f)),
            new BlendPart(leg, Iron, At(0.8f, 0.25f, 0.22f), At(0.6f, 0.05f, 0.5f, Vector3.UnitZ, 1.57f)),
            new BlendPart(Mesh.Box(new Vector3(0.08f, 0.55f, 0.08f)), Iron, At(-0.8f, 0.78f, 0.3f), At(-1.2f, 0.04f, 0.1f, Vector3.UnitZ, 1.57f)),
            new BlendPart(Mesh.Box(new Vector3(0.08f, 0.55f, 0.08f)), Iron, At(0.8f, 0.78f, 0.3f), At(0.9f, 0.04f, 0.75f, Vector3.UnitX, 1.57f)),
        ], null);
    });

    private static readonly Lazy<KindDesign> WindmillDesign = new(() =>
    {
        var tower = new MeshBuilder()
            .Add(Mesh.Cylinder(0.68f, 2.5f, 20), Vector3.Zero, Cream)
            .Add(Mesh.Cylinder(0.71f, 0.1f, 20), new Vector3(0f, 0.65f, 0f), PlankDark)
            .Build("WindmillTower");
        var socket = Mesh.Cylinder(0.8f, 0.3f, 20);
        var cap = Mesh.Cone(0.88f, 0.9f, 20);
        var door = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(0.5f, 0.8f, 0.08f)), Vector3.Zero, Plank)
            .Add(Mesh.Box(new Vector3(0.56f, 0.08f, 0.1f)), new Vector3(0f, 0.42f, 0f), PlankDark)
            .Build("WindmillDoor");
        var window = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(0.34f, 0.4f, 0.06f)), Vector3.Zero, Glass)
            .Add(Mesh.Box(new Vector3(0.42f, 0.06f, 0.08f)), new Vector3(0f, -0.22f, 0f), PlankDark)
            .Add(Mesh.Box(new Vector3(0.05f, 0.4f, 0.07f)), Vector3.Zero, PlankDark)
            .Build("WindmillWindow");
        var sails = new MeshBuilder().Add(Mesh.Cylinder(0.14f, 0.22f, 12), Vector3.Zero, Turn(Vector3.UnitX, MathF.PI / 2f), Vector3.One, Iron);
        for (var k = 0; k < 4; k++)
        {
            // Each blade: a spar from the hub and a cloth panel beside its outer part.
            var blade = Turn(Vector3.UnitZ, k * MathF.PI / 2f);
            sails.Add(Mesh.Box(new Vector3(0.07f, 1.35f, 0.05f)), Vector3.Transform(new Vector3(0f, 0.72f, -0.02f), blade), blade, Vector3.One, PlankDark);
            sails.Add(Mesh.Box(new Vector3(0.34f, 0.95f, 0.03f)), Vector3.Transform(new Vector3(0.2f, 0.88f, 0f), blade), blade, Vector3.One, Cloth);
        }

        return new KindDesign(new Vector3(1.5f, 3.2f, 1.5f), [
            new BlendPart(socket, StoneDark, At(0f, 0.15f, 0f), At(0f, 0.15f, 0f, Vector3.UnitZ, 0.05f)),
            new BlendPart(tower, null, At(0f, 1.55f, 0f), At(0.1f, 1.2f, 0f, Vector3.UnitZ, 0.12f)),
            new BlendPart(cap, Roof, At(0f, 3.25f, 0f), At(0.95f, 0.45f, 0.6f, Vector3.UnitZ, 1.9f)),
            new BlendPart(door, null, At(0f, 0.55f, -0.7f), At(0.3f, 0.05f, -1.15f, Vector3.UnitX, -1.5f)),
            new BlendPart(window, null, At(0f, 2.05f, -0.68f), At(-0.7f, 0.05f, -1.0f, Vector3.UnitX, -1.55f)),
        ], new TurningPart(sails.Build("WindmillSails"), new Vector3(0f, 2.55f, -0.95f), new Vector3(0f, 0f, 45f), new Vector3(25f, 0f, 100f)));
    });

    private static readonly Lazy<KindDesign> CartDesign = new(() =>
    {
        var bed = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(1.6f, 0.1f, 1.0f)), new Vector3(0f, -0.2f, 0f), PlankDark)
            .Add(Mesh.Box(new Vector3(1.6f, 0.4f, 0.08f)), new Vector3(0f, 0f, -0.46f), Plank)
            .Add(Mesh.Box(new Vector3(1.6f, 0.4f, 0.08f)), new Vector3(0f, 0f, 0.46f), Plank)
            .Add(Mesh.Box(new Vector3(0.08f, 0.4f, 0.84f)), new Vector3(-0.76f, 0f, 0f), Plank)
            .Add(Mesh.Box(new Vector3(0.08f, 0.4f, 0.84f)), new Vector3(0.76f, 0f, 0f), Plank)
            .Add(Mesh.Box(new Vector3(1.64f, 0.06f, 0.1f)), new Vector3(0f, 0.2f, -0.46f), PlankDark)
            .Add(Mesh.Box(new Vector3(1.64f, 0.06f, 0.1f)), new Vector3(0f, 0.2f, 0.46f), PlankDark)
            .Build("CartBed");
        var wheel = new MeshBuilder()
            .Add(Mesh.Cylinder(0.4f, 0.12f, 20), Vector3.Zero, PlankDark)
            .Add(Mesh.Cylinder(0.3f, 0.14f, 20), Vector3.Zero, Plank)
            .Add(Mesh.Cylinder(0.09f, 0.2f, 10), Vector3.Zero, Iron)
            .Build("CartWheel");
        var handle = Mesh.Box(new Vector3(0.08f, 0.08f, 1.0f));
        return new KindDesign(new Vector3(1.8f, 1.1f, 1.3f), [
            new BlendPart(bed, null, At(0f, 0.75f, 0f), At(0.1f, 0.35f, 0f, Vector3.UnitZ, -0.3f)),
            new BlendPart(wheel, null, At(0f, 0.4f, -0.6f, Vector3.UnitX, MathF.PI / 2f), At(-0.4f, 0.06f, -0.9f)),
            new BlendPart(wheel, null, At(0f, 0.4f, 0.6f, Vector3.UnitX, MathF.PI / 2f), At(0f, 0.4f, 0.6f, Vector3.UnitX, MathF.PI / 2f)),
            new BlendPart(handle, Plank, At(-1.1f, 0.8f, 0.3f), At(-1.0f, 0.05f, 0.8f, Axis.Up, 0.6f)),
            new BlendPart(handle, Plank, At(-1.1f, 0.8f, -0.3f), At(-1.3f, 0.05f, -0.2f, Axis.Up, -0.4f)),
        ], null);
    });

    private static readonly Lazy<KindDesign> WellDesign = new(() =>
    {
        var ring = new MeshBuilder()
            .Add(Mesh.Cylinder(0.75f, 0.66f, 24), Vector3.Zero, Stone)
            .Add(Mesh.Cylinder(0.8f, 0.12f, 24), new Vector3(0f, 0.33f, 0f), StoneDark)
            .Add(Mesh.Cylinder(0.6f, 0.02f, 24), new Vector3(0f, 0.4f, 0f), Water)
            .Build("WellRing");
        var post = Mesh.Box(new Vector3(0.12f, 1.4f, 0.12f));
        var beam = new MeshBuilder()
            .Add(Mesh.Cylinder(0.06f, 1.6f, 10), Vector3.Zero, Turn(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, PlankDark)
            .Add(Mesh.Cylinder(0.015f, 0.45f, 6), new Vector3(0.1f, -0.25f, 0f), Cloth)
            .Add(Mesh.Cylinder(0.13f, 0.2f, 12), new Vector3(0.1f, -0.55f, 0f), Plank)
            .Build("WellBeam");
        var roof = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(1.9f, 0.08f, 0.8f)), new Vector3(0f, 0f, -0.3f), Turn(Vector3.UnitX, -0.55f), Vector3.One, Roof)
            .Add(Mesh.Box(new Vector3(1.9f, 0.08f, 0.8f)), new Vector3(0f, 0f, 0.3f), Turn(Vector3.UnitX, 0.55f), Vector3.One, Roof)
            .Add(Mesh.Box(new Vector3(1.95f, 0.1f, 0.1f)), new Vector3(0f, 0.2f, 0f), PlankDark)
            .Build("WellRoof");
        return new KindDesign(new Vector3(1.7f, 2.3f, 1.7f), [
            new BlendPart(ring, null, At(0f, 0.33f, 0f), At(0f, 0.3f, 0f)),
            new BlendPart(post, Plank, At(-0.75f, 1.05f, 0f), At(-0.9f, 0.06f, 0.4f, Vector3.UnitZ, 1.5f)),
            new BlendPart(post, Plank, At(0.75f, 1.05f, 0f), At(0.75f, 0.9f, 0f, Vector3.UnitZ, -0.2f)),
            new BlendPart(beam, null, At(0f, 1.55f, 0f), At(0.5f, 0.14f, -1.0f, Vector3.UnitX, 1.57f)),
        ], new TurningPart(roof, new Vector3(0f, 2.0f, 0f), Vector3.Zero, new Vector3(0f, 30f, 40f)));
    });

    private static readonly Lazy<KindDesign> FountainDesign = new(() =>
    {
        var basin = new MeshBuilder()
            .Add(Mesh.Cylinder(0.95f, 0.5f, 24), Vector3.Zero, Stone)
            .Add(Mesh.Cylinder(1.0f, 0.1f, 24), new Vector3(0f, 0.25f, 0f), StoneDark)
            .Add(Mesh.Cylinder(0.82f, 0.02f, 24), new Vector3(0f, 0.28f, 0f), Water)
            .Build("FountainBasin");
        var pillar = new MeshBuilder()
            .Add(Mesh.Cylinder(0.16f, 1.1f, 12), Vector3.Zero, Stone)
            .Add(Mesh.Cylinder(0.24f, 0.12f, 12), new Vector3(0f, -0.5f, 0f), StoneDark)
            .Add(Mesh.Cylinder(0.22f, 0.1f, 12), new Vector3(0f, 0.5f, 0f), StoneDark)
            .Build("FountainPillar");
        var block = Mesh.Box(new Vector3(0.4f, 0.22f, 0.28f));
        var bowl = new MeshBuilder()
            .Add(Mesh.Cylinder(0.55f, 0.16f, 20), Vector3.Zero, Stone)
            .Add(Mesh.Cylinder(0.45f, 0.02f, 20), new Vector3(0f, 0.08f, 0f), WaterLight)
            .Add(Mesh.Cylinder(0.06f, 0.4f, 8), new Vector3(0f, 0.25f, 0f), StoneDark)
            .Add(Mesh.Sphere(0.12f, 10, 6), new Vector3(0f, 0.5f, 0f), WaterLight)
            .Build("FountainBowl");
        return new KindDesign(new Vector3(2.0f, 2.2f, 2.0f), [
            new BlendPart(basin, null, At(0f, 0.25f, 0f), At(0f, 0.2f, 0f, Vector3.UnitX, 0.06f)),
            new BlendPart(pillar, null, At(0f, 1.05f, 0f), At(0.12f, 0.95f, 0f, Vector3.UnitZ, -0.22f)),
            new BlendPart(block, StoneDark, At(-0.9f, 0.61f, 0.3f, Axis.Up, 1.2f), At(-1.35f, 0.11f, -0.6f, Axis.Up, 0.4f)),
            new BlendPart(block, StoneDark, At(0.75f, 0.61f, -0.6f, Axis.Up, -0.7f), At(1.15f, 0.11f, -1.1f, Axis.Up, 0.2f)),
            new BlendPart(block, StoneDark, At(0.6f, 0.61f, 0.75f, Axis.Up, 0.8f), At(1.3f, 0.11f, 0.9f, Vector3.UnitZ, 0.3f)),
        ], new TurningPart(bowl, new Vector3(0f, 1.7f, 0f), Vector3.Zero, new Vector3(38f, 0f, 24f)));
    });

    private static readonly Lazy<KindDesign> StallDesign = new(() =>
    {
        var counter = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(2.0f, 0.8f, 0.8f)), Vector3.Zero, Plank)
            .Add(Mesh.Box(new Vector3(2.1f, 0.08f, 0.9f)), new Vector3(0f, 0.42f, 0f), PlankDark)
            .Add(Mesh.Box(new Vector3(1.9f, 0.1f, 0.04f)), new Vector3(0f, 0.1f, -0.41f), PlankDark)
            .Build("StallCounter");
        var post = Mesh.Box(new Vector3(0.1f, 2.2f, 0.1f));
        var produce = new MeshBuilder().Add(Mesh.Box(new Vector3(0.5f, 0.16f, 0.4f)), Vector3.Zero, PlankDark);
        var fruit = Mesh.Sphere(0.09f, 8, 5);
        for (var i = 0; i < 6; i++)
        {
            produce.Add(fruit, new Vector3(-0.15f + (0.15f * (i % 3)), 0.12f, -0.08f + (0.16f * (i / 3))), i % 2 == 0 ? Apple : Orange);
        }

        var basket = produce.Build("StallProduce");
        var greens = new MeshBuilder().Add(Mesh.Box(new Vector3(0.5f, 0.16f, 0.4f)), Vector3.Zero, PlankDark);
        for (var i = 0; i < 6; i++)
        {
            greens.Add(fruit, new Vector3(-0.15f + (0.15f * (i % 3)), 0.12f, -0.08f + (0.16f * (i / 3))), Pear);
        }

        var pears = greens.Build("StallPears");
        var awning = new MeshBuilder();
        const int Stripes = 6;
        for (var k = 0; k < Stripes; k++)
        {
            float x = -1.1f + ((k + 0.5f) * 2.2f / Stripes);
            awning.Add(Mesh.Box(new Vector3(2.2f / Stripes, 0.05f, 1.3f)), new Vector3(x, 0f, 0f), Turn(Vector3.UnitX, -0.28f), Vector3.One, k % 2 == 0 ? Awning : Cloth);
            awning.Add(Mesh.Box(new Vector3(2.2f / Stripes, 0.18f, 0.04f)), new Vector3(x, -0.26f, -0.63f), k % 2 == 0 ? Cloth : Awning);
        }

        return new KindDesign(new Vector3(2.2f, 2.4f, 1.2f), [
            new BlendPart(counter, null, At(0f, 0.4f, 0f), At(0.1f, 0.3f, 0.1f, Vector3.UnitZ, 0.12f)),
            new BlendPart(post, Plank, At(-1.0f, 1.1f, -0.45f), At(-1.3f, 0.06f, -0.9f, Vector3.UnitX, 1.57f)),
            new BlendPart(post, Plank, At(1.0f, 1.1f, -0.45f), At(1.0f, 1.0f, -0.45f, Vector3.UnitZ, -0.15f)),
            new BlendPart(post, Plank, At(-1.0f, 1.2f, 0.45f), At(-1.0f, 1.1f, 0.45f, Vector3.UnitZ, 0.1f)),
            new BlendPart(post, Plank, At(1.0f, 1.2f, 0.45f), At(1.5f, 0.06f, 0.7f, Vector3.UnitZ, 1.57f)),
            new BlendPart(basket, null, At(-0.45f, 0.9f, 0f), At(-0.6f, 0.1f, -1.0f, Axis.Up, 0.5f)),
            new BlendPart(pears, null, At(0.45f, 0.9f, 0f), At(0.8f, 0.1f, -1.1f, Vector3.UnitZ, 0.4f)),
        ], new TurningPart(awning.Build("StallAwning"), new Vector3(0f, 2.25f, 0f), Vector3.Zero, new Vector3(-30f, 0f, -28f)));
    });

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    // A part of the blend-shape model in its whole and broken poses, in one colour or, without one,
    // in its own vertex colours.
    private sealed record BlendPart(Mesh Mesh, Color? Color, Pose Whole, Pose Broken);

    // A part that turns, in local Euler angles in degrees, from its broken angles to its whole ones.
    private sealed record TurningPart(Mesh Mesh, Vector3 Position, Vector3 Whole, Vector3 Broken);

    private sealed record KindDesign(Vector3 Footprint, BlendPart[] Parts, TurningPart? Turning);

    private sealed record KindMeshes(BlendShapeMesh Morph, Mesh Disc);
}
