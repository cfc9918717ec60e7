using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Level;

/// <summary>
/// A headless scene for the level objects: a ground whose top is at y = 0, a camera object with its
/// controller, a game manager with the real effect templates and the character (standing at the given
/// place, out of the way by default). Frames are one physics
/// step long. The scene has run a few frames when it is ready.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public const float Step = Host.PhysicsStep;

    public LevelScene(Vector3? characterAt = null, int seed = 1)
    {
        Test = new GameTestHost(seed: seed);
        var ground = Host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var camera = Host.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 12f, -20f);
        camera.AddComponent<AnimationController>();
        Camera = camera.AddComponent<CameraControl>();

        GameManager = Host.CreateObject("GameManager").AddComponent<GameManager>();
        GameManager._moneyBagParticle = EffectTemplates.MoneyBurst();
        GameManager._moneyPrize = EffectTemplates.Prize();
        GameManager._hitSplashParticle = EffectTemplates.HitSplash();

        Character = Host.Instantiate(CharacterTemplate.Create(), characterAt ?? new Vector3(0f, 0f, -30f));
        Player = Character.GetComponent<Player>()!;
        Animator = Character.GetComponent<AnimationController>()!;
        Steps(3);
    }

    public GameTestHost Test { get; }

    public Host Host => Test.Host;

    public CameraControl Camera { get; }

    public GameManager GameManager { get; }

    public SceneObject Character { get; }

    public Player Player { get; }

    public AnimationController Animator { get; }

    public float Time => Host.GameTime;

    public IReadOnlyList<string> DebugLines => Test.Services.Debug.Lines;

    /// <summary>
    /// Places a copy of <paramref name="template"/> at <paramref name="position"/>, lets
    /// <paramref name="designer"/> change its designer fields, and lets it start.
    /// </summary>
    public SceneObject Place(ObjectTemplate template, Vector3 position, Action<SceneObject>? designer = null)
    {
        var copy = Host.Instantiate(template, position);
        designer?.Invoke(copy);
        Steps(1);
        return copy;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count) => Host.Frames(count, Step);

    /// <summary>Runs one-step frames for <paramref name="seconds"/> of game time (rounded to whole steps).</summary>
    public void Run(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>Runs one-step frames until the game time has reached <paramref name="time"/> seconds.</summary>
    public void RunTo(float time)
    {
        while (Host.GameTime < time - 1e-4f)
        {
            Host.Frame(Step);
        }
    }

    /// <summary>Runs one-step frames until <paramref name="condition"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> condition, float limit, string what)
    {
        float end = Host.GameTime + limit;
        while (!condition())
        {
            Assert.True(Host.GameTime < end, $"{what}: not seen within {limit} s (at {Time} s)");
            Host.Frame(Step);
        }
    }

    public void Dispose() => Test.Dispose();
}
