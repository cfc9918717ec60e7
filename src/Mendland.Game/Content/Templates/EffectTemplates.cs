using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The one-shot effects the game manager places: the strike splash, the money-bag burst and the
/// prize that rises above a collected bag. Each plays its sound once on creation (the effects their
/// particles too); the game manager destroys the effects' copies a few seconds later.
/// </summary>
public static class EffectTemplates
{
    /// <summary>The splash's name.</summary>
    public const string HitSplashName = "HitSplash";

    /// <summary>The burst's name.</summary>
    public const string MoneyBurstName = "MoneyBurst";

    /// <summary>The prize's name.</summary>
    public const string PrizeName = "MoneyPrize";

    private static readonly AudioClip SplashSound = AudioClip.Noise("HitThud", 0.22f, volume: 0.6f, decay: 18f, brightness: 0.25f, seed: 3);

    // A bright rising pair of notes as the prize pops up over the burst.
    private static readonly AudioClip PrizeSound = AudioClip.Sequence(
        "PrizeCoin",
        AudioClip.Tone("PrizeCoin1", 1318f, 0.07f, volume: 0.22f, waveform: AudioWaveform.Square, release: 0.03f),
        AudioClip.Tone("PrizeCoin2", 1976f, 0.22f, volume: 0.2f, waveform: AudioWaveform.Square, release: 0.18f));

    private static readonly AudioClip BurstSound = AudioClip.Mix(
        "MoneyChime",
        AudioClip.Tone("MoneyChime1", 1046f, 0.35f, volume: 0.25f, release: 0.25f),
        AudioClip.Tone("MoneyChime2", 1568f, 0.45f, volume: 0.2f, release: 0.35f));

    /// <summary>A puff of dust and splinters where a strike knocks a part off.</summary>
    public static ObjectTemplate HitSplash() => new(HitSplashName, host =>
    {
        var root = host.CreateObject(HitSplashName);
        var effect = root.AddComponent<ParticleEffect>();
        effect.Duration = 0.3f;
        effect.BurstCount = 18;
        effect.Rate = 0f;
        effect.Lifetime = new FloatRange(0.3f, 0.6f);
        effect.StartSpeed = new FloatRange(2f, 4f);
        effect.StartSize = new FloatRange(0.1f, 0.22f);
        effect.EndSizeFactor = 0.3f;
        effect.Gravity = 6f;
        effect.Shape = ParticleEmitShape.Sphere;
        effect.StartColor = new Color(0.95f, 0.85f, 0.65f);
        effect.EndColor = new Color(0.7f, 0.55f, 0.35f, 0f);
        effect.MaxParticles = 18;
        root.AddComponent<AudioSource>().Clip = SplashSound;
        return root;
    });

    /// <summary>A fountain of gold sparks above a collected money bag.</summary>
    public static ObjectTemplate MoneyBurst() => new(MoneyBurstName, host =>
    {
        var root = host.CreateObject(MoneyBurstName);
        var effect = root.AddComponent<ParticleEffect>();
        effect.Duration = 0.4f;
        effect.BurstCount = 30;
        effect.Rate = 0f;
        effect.Lifetime = new FloatRange(0.6f, 1.0f);
        effect.StartSpeed = new FloatRange(3f, 6f);
        effect.StartSize = new FloatRange(0.1f, 0.2f);
        effect.EndSizeFactor = 0.4f;
        effect.Gravity = 5f;
        effect.Shape = ParticleEmitShape.Hemisphere;
        effect.StartColor = new Color(1f, 0.85f, 0.2f);
        effect.EndColor = new Color(1f, 0.95f, 0.6f, 0f);
        effect.MaxParticles = 30;
        root.AddComponent<AudioSource>().Clip = BurstSound;
        return root;
    });

    // The prize's coins, built once and shared by every level's prize.
    private static readonly Lazy<Mesh> s_prizeCoins = new(() =>
    {
        var gold = new Color(1f, 0.8f, 0.15f);
        var coin = Mesh.Cylinder(0.35f, 0.07f, 24);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new MeshBuilder()
            .Add(coin, new Vector3(0f, 0f, 0f), face, Vector3.One, gold)
            .Add(coin, new Vector3(0.05f, 0f, 0.08f), face, Vector3.One, new Color(0.95f, 0.72f, 0.1f))
            .Add(Mesh.Box(new Vector3(0.08f, 0.34f, 0.02f)), new Vector3(0f, 0f, -0.045f), new Color(0.85f, 0.6f, 0.05f))
            .Build("PrizeCoins");
    });

    /// <summary>The prize: a short stack of gold coins with its face turned to the camera's side, ringing as it appears.</summary>
    public static ObjectTemplate Prize()
    {
        var stack = s_prizeCoins.Value;
        var shine = LevelParts.Paint("PrizeGold", Color.White, glow: 0.3f);
        return new ObjectTemplate(PrizeName, host =>
        {
            var root = host.CreateObject(PrizeName);
            LevelParts.Model(host, "Coins", root, stack, shine, Vector3.Zero);
            root.AddComponent<AudioSource>().Clip = PrizeSound;
            return root;
        });
    }
}
