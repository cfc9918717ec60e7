using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;

namespace Mendland.Game.Characters;

/// <summary>
/// The player character. It turns at once toward the joystick direction and runs forward at a fixed
/// speed through its rigid body; it picks up detail pieces into its bag slots, strikes breakable
/// objects while it stands in their hit zone, hands every carried piece over to a repairable object it
/// walks into (locked in place meanwhile) and collects money bags.
/// </summary>
public sealed partial class Player : Component, IDigestContributor
{
    /// <summary>The tag of a detail piece that can be picked up.</summary>
    public const string DetailTag = "Detail";

    /// <summary>The tag of a repairable object that takes a hand-over.</summary>
    public const string RepairableTag = "Repairable";

    /// <summary>The tag of a breakable object's hit zone.</summary>
    public const string DestroyableTag = "Destroyable";

    /// <summary>The tag of a money bag that can be collected.</summary>
    public const string MoneyBagTag = "MoneyBag";

    // The dead zone of the drag: a squared length at or below this turns the character without moving it.
    private const float MoveThreshold = 0.02f;

    // A pick-up within this many seconds of the previous one continues the counter's streak.
    private const float DetailStreakTime = 1.5f;

    private const string SpeedParameter = "speed";
    private const string HitParameter = "hit";
    private const int HitLayer = 1;

    /// <summary>Steering point, placed each physics step at the character plus the drag (set in the scene).</summary>
    internal Transform _playerPointer = null!;

    /// <summary>Running speed in world units per second (set in the scene).</summary>
    internal float _speed;

    /// <summary>The bag slots, in filling order (set in the scene).</summary>
    internal Transform[] _bagPoints = [];

    /// <summary>The object of the pick-up counter label (set in the scene).</summary>
    internal SceneObject _detailCounterTextObject = null!;

    /// <summary>The character's animation controller (set in the scene).</summary>
    internal AnimationController _animator = null!;

    internal List<SceneObject> _collectedDetailList = [];
    internal PhysicsBody _rigidbody = null!;
    internal bool _enableMoving = true;
    internal bool _readyToHit = true;
    internal int _activeBagPoint;
    internal int _detailCount;
    internal int _detailCounter;
    internal readonly float _hitDelay = 1.4f;
    internal float _lastDetailTime;
    internal float _lastHitTime;
    internal TaskHandle _movingRoutine;
    internal TaskHandle _scaleDownRoutine;
    internal TaskHandle _scaleUpRoutine;
    internal Vector3 _detailCounterTextPos;

    private static readonly HostSlot<Player> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static Player? Instance => s_instance.Current;

    protected override void OnCreate() => s_instance.Set(Host, this);

    protected override void OnStart()
    {
        _rigidbody = GetComponent<PhysicsBody>()!;
        _detailCounterTextPos = _detailCounterTextObject.Transform.LocalPosition;
        _collectedDetailList = [];
    }

    /// <summary>The finger went down: the run animation starts (also while the character is locked).</summary>
    public void StartMoving() => _animator.SetFloat(SpeedParameter, 1.0f);

    /// <summary>The finger came up, or a hand-over begins: the run animation stops.</summary>
    public void StopMoving() => _animator.SetFloat(SpeedParameter, 0.0f);

    /// <summary>The striking animation stops; the strike layer drops to half weight.</summary>
    public void StopHit()
    {
        _animator.SetBool(HitParameter, false);
        _animator.SetLayerWeight(HitLayer, 0.5f);
    }

    /// <summary>
    /// Steers for one physics step. <paramref name="delta"/> is the drag in joystick units (x right, y up
    /// the screen): the character turns at once to face that direction on the ground and, when the drag
    /// is outside the dead zone, runs <c>_speed</c> × the physics step forward. Nothing happens while
    /// the character is locked.
    /// </summary>
    public void MovePlayer(Vector3 delta)
    {
        if (!_enableMoving)
        {
            return;
        }

        var self = Transform;
        var p = self.Position;
        _playerPointer.Position = new Vector3(p.X + delta.X, p.Y + 0.0f, p.Z + delta.Y);

        // A zero drag puts the pointer on the character itself; the look-at then keeps the heading.
        self.LookAt(_playerPointer.Position, Axis.Up);
        var euler = self.EulerAngles;
        self.EulerAngles = new Vector3(0f, euler.Y, 0f);

        float squared = (delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z);
        if (squared > MoveThreshold)
        {
            var q = self.Position;
            var f = self.Forward;
            float t = Host.PhysicsStepTime;
            _rigidbody.MovePosition(q + (f * t * _speed));
        }
    }

    /// <summary>Ends the movement lock of a hand-over and puts the camera back into its moving view.</summary>
    public void ReturnPlayerControl()
    {
        Host.Services.Debug.Log("ReturnPlayerControl");
        CameraControl.Instance!.CameraState = CameraStates.MovingCamera;
        _enableMoving = true;
    }
}
