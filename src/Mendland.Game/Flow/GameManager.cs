using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Characters;
using Mendland.Game.Tween;

namespace Mendland.Game.Flow;

/// <summary>
/// The state of the level being played. At creation it publishes itself and reads the level
/// number and the sound and vibration switches from the stored settings; before its first frame it
/// reports the level start. During play it relays the joystick to the character, holds the flag that
/// play has begun, and shows the money-bag burst with its rising prize and the strike splash.
/// </summary>
public sealed class GameManager : Component, IDigestContributor
{
    // Effect copies are destroyed this long after they were made; the effects finish well within it.
    private const float EffectLifetime = 3.0f;

    /// <summary>Particle effect shown above a collected money bag (set in the scene).</summary>
    internal ObjectTemplate _moneyBagParticle = null!;

    /// <summary>Prize model that pops up and rises above a collected money bag (set in the scene).</summary>
    internal ObjectTemplate _moneyPrize = null!;

    /// <summary>Particle effect shown where a strike knocks a part off a breakable object (set in the scene).</summary>
    internal ObjectTemplate _hitSplashParticle = null!;

    private static readonly HostSlot<GameManager> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static GameManager? Instance => s_instance.Current;

    /// <summary>Number of the level being played, counted from 1 (0 when the setting was never written).</summary>
    public int Level { get; set; }

    /// <summary>Play has begun (the start button was pressed).</summary>
    public bool IsGame { get; set; }

    /// <summary>Haptic taps are on.</summary>
    public bool Vibrate { get; set; }

    /// <summary>Sound is on.</summary>
    public bool Sound { get; set; }

    protected override void OnCreate()
    {
        s_instance.Set(Host, this);
        var settings = Host.Services.Settings;
        Level = StoredProgress.Level(Host.Services);
        IsGame = false;
        Vibrate = settings.GetInt(StoredKeys.Vibrate) == 1;
        Sound = settings.GetInt(StoredKeys.Sound) == 1;
    }

    protected override void OnStart()
    {
        var sdk = SDK.Instance;
        if (sdk is null || sdk.SceneObject.IsDestroyed)
        {
            return;
        }

        sdk.LogLevelStart(Level);
        Host.Services.Analytics.AddProgressionEvent(ProgressionStatus.Start, Level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Play begins.</summary>
    public void StartGame() => IsGame = true;

    /// <summary>The joystick was pressed: the character's run animation starts.</summary>
    public void StartControlMovePanel() => Player.Instance!.StartMoving();

    /// <summary>The joystick is dragged by <paramref name="delta"/> in this physics step; <paramref name="force"/> reaches no one.</summary>
    public void ControlMovePanel(Vector3 delta, float force) => Player.Instance!.MovePlayer(delta);

    /// <summary>The joystick was released: the character's run animation stops.</summary>
    public void FinishControlMovePanel() => Player.Instance!.StopMoving();

    /// <summary>An entry point of the hold panel; it does nothing.</summary>
    public void PressedHoldPanel()
    {
    }

    /// <summary>An entry point of the hold panel; it does nothing.</summary>
    public void UnpressedHoldPanel()
    {
    }

    /// <summary>An entry point of the swipe panel; it does nothing.</summary>
    public void SwipePanelCorrectSignal()
    {
    }

    /// <summary>
    /// Plays the money-bag burst 2 units above <paramref name="pos"/> and a prize that pops up there,
    /// rises 4 units in 2 s while it settles, swells and shrinks away, and is deactivated at 2.1 s;
    /// the burst is destroyed at 3 s. Every call makes its own copies.
    /// </summary>
    public void ShowMoneyBagParticle(Vector3 pos)
    {
        var burst = Host.Instantiate(_moneyBagParticle);
        burst.Transform.Position = new Vector3(pos.X + 0.0f, pos.Y + 2.0f, pos.Z + 0.0f);
        burst.Destroy(EffectLifetime);

        var prize = Host.Instantiate(_moneyPrize);
        var p = prize.Transform;
        p.Position = burst.Transform.Position;
        p.LocalScale = Vector3.Zero;

        StartTask(LerpFunctions.LocalScaleWithDelay(0.0f, p, new Vector3(1.2f), 0.3f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.4f, p, new Vector3(1.0f), 0.2f));
        StartTask(LerpFunctions.LocalScaleWithDelay(1.4f, p, new Vector3(1.1f), 0.2f));
        StartTask(LerpFunctions.LocalScaleWithDelay(1.7f, p, Vector3.Zero, 0.3f));
        StartTask(LerpFunctions.LinearMovementWithDelay(p, p.Position + new Vector3(0.0f, 4.0f, 0.0f), 2.0f, 0.0f));
        StartTask(LerpFunctions.Deactivate(prize, 2.1f));
    }

    /// <summary>Plays the strike splash at <paramref name="pos"/>; the copy is destroyed 3 s later.</summary>
    public void ShowSplashHitParticle(Vector3 pos)
    {
        var splash = Host.Instantiate(_hitSplashParticle);
        splash.Transform.Position = pos;
        splash.Destroy(EffectLifetime);
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(Level);
        digest.Add(IsGame);
        digest.Add(Vibrate);
        digest.Add(Sound);
        var settings = Host.Services.Settings;
        digest.Add(settings.GetInt(StoredKeys.Money));
        digest.Add(settings.GetInt(StoredKeys.Level));
        digest.Add(settings.GetInt(StoredKeys.FTUE));
        digest.Add(settings.GetInt(StoredKeys.Vibrate));
        digest.Add(settings.GetInt(StoredKeys.Sound));
    }
}
