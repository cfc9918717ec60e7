using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The repairable objects: a bench, a windmill, a cart and a well, each broken until the character
/// brings it enough pieces. The root is tagged "Repairable"; its first collider is the trigger the
/// character walks into, reaching <see cref="TriggerReach"/> beyond the object, and it carries the
/// <see cref="RepairableObject"/>. Children: "Body" (untagged, the solid box, which vanishes with the
/// root's scale), "Model" (a blend-shape mesh of the whole object whose shape 0 at weight 100 moves
/// every part to where it lies broken), for the windmill and the well a part that turns into place
/// with the progress, the repair point inside the object, the stand point in front of it (local −z),
/// the progress bar with its fill pivot, the counter, the glow on the ground and the finish effect.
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

    /// <summary>The kinds offered, in the level files' names.</summary>
    public static IReadOnlyList<string> Kinds { get; } = [Bench, Windmill, Cart, Well];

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
        var disc = Mesh.Cylinder(MathF.Max(design.Footprint.X, design.Footprint.Z) * 0.75f + 0.4f, 0.02f, 32);
        var morph = Morph(name, design.Parts);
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
        Bench => BenchSpec.Value,
        Windmill => WindmillSpec.Value,
        Cart => CartSpec.Value,
        Well => WellSpec.Value,
        _ => throw new ArgumentException($"Unknown repairable kind \"{kind}\"; the kinds are {string.Join(", ", Kinds)}.", nameof(kind)),
    };

    private static Pose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    private static Pose At(float x, float y, float z, Vector3 axis, float radians) => new(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(axis, radians));

    private static readonly Color Plank = new(0.75f, 0.5f, 0.28f);
    private static readonly Color Iron = new(0.35f, 0.35f, 0.4f);
    private static readonly Color Stone = new(0.68f, 0.66f, 0.62f);
    private static readonly Color Roof = new(0.75f, 0.3f, 0.25f);
    private static readonly Color Cloth = new(0.95f, 0.93f, 0.85f);

    private static readonly Lazy<KindDesign> BenchSpec = new(() =>
    {
        var seat = Mesh.Box(new Vector3(1.8f, 0.12f, 0.6f));
        var back = Mesh.Box(new Vector3(1.8f, 0.45f, 0.1f));
        var leg = Mesh.Box(new Vector3(0.1f, 0.5f, 0.1f));
        return new KindDesign(new Vector3(2.0f, 1.1f, 0.8f), [
            new BlendPart(seat, Plank, At(0f, 0.5f, 0f), At(0.1f, 0.3f, 0f, Vector3.UnitZ, 0.35f)),
            new BlendPart(back, Plank, At(0f, 0.85f, 0.28f), At(0f, 0.08f, 0.6f, Vector3.UnitX, 1.45f)),
            new BlendPart(leg, Iron, At(-0.8f, 0.25f, -0.22f), At(-0.8f, 0.25f, -0.22f)),
            new BlendPart(leg, Iron, At(0.8f, 0.25f, -0.22f), At(1.05f, 0.05f, -0.3f, Vector3.UnitX, 1.57f)),
            new BlendPart(leg, Iron, At(-0.8f, 0.25f, 0.22f), At(-0.8f, 0.25f, 0.22f)),
            new BlendPart(leg, Iron, At(0.8f, 0.25f, 0.22f), At(0.6f, 0.05f, 0.5f, Vector3.UnitZ, 1.57f)),
        ], null);
    });

    private static readonly Lazy<KindDesign> WindmillSpec = new(() =>
    {
        var tower = Mesh.Cylinder(0.7f, 2.6f, 16);
        var cap = Mesh.Cone(0.85f, 0.8f, 16);
        var door = Mesh.Box(new Vector3(0.5f, 0.8f, 0.08f));
        var sails = new MeshBuilder()
            .Add(Mesh.Cylinder(0.12f, 0.2f, 10), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One, Iron)
            .Add(Mesh.Box(new Vector3(0.25f, 2.6f, 0.04f)), Vector3.Zero, Cloth)
            .Add(Mesh.Box(new Vector3(2.6f, 0.25f, 0.04f)), Vector3.Zero, Cloth)
            .Build("WindmillSails");
        return new KindDesign(new Vector3(1.5f, 3.2f, 1.5f), [
            new BlendPart(tower, Stone, At(0f, 1.3f, 0f), At(0f, 1.1f, 0f, Vector3.UnitZ, 0.08f)),
            new BlendPart(cap, Roof, At(0f, 3.0f, 0f), At(0.9f, 0.45f, 0.6f, Vector3.UnitZ, 1.9f)),
            new BlendPart(door, Plank, At(0f, 0.4f, -0.72f), At(0.3f, 0.05f, -1.1f, Vector3.UnitX, -1.5f)),
        ], new TurningPart(sails, new Vector3(0f, 2.5f, -0.8f), new Vector3(0f, 0f, 45f), new Vector3(25f, 0f, 100f)));
    });

    private static readonly Lazy<KindDesign> CartSpec = new(() =>
    {
        var bed = Mesh.Box(new Vector3(1.6f, 0.5f, 1.0f));
        var wheel = Mesh.Cylinder(0.4f, 0.12f, 16);
        var handle = Mesh.Box(new Vector3(0.08f, 0.08f, 1.0f));
        return new KindDesign(new Vector3(1.8f, 1.1f, 1.3f), [
            new BlendPart(bed, Plank, At(0f, 0.75f, 0f), At(0.1f, 0.35f, 0f, Vector3.UnitZ, -0.3f)),
            new BlendPart(wheel, Iron, At(0f, 0.4f, -0.6f, Vector3.UnitX, MathF.PI / 2f), At(-0.4f, 0.06f, -0.9f)),
            new BlendPart(wheel, Iron, At(0f, 0.4f, 0.6f, Vector3.UnitX, MathF.PI / 2f), At(0f, 0.4f, 0.6f, Vector3.UnitX, MathF.PI / 2f)),
            new BlendPart(handle, Plank, At(-1.1f, 0.8f, 0.3f), At(-1.0f, 0.05f, 0.8f, Axis.Up, 0.6f)),
            new BlendPart(handle, Plank, At(-1.1f, 0.8f, -0.3f), At(-1.3f, 0.05f, -0.2f, Axis.Up, -0.4f)),
        ], null);
    });

    private static readonly Lazy<KindDesign> WellSpec = new(() =>
    {
        var ring = Mesh.Cylinder(0.75f, 0.7f, 20);
        var post = Mesh.Box(new Vector3(0.12f, 1.4f, 0.12f));
        var beam = Mesh.Box(new Vector3(1.6f, 0.1f, 0.1f));
        var roof = new MeshBuilder()
            .Add(Mesh.Box(new Vector3(1.9f, 0.08f, 0.8f)), new Vector3(0f, 0f, -0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f), Vector3.One, Roof)
            .Add(Mesh.Box(new Vector3(1.9f, 0.08f, 0.8f)), new Vector3(0f, 0f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.55f), Vector3.One, Roof)
            .Build("WellRoof");
        return new KindDesign(new Vector3(1.7f, 2.3f, 1.7f), [
            new BlendPart(ring, Stone, At(0f, 0.35f, 0f), At(0f, 0.3f, 0f)),
            new BlendPart(post, Plank, At(-0.75f, 1.05f, 0f), At(-0.9f, 0.06f, 0.4f, Vector3.UnitZ, 1.5f)),
            new BlendPart(post, Plank, At(0.75f, 1.05f, 0f), At(0.75f, 0.9f, 0f, Vector3.UnitZ, -0.2f)),
            new BlendPart(beam, Plank, At(0f, 1.7f, 0f), At(0.5f, 0.06f, -0.9f, Axis.Up, 0.7f)),
        ], new TurningPart(roof, new Vector3(0f, 2.0f, 0f), Vector3.Zero, new Vector3(0f, 30f, 40f)));
    });

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    private sealed record BlendPart(Mesh Mesh, Color Color, Pose Whole, Pose Broken);

    // A part that turns, in local Euler angles in degrees, from its broken angles to its whole ones.
    private sealed record TurningPart(Mesh Mesh, Vector3 Position, Vector3 Whole, Vector3 Broken);

    private sealed record KindDesign(Vector3 Footprint, BlendPart[] Parts, TurningPart? Turning);
}
