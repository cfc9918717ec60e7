using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The detail piece that breakable props throw out: a root tagged "Detail" with the piece's rigid
/// body (kinematic, rotation locked so that it lands upright), its take trigger as the first collider
/// (off until the piece is collectable) and the <see cref="Detail"/> component; an untagged child
/// "Ground" with the solid box it lands with (off until the throw); and three alternative models — a
/// gear, a plank and a bolt — each with its trail (child 0, off) and its marker (child 1), a
/// hovering arrow.
/// </summary>
public static class DetailTemplate
{
    /// <summary>The template's name, also the name of its copies.</summary>
    public const string Name = "Detail";

    /// <summary>Radius of the take trigger.</summary>
    public const float TakeRadius = 0.45f;

    /// <summary>Side of the ground box; the piece rests with its origin this far above the ground, halved.</summary>
    public const float GroundSize = 0.3f;

    private static readonly AudioClip TrailSound = AudioClip.Noise("DetailWhoosh", 0.25f, volume: 0.25f, decay: 10f, brightness: 0.9f, seed: 7);

    // The piece's meshes are the same in every level: built once, shared by every copy.
    private static readonly Lazy<(string Name, Mesh Mesh, Color Trail)[]> s_models = new(() =>
    [
        ("Gear", Shown(GearMesh()), new Color(1f, 0.75f, 0.3f)),
        ("Plank", Shown(PlankMesh()), new Color(0.9f, 0.6f, 0.35f)),
        ("Bolt", Shown(BoltMesh()), new Color(0.75f, 0.85f, 1f)),
    ]);

    private static readonly Lazy<Mesh> s_arrow = new(() =>
        new MeshBuilder().Add(Mesh.Cone(0.12f, 0.25f, 12), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), Vector3.One).Build("MarkerArrow"));

    /// <summary>A template of the detail piece.</summary>
    public static ObjectTemplate Create()
    {
        var models = s_models.Value;
        var paint = new Material("DetailPaint");
        var marker = LevelParts.Paint("DetailMarker", new Color(1f, 0.9f, 0.2f), glow: 0.6f);
        marker.Unlit = true;
        var arrow = s_arrow.Value;

        return new ObjectTemplate(Name, host =>
        {
            var root = host.CreateObject(Name);
            root.Tag = Player.DetailTag;

            var body = root.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = 0.5f;
            body.Locks = BodyLocks.Rotation;

            var take = root.AddComponent<SphereCollider>();
            take.Radius = TakeRadius;
            take.IsTrigger = true;
            take.Enabled = false;

            var groundObject = host.CreateObject("Ground", root);
            var ground = groundObject.AddComponent<BoxCollider>();
            ground.Size = new Vector3(GroundSize);
            ground.Friction = 0.8f;
            ground.Enabled = false;
            ground.CollisionGroup = CollisionGroups.Pieces;
            CollisionGroups.Apply(host);

            var modelObjects = new SceneObject[models.Length];
            for (var i = 0; i < models.Length; i++)
            {
                var model = LevelParts.Model(host, models[i].Name, root, models[i].Mesh, paint, Vector3.Zero);
                Trail(host, model, models[i].Trail);
                LevelParts.Model(host, "Marker", model, arrow, marker, new Vector3(0f, 0.6f, 0f)).SetActive(false);
                modelObjects[i] = model;
            }

            var detail = root.AddComponent<Detail>();
            detail._models = modelObjects;
            detail._rb = body;
            detail._groundCollider = ground;
            detail._takeCollider = take;
            return root;
        });
    }

    // The models are drawn a quarter larger than they are built, so that a piece on the grass reads
    // from the moving view; the largest (the bolt's head) still rests on the ground box.
    private static Mesh Shown(Mesh mesh) => mesh.Transformed(Matrix4x4.CreateScale(1.25f));

    private static void Trail(Host host, SceneObject model, Color color)
    {
        var trail = host.CreateObject("Trail", model);
        var effect = trail.AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.Rate = 40f;
        effect.Lifetime = new FloatRange(0.2f, 0.35f);
        effect.StartSpeed = new FloatRange(0f, 0.3f);
        effect.StartSize = new FloatRange(0.12f, 0.18f);
        effect.EndSizeFactor = 0f;
        effect.StartColor = color;
        effect.EndColor = color.WithAlpha(0f);
        effect.Shape = ParticleEmitShape.Sphere;
        effect.MaxParticles = 24;
        var sound = trail.AddComponent<AudioSource>();
        sound.Clip = TrailSound;
        sound.Volume = 0.5f;
        trail.SetActive(false);
    }

    private static Mesh GearMesh()
    {
        var metal = new Color(0.95f, 0.7f, 0.2f);
        var b = new MeshBuilder().Add(Mesh.Cylinder(0.18f, 0.1f, 16), Vector3.Zero, Quaternion.Identity, Vector3.One, metal);
        for (var k = 0; k < 6; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Axis.Up, k * MathF.PI / 3f);
            var at = Vector3.Transform(new Vector3(0.21f, 0f, 0f), turn);
            b.Add(Mesh.Box(new Vector3(0.09f, 0.1f, 0.08f)), at, turn, Vector3.One, metal);
        }

        return b.Build("Gear");
    }

    private static Mesh PlankMesh() =>
        new MeshBuilder()
            .Add(Mesh.Box(new Vector3(0.5f, 0.08f, 0.16f)), Vector3.Zero, new Color(0.72f, 0.48f, 0.26f))
            .Add(Mesh.Box(new Vector3(0.04f, 0.09f, 0.04f)), new Vector3(0.18f, 0f, 0f), new Color(0.4f, 0.4f, 0.45f))
            .Build("Plank");

    private static Mesh BoltMesh() =>
        new MeshBuilder()
            .Add(Mesh.Cylinder(0.06f, 0.34f, 12), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, new Color(0.7f, 0.75f, 0.8f))
            .Add(Mesh.Cylinder(0.12f, 0.08f, 6), new Vector3(-0.17f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, new Color(0.55f, 0.6f, 0.68f))
            .Build("Bolt");
}
