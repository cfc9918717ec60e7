using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The breakable props: a crate, a barrel, a rock pile, a stack of hay bales and a woodpile, each built for a given health with two
/// model parts per unit of health, stacked so that every strike takes the top two off. Each prop is
/// a root tagged "Destroyable" whose first collider is the hit-zone trigger (reaching
/// <see cref="HitReach"/> beyond the prop, so that a character standing beside it strikes it) and
/// which carries the <see cref="DestroyableObject"/>; an untagged child "Body" with the solid walk
/// collider; a child "Model" holding the parts (each with a kinematic rigid body and a solid box of
/// its own, so that a knocked-off part lands and tumbles); a looping alive effect; the health bar
/// with its fill pivot; and the counter. The origin is on the ground.
/// </summary>
public static class BreakablePropTemplate
{
    // The hammer of the screen's icon, small enough to sit beside a counter.
    private static readonly Sprite StrikeIcon = new("StrikeCounter", SpriteShape.Hammer, Color.FromHex("#E8EEF7"), new Vector2(128f))
    {
        DetailColor = Color.FromHex("#8A5A2B"),
        PixelsPerUnit = 128f / 0.75f,
    };

    /// <summary>The kind of a wooden crate, in layers split into left and right halves.</summary>
    public const string Crate = "crate";

    /// <summary>The kind of a barrel, in hooped rings split into front and back halves of staves.</summary>
    public const string Barrel = "barrel";

    /// <summary>The kind of a pile of rocks, heaped in a mound.</summary>
    public const string Rock = "rock";

    /// <summary>The kind of a stack of straw bales, each layer two bales bound with twine.</summary>
    public const string HayBale = "haybale";

    /// <summary>The kind of a woodpile, each layer two logs laid crosswise on the one below.</summary>
    public const string Woodpile = "woodpile";

    /// <summary>How far the hit zone reaches beyond the prop's solid footprint on each side.</summary>
    public const float HitReach = 0.6f;

    /// <summary>Height of the hit-zone trigger.</summary>
    public const float HitHeight = 2f;

    /// <summary>The largest health a prop is built for (the level files allow no more).</summary>
    public const int MaxHealth = 10;

    // Every prop stands in this footprint (x, height, z), whatever its health.
    private static readonly Vector3 Footprint = new(1.1f, 1.1f, 1.1f);

    /// <summary>The kinds offered, in the level files' names.</summary>
    public static IReadOnlyList<string> Kinds { get; } = [Crate, Barrel, Rock, HayBale, Woodpile];

    /// <summary>The scene name of a prop of <paramref name="kind"/>: "Breakable" and the kind with a capital.</summary>
    public static string NameOf(string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        return "Breakable" + char.ToUpperInvariant(kind[0]) + kind[1..];
    }

    /// <summary>
    /// A template of a prop of <paramref name="kind"/> that <paramref name="health"/> strikes destroy,
    /// each throwing <paramref name="piecesPerHit"/> copies of <paramref name="detail"/>, and that
    /// regrows <paramref name="respawnTime"/> seconds after the destroying strike.
    /// </summary>
    public static ObjectTemplate Create(string kind, int health, int piecesPerHit, float respawnTime, ObjectTemplate detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        ArgumentOutOfRangeException.ThrowIfLessThan(health, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(health, MaxHealth);
        ArgumentOutOfRangeException.ThrowIfLessThan(piecesPerHit, 1);
        if (!(respawnTime >= 0f) || !float.IsFinite(respawnTime))
        {
            throw new ArgumentOutOfRangeException(nameof(respawnTime), respawnTime, "A respawn time is a finite number of seconds, at least 0.");
        }

        if (kind is not (Crate or Barrel or Rock or HayBale or Woodpile))
        {
            throw new ArgumentException($"Unknown breakable kind \"{kind}\"; the kinds are {string.Join(", ", Kinds)}.", nameof(kind));
        }

        // The parts of a kind and health are the same in every level: built once, shared by every copy.
        var parts = s_parts.GetOrAdd(new PartsKey(kind, health), static key => key.Kind switch
        {
            Crate => CrateParts(key.Health),
            Barrel => BarrelParts(key.Health),
            HayBale => HayParts(key.Health),
            Woodpile => WoodpileParts(key.Health),
            _ => RockParts(key.Health),
        });
        var material = new Material(NameOf(kind));
        var name = NameOf(kind);
        return new ObjectTemplate(name, host => Build(host, name, health, piecesPerHit, respawnTime, detail, material, parts));
    }

    // Keyed by a class, whose table code the framework carries precompiled (over a pair of values
    // it is compiled at the game's start).
    private static readonly ConcurrentDictionary<PartsKey, PartDesign[]> s_parts = new();

    private sealed record PartsKey(string Kind, int Health);

    private static SceneObject Build(Host host, string name, int health, int piecesPerHit, float respawnTime, ObjectTemplate detail, Material material, PartDesign[] designs)
    {
        var root = host.CreateObject(name);
        root.Tag = Player.DestroyableTag;

        var hit = root.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Size = new Vector3(Footprint.X + (2f * HitReach), HitHeight, Footprint.Z + (2f * HitReach));
        hit.Center = new Vector3(0f, HitHeight / 2f, 0f);

        var walk = host.CreateObject("Body", root).AddComponent<BoxCollider>();
        walk.Size = Footprint;
        walk.Center = new Vector3(0f, Footprint.Y / 2f, 0f);

        var model = host.CreateObject("Model", root);
        var parts = new SceneObject[designs.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var s = designs[i];
            var part = LevelParts.Model(host, "Part" + i.ToString(CultureInfo.InvariantCulture), model, s.Mesh, material, s.Position);
            part.Transform.LocalRotation = s.Rotation;
            var body = part.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            body.Mass = 2f;
            body.AngularDrag = 2f;
            var partCollider = part.AddComponent<BoxCollider>();
            partCollider.Size = s.ColliderSize;
            partCollider.CollisionGroup = CollisionGroups.PropParts;
            parts[i] = part;
        }

        CollisionGroups.Apply(host);

        var alive = host.CreateObject("AliveEffect", root);
        alive.Transform.LocalPosition = new Vector3(0f, Footprint.Y, 0f);
        var sparkle = alive.AddComponent<ParticleEffect>();
        sparkle.Looping = true;
        sparkle.Duration = 2f;
        sparkle.Rate = 3f;
        sparkle.Lifetime = new FloatRange(0.8f, 1.4f);
        sparkle.StartSpeed = new FloatRange(0.2f, 0.5f);
        sparkle.StartSize = new FloatRange(0.06f, 0.12f);
        sparkle.EmitRadius = Footprint.X / 2f;
        sparkle.StartColor = new Color(1f, 1f, 0.7f, 0.9f);
        sparkle.EndColor = new Color(1f, 1f, 0.7f, 0f);
        sparkle.MaxParticles = 12;

        float top = Footprint.Y + 0.7f;
        var (bar, pivot) = LevelParts.Bar(host, "HealthBar", root, new Vector3(0f, top, 0f), new Vector2(1.2f, 0.16f), new Color(0.95f, 0.35f, 0.25f));

        // The prop turns its bar to the camera at each strike; between strikes the camera moves on.
        bar.SceneObject.AddComponent<Billboard>();
        var total = (health * piecesPerHit).ToString(CultureInfo.InvariantCulture);
        var counter = LevelParts.Counter(host, root, new Vector3(0f, top + 0.4f, 0f), total + "/" + total);

        // Strikes left read as white beside a hammer, unlike the gold count of pieces on a broken object.
        LevelParts.CounterIcon(host, counter, StrikeIcon, counter.Text);

        var prop = root.AddComponent<DestroyableObject>();
        prop._modelParts = parts;
        prop._currentHealth = health;
        prop._countOfDetailPerHit = piecesPerHit;
        prop._detailTemplate = detail;
        prop._hitCollider = hit;
        prop._walkCollider = walk;
        prop._aliveParticle = alive;
        prop._respawnTime = respawnTime;
        prop._healthbar = bar;
        prop._healthbarPivot = pivot;
        prop._counterText = counter;
        return root;
    }

    // Layers from the bottom up, each split into a left and a right half with a darker rim.
    private static PartDesign[] CrateParts(int health)
    {
        var wood = new Color(0.8f, 0.58f, 0.32f);
        var rim = new Color(0.58f, 0.38f, 0.2f);
        float h = Footprint.Y / health;
        var size = new Vector3(Footprint.X / 2f, h, Footprint.Z);
        var half = new MeshBuilder()
            .Add(Mesh.Box(size * new Vector3(0.98f, 0.96f, 1f)), Vector3.Zero, wood)
            .Add(Mesh.Box(new Vector3(size.X, Math.Min(0.08f, h * 0.3f), size.Z + 0.02f)), new Vector3(0f, (h / 2f) - Math.Min(0.04f, h * 0.15f), 0f), rim)
            .Build("CrateHalf");
        var parts = new PartDesign[2 * health];
        for (var layer = 0; layer < health; layer++)
        {
            float y = (h * layer) + (h / 2f);
            parts[2 * layer] = new PartDesign(half, new Vector3(-size.X / 2f, y, 0f), Quaternion.Identity, size);
            parts[(2 * layer) + 1] = new PartDesign(half, new Vector3(size.X / 2f, y, 0f), Quaternion.Identity, size);
        }

        return parts;
    }

    // Rings from the bottom up, each split into a back and a front half of staves with a hoop.
    private static PartDesign[] BarrelParts(int health)
    {
        var stave = new Color(0.7f, 0.45f, 0.25f);
        var hoop = new Color(0.35f, 0.35f, 0.38f);
        float h = Footprint.Y / health;
        float r = Footprint.X / 2f;
        var b = new MeshBuilder();
        const int Staves = 6;
        for (var k = 0; k < Staves; k++)
        {
            // Half a ring on the +z side, the staves standing on the arc.
            float a = (k + 0.5f) * MathF.PI / Staves;
            var turn = Quaternion.CreateFromAxisAngle(Axis.Up, (MathF.PI / 2f) - a);
            b.Add(Mesh.Box(new Vector3(0.28f, h * 0.96f, 0.08f)), new Vector3(r * 0.9f * MathF.Cos(a), 0f, r * 0.9f * MathF.Sin(a)), turn, Vector3.One, stave);
            b.Add(Mesh.Box(new Vector3(0.29f, Math.Min(0.06f, h * 0.25f), 0.09f)), new Vector3(r * 0.92f * MathF.Cos(a), h * 0.3f, r * 0.92f * MathF.Sin(a)), turn, Vector3.One, hoop);
        }

        var half = b.Build("BarrelHalf");
        var size = new Vector3(Footprint.X, h, Footprint.Z / 2f);
        var parts = new PartDesign[2 * health];
        for (var ring = 0; ring < health; ring++)
        {
            float y = (h * ring) + (h / 2f);
            var back = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI);
            parts[2 * ring] = new PartDesign(half, new Vector3(0f, y, 0f), back, size);
            parts[(2 * ring) + 1] = new PartDesign(half, new Vector3(0f, y, 0f), Quaternion.Identity, size);
        }

        return parts;
    }

    // A mound of rough chunks: rings of chunks that narrow as they rise, the last ones on top.
    private static PartDesign[] RockParts(int health)
    {
        int n = 2 * health;
        var grey = new Color(0.6f, 0.6f, 0.62f);
        var dark = new Color(0.48f, 0.48f, 0.5f);
        float height = Footprint.Y;
        float s = Math.Clamp(1.6f / MathF.Sqrt(n), 0.35f, 0.8f);
        var chunk = new MeshBuilder()
            .Add(Mesh.Sphere(0.5f * s, 10, 6), Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.75f, 0.9f), grey)
            .Add(Mesh.Sphere(0.3f * s, 8, 5), new Vector3(0.15f * s, 0.12f * s, 0.1f * s), Quaternion.Identity, new Vector3(1f, 0.7f, 1f), dark)
            .Build("RockChunk");
        var parts = new PartDesign[n];
        for (var i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : i / (float)(n - 1);
            float radius = (Footprint.X / 2f) * (1f - t) * 0.8f;
            float angle = i * 2.4f;
            float y = (s * 0.35f) + (t * (height - (s * 0.7f)));
            var at = new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
            parts[i] = new PartDesign(chunk, at, Quaternion.CreateFromAxisAngle(Axis.Up, angle), new Vector3(s, 0.75f * s, 0.9f * s));
        }

        return parts;
    }

    // Layers of straw from the bottom up, each two bales side by side with two bands of twine,
    // every other layer turned a quarter so the stack reads as bales rather than one block.
    private static PartDesign[] HayParts(int health)
    {
        var straw = new Color(0.93f, 0.8f, 0.4f);
        var strawDark = new Color(0.82f, 0.66f, 0.3f);
        var twine = new Color(0.55f, 0.4f, 0.22f);
        float h = Footprint.Y / health;
        var size = new Vector3(Footprint.X / 2f, h, Footprint.Z);
        var bale = new MeshBuilder()
            .Add(Mesh.Box(size * new Vector3(0.94f, 0.94f, 0.97f)), Vector3.Zero, straw)
            .Add(Mesh.Box(size * new Vector3(0.97f, 0.5f, 0.93f)), new Vector3(0f, -h * 0.2f, 0f), strawDark)
            .Add(Mesh.Box(new Vector3(size.X * 0.98f, h * 0.97f, 0.05f)), new Vector3(0f, 0f, -size.Z * 0.22f), twine)
            .Add(Mesh.Box(new Vector3(size.X * 0.98f, h * 0.97f, 0.05f)), new Vector3(0f, 0f, size.Z * 0.22f), twine)
            .Build("HayBale");
        return CrossedLayers(bale, health, size);
    }

    // Logs from the bottom up, two to a layer and each layer laid across the one below, with pale
    // cut ends so the pile reads as firewood.
    private static PartDesign[] WoodpileParts(int health)
    {
        var bark = new Color(0.5f, 0.33f, 0.2f);
        var cut = new Color(0.9f, 0.76f, 0.52f);
        float h = Footprint.Y / health;
        float r = Math.Min(h * 0.5f, Footprint.X / 4f) * 0.95f;
        float length = Footprint.Z;
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var log = new MeshBuilder()
            .Add(Mesh.Cylinder(r, length * 0.98f, 12), Vector3.Zero, along, Vector3.One, bark)
            .Add(Mesh.Cylinder(r * 0.82f, length, 12), Vector3.Zero, along, Vector3.One, cut)
            .Build("WoodpileLog");
        return CrossedLayers(log, health, new Vector3(2f * r, 2f * r, length));
    }

    // Two copies of a part to a layer, side by side along x on the even layers and along z on the
    // odd ones (turned a quarter), so that every layer lies across the one below it.
    private static PartDesign[] CrossedLayers(Mesh mesh, int health, Vector3 colliderSize)
    {
        float h = Footprint.Y / health;
        float offset = Footprint.X / 4f;
        var quarter = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2f);
        var parts = new PartDesign[2 * health];
        for (var layer = 0; layer < health; layer++)
        {
            // Each part rests on the bottom of its layer, however much of the layer it fills.
            float y = (h * layer) + (colliderSize.Y / 2f);
            bool turned = layer % 2 == 1;
            var rotation = turned ? quarter : Quaternion.Identity;
            var first = turned ? new Vector3(0f, y, -offset) : new Vector3(-offset, y, 0f);
            parts[2 * layer] = new PartDesign(mesh, first, rotation, colliderSize);
            parts[(2 * layer) + 1] = new PartDesign(mesh, new Vector3(-first.X, y, -first.Z), rotation, colliderSize);
        }

        return parts;
    }

    private sealed record PartDesign(Mesh Mesh, Vector3 Position, Quaternion Rotation, Vector3 ColliderSize);
}
