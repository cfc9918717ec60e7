using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.UI;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;

namespace Mendland.Game.Tests.Hud;

/// <summary>
/// A headless game scene "Game" with a ground, the game manager, a character that turns but does not
/// run (so that the drag it receives can be read off its steering pointer), and the screen. It is
/// loaded through the scene manager, so the finish panel's Next reloads it.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    public const double Step = Host.PhysicsStep;

    public ScreenScene(int level = 1, int money = 0, int ftue = 1, int sound = 1, int vibrate = 1, int seed = 1, int width = 1080, int height = 1920)
    {
        Test = new GameTestHost(
            [new("Level", level), new("Money", money), new("FTUE", ftue), new("Sound", sound), new("Vibrate", vibrate)],
            seed);
        Host.Pointer.SetScreenSize(width, height);
        Host.Scenes.Register(GameScenes.Game, Build);
        Host.Scenes.LoadNow(GameScenes.Game);
    }

    public GameTestHost Test { get; }

    public Host Host => Test.Host;

    /// <summary>The screen of the scene built last.</summary>
    public ScreenObjects Screen { get; private set; } = null!;

    public UI UI => Screen.UI;

    public UIControlScript Joystick => Screen.Joystick;

    public Player Player { get; private set; } = null!;

    public GameManager GameManager { get; private set; } = null!;

    public int Builds { get; private set; }

    /// <summary>Publishes an analytics facade that survives reloads, without running its boot steps.</summary>
    public SDK PublishSdk()
    {
        var holder = Host.CreateObject("SDK");
        holder.SetActive(false);
        holder.KeepAcrossLoads();
        var sdk = holder.AddComponent<SDK>();
        sdk.Publish();
        return sdk;
    }

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count) => Host.Frames(count, Step);

    /// <summary>Runs frames of one physics step each until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds) => Host.Advance(seconds, Step);

    /// <summary>Presses and releases at the same point, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        Host.Pointer.Press(at);
        Steps(1);
        Host.Pointer.Release(at);
        Steps(1);
    }

    /// <summary>The window pixel at the centre of an element's rectangle.</summary>
    public static Vector2 CentreOf(SceneObject element)
    {
        var (min, max) = Bounds(element);
        return (min + max) / 2f;
    }

    /// <summary>An element's rectangle on screen, in window pixels.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(SceneObject element)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        element.GetComponent<UIRect>()!.GetScreenCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    public void Dispose() => Test.Dispose();

    private void Build(Host host)
    {
        Builds++;
        var ground = host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);

        GameManager = host.CreateObject("GameManager").AddComponent<GameManager>();
        GameManager._moneyBagParticle = new ObjectTemplate("MoneyBurst", h => h.CreateObject("MoneyBurst"));
        GameManager._moneyPrize = new ObjectTemplate("MoneyPrize", h => h.CreateObject("MoneyPrize"));
        GameManager._hitSplashParticle = new ObjectTemplate("HitSplash", h => h.CreateObject("HitSplash"));

        var character = host.Instantiate(CharacterTemplate.Create(), Vector3.Zero);
        Player = character.GetComponent<Player>()!;
        Player._speed = 0f;

        Screen = ScreenBuilder.Build(host);
    }
}
