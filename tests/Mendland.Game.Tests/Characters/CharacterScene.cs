using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Characters;

/// <summary>
/// A headless scene with a ground whose top is at y = 0, the character standing on it, a camera
/// object with its controller and a game manager; stepped one physics step per frame.
/// </summary>
internal sealed class CharacterScene : IDisposable
{
    public const float Step = Host.PhysicsStep;

    public CharacterScene(Vector3? start = null, int seed = 1)
    {
        Test = new GameTestHost(seed: seed);
        var ground = Host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var camera = Host.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 12f, -10f);
        CameraAnimator = camera.AddComponent<AnimationController>();
        Camera = camera.AddComponent<CameraControl>();

        GameManager = Host.CreateObject("GameManager").AddComponent<GameManager>();
        GameManager._moneyBagParticle = new ObjectTemplate("MoneyBurst", h => h.CreateObject("MoneyBurst"));
        GameManager._moneyPrize = new ObjectTemplate("MoneyPrize", h => h.CreateObject("MoneyPrize"));
        GameManager._hitSplashParticle = new ObjectTemplate("HitSplash", h => h.CreateObject("HitSplash"));

        Character = Host.Instantiate(CharacterTemplate.Create(), start ?? Vector3.Zero);
        Player = Character.GetComponent<Player>()!;
        Body = Character.GetComponent<PhysicsBody>()!;
        Animator = Character.GetComponent<AnimationController>()!;
        Steps(5);
    }

    public GameTestHost Test { get; }

    public Host Host => Test.Host;

    public SceneObject Character { get; }

    public Player Player { get; }

    public PhysicsBody Body { get; }

    public AnimationController Animator { get; }

    public Transform Pointer => Player._playerPointer;

    public CameraControl Camera { get; }

    public AnimationController CameraAnimator { get; }

    public GameManager GameManager { get; }

    public Vector3 Position => Character.Transform.Position;

    public float Heading => Character.Transform.EulerAngles.Y;

    public IReadOnlyList<string> DebugLines => Test.Services.Debug.Lines;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count) => Host.Frames(count, Step);

    /// <summary>Drags the joystick by <paramref name="delta"/> for <paramref name="steps"/> physics steps, the way the joystick does.</summary>
    public void Drag(Vector3 delta, int steps, float force = 1f)
    {
        var driver = Character.GetComponent<DragDriver>() ?? Character.AddComponent<DragDriver>();
        driver.Delta = delta;
        driver.Force = force;
        driver.Active = true;
        Steps(steps);
        driver.Active = false;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Sends a drag to the game manager in every physics step while active, as the joystick does.</summary>
internal sealed class DragDriver : Component
{
    public Vector3 Delta { get; set; }

    public float Force { get; set; }

    public bool Active { get; set; }

    protected override void OnPhysicsStep()
    {
        if (Active)
        {
            GameManager.Instance!.ControlMovePanel(Delta, Force);
        }
    }
}
