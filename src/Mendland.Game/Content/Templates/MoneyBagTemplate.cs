using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The money bag that a repaired object leaves behind: a root tagged "MoneyBag" on the ground whose
/// first collider is a trigger sphere around the bag. Its first child "Coins" is the small part that
/// vanishes at once when the character collects the bag (a few coins spilt beside the sack and the
/// soft sparkle over it); its second child "Bag" is the sack with a tied neck and a coin sign, which
/// then swells and shrinks away with the root. The bag pops with a soft plop when it first shows:
/// the repaired object makes it inactive at once and switches it on as it pops out.
/// </summary>
public static class MoneyBagTemplate
{
    /// <summary>The template's name, also the name of its copies.</summary>
    public const string Name = "MoneyBag";

    /// <summary>Radius of the trigger sphere.</summary>
    public const float TriggerRadius = 0.7f;

    // A short low "plop" falling in pitch.
    private static readonly AudioClip AppearSound = AudioClip.Tone("MoneyBagPop", 420f, 0.12f, volume: 0.3f, waveform: AudioWaveform.Triangle, endFrequency: 220f, release: 0.06f);

    private sealed record BagMeshes(Mesh Sack, Mesh Spilt);

    // The bag's meshes are the same in every level: built once, shared by every copy (a class: the
    // framework carries the lazy value's code precompiled for classes, not for a pair of values).
    private static readonly Lazy<BagMeshes> s_meshes = new(() =>
    {
        var cloth = new Color(0.62f, 0.45f, 0.25f);
        var sack = new MeshBuilder()
            .Add(Mesh.Sphere(0.42f, 20, 10), new Vector3(0f, 0.42f, 0f), Quaternion.Identity, new Vector3(1f, 0.9f, 1f), cloth)
            .Add(Mesh.Cylinder(0.12f, 0.14f, 12), new Vector3(0f, 0.84f, 0f), cloth)
            .Add(Mesh.Cone(0.2f, 0.16f, 12), new Vector3(0f, 0.98f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), Vector3.One, cloth)
            .Add(Mesh.Cylinder(0.14f, 0.04f, 16), new Vector3(0f, 0.45f, -0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One, new Color(1f, 0.82f, 0.2f))
            .Build("MoneySack");
        var gold = new Color(1f, 0.82f, 0.2f);
        var tilted = Quaternion.CreateFromAxisAngle(Axis.Forward, 0.5f) * Quaternion.CreateFromAxisAngle(Axis.Up, 0.4f);
        var spilt = new MeshBuilder()
            .Add(Mesh.Cylinder(0.13f, 0.04f, 16), new Vector3(0.46f, 0.02f, -0.16f), gold)
            .Add(Mesh.Cylinder(0.13f, 0.04f, 16), new Vector3(0.48f, 0.065f, -0.14f), gold)
            .Add(Mesh.Cylinder(0.13f, 0.04f, 16), new Vector3(-0.44f, 0.1f, -0.22f), tilted, Vector3.One, gold)
            .Add(Mesh.Cylinder(0.11f, 0.04f, 16), new Vector3(0.12f, 0.02f, -0.52f), gold)
            .Build("MoneyCoins");
        return new BagMeshes(sack, spilt);
    });

    /// <summary>A template of the money bag.</summary>
    public static ObjectTemplate Create()
    {
        var (sack, spilt) = s_meshes.Value;
        var paint = new Material("MoneySack");

        return new ObjectTemplate(Name, host =>
        {
            var root = host.CreateObject(Name);
            root.Tag = Player.MoneyBagTag;
            var trigger = root.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = TriggerRadius;
            trigger.Center = new Vector3(0f, 0.5f, 0f);

            var pop = root.AddComponent<AudioSource>();
            pop.Clip = AppearSound;
            pop.PlayOnActivation = false;
            root.AddComponent<SoundOnFirstShow>();
            var coins = LevelParts.Model(host, "Coins", root, spilt, paint, Vector3.Zero);
            LevelParts.Model(host, "Bag", root, sack, paint, Vector3.Zero);
            var sparkleObject = host.CreateObject("Sparkle", coins);
            sparkleObject.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            var sparkle = sparkleObject.AddComponent<ParticleEffect>();
            sparkle.Looping = true;
            sparkle.Rate = 6f;
            sparkle.Lifetime = new FloatRange(0.5f, 0.9f);
            sparkle.StartSpeed = new FloatRange(0.3f, 0.8f);
            sparkle.StartSize = new FloatRange(0.05f, 0.1f);
            sparkle.EmitRadius = 0.4f;
            sparkle.StartColor = new Color(1f, 0.9f, 0.4f);
            sparkle.EndColor = new Color(1f, 0.9f, 0.4f, 0f);
            sparkle.MaxParticles = 12;
            return root;
        });
    }
}

/// <summary>Plays the object's audio source once, when the object first takes part in the scene (its first frame live).</summary>
public sealed class SoundOnFirstShow : Component
{
    protected override void OnStart() => GetComponent<AudioSource>()?.Play();
}
