using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Flow;

namespace Mendland.Game.Input;

/// <summary>
/// The on-screen joystick. A press on the touch area shows the joystick base under the finger;
/// while the press lasts, every physics step hands the drag since the press (in units of 3 % of the
/// window height) and a strength from 0 to 1 to the game manager, and the knob follows the drag
/// inside a ring of <see cref="_maxRadius"/> units, reaching it at a drag of
/// <see cref="_maxSwipeDistance"/> pixels. The release hides the base and stops the character.
/// The touch area's pointer-down and pointer-up call the two handlers (the scene binds them).
/// <para>
/// The keys and the gamepad's stick steer through the same joystick (<see cref="SteerWith"/>): a
/// held direction is a drag from a fixed point low in the middle of the window, as long as the
/// knob's full reach for the keys and in proportion for the stick, so the game manager gets the same
/// calls a drag makes. One source steers at a time: while one holds the joystick, the others are
/// ignored until it lets go, so the calls always come as one start, steps, one finish.
/// </para>
/// </summary>
public sealed class UIControlScript : Component
{
    /// <summary>The touch area whose presses and releases call the two handlers (set in the scene).</summary>
    internal SceneObject _moveControlPanel = null!;

    /// <summary>The joystick base, shown under the finger while a press lasts; a child of the window-pixel area (set in the scene).</summary>
    internal SceneObject _joystickPanel = null!;

    /// <summary>The base's shadow picture; nothing reads it (set in the scene).</summary>
    internal SceneObject _joystickShadow = null!;

    /// <summary>The knob, a child of the base; its local position is its offset from the base's centre (set in the scene).</summary>
    internal Transform _joystickCircle = null!;

    /// <summary>The press point in window pixels.</summary>
    internal Vector3 _startMoveControlPanelPos;

    /// <summary>Drag length in pixels at which the knob reaches the ring and the strength reaches 1.</summary>
    internal readonly float _maxSwipeDistance = 500f;

    /// <summary>The ring radius in the base's local units: the farthest the knob goes from the centre.</summary>
    internal readonly float _maxRadius = 92f;

    /// <summary>The knob's distance from the centre in the last physics step, 0 to <see cref="_maxRadius"/>.</summary>
    internal float _currentRadius;

    /// <summary>Direction of the drag in radians, the arc tangent of dy/dx (the knob's quadrant comes from the sign of dx).</summary>
    internal float _currentAngle;

    /// <summary>A press is in progress.</summary>
    internal bool _moveControlPanelTouched;

    /// <summary>Where a held key or stick direction puts the joystick, as parts of the window's width and height.</summary>
    public static readonly Vector2 HeldDirectionOrigin = new(0.5f, 0.22f);

    /// <summary>What holds the joystick now.</summary>
    internal SteeringSource _source;

    /// <summary>The drag in pixels that the held key or stick direction stands for.</summary>
    internal Vector2 _heldDrag;

    /// <summary>What steers the character now, if anything.</summary>
    public SteeringSource Source => _source;

    private static readonly HostSlot<UIControlScript> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static UIControlScript? Instance => s_instance.Current;

    protected override void OnCreate() => s_instance.Set(Host, this);

    /// <summary>Starts a drag at the pointer: the character starts running and the base appears under the finger.</summary>
    public void MoveControlPanelMouseDown()
    {
        // The keys or the stick hold the joystick: the press (and its release) steer nothing. A
        // second press during a drag starts a new drag at the new point, as it always has.
        if (_source is SteeringSource.Keys or SteeringSource.Stick)
        {
            return;
        }

        Begin(SteeringSource.Pointer, Host.Pointer.Position);
    }

    /// <summary>Ends the drag: the character stops and the base is hidden; the knob stays where it was until the next press.</summary>
    public void MoveControlPanelMouseUp()
    {
        if (_source == SteeringSource.Pointer)
        {
            Finish();
        }
    }

    /// <summary>
    /// Steers with a held key or stick direction: <paramref name="drag"/> is the drag in window pixels
    /// (x right, y up) that it stands for, zero when the direction was let go. The first direction of
    /// a free joystick starts steering, later ones of the same source change it, and the zero one ends
    /// it; directions of a source that does not hold the joystick are ignored.
    /// </summary>
    public void SteerWith(SteeringSource source, Vector2 drag)
    {
        if (source is SteeringSource.None or SteeringSource.Pointer)
        {
            throw new ArgumentOutOfRangeException(nameof(source), source, "Only the keys and the stick steer by direction.");
        }

        if (_source == SteeringSource.None && drag != Vector2.Zero)
        {
            var pointer = Host.Pointer;
            Begin(source, new Vector3(pointer.ScreenWidth * HeldDirectionOrigin.X, pointer.ScreenHeight * HeldDirectionOrigin.Y, 0f));
        }

        if (_source != source)
        {
            return;
        }

        if (drag == Vector2.Zero)
        {
            Finish();
        }
        else
        {
            _heldDrag = drag;
        }
    }

    private void Begin(SteeringSource source, Vector3 press)
    {
        _source = source;
        _heldDrag = Vector2.Zero;
        GameManager.Instance!.StartControlMovePanel();
        _moveControlPanelTouched = true;
        var pointer = Host.Pointer;
        _startMoveControlPanelPos = press;
        float w = pointer.ScreenWidth;
        float h = pointer.ScreenHeight;
        _joystickPanel.SetActive(true);

        // The base's parent has its origin at the window's centre, in pixels.
        _joystickPanel.Transform.LocalPosition = new Vector3(press.X - (w * 0.5f), press.Y - (h * 0.5f), press.Z);
        _joystickCircle.LocalPosition = Vector3.Zero;
    }

    private void Finish()
    {
        _source = SteeringSource.None;
        GameManager.Instance!.FinishControlMovePanel();
        _moveControlPanelTouched = false;
        _joystickPanel.SetActive(false);
    }

    /// <summary>Shows (true) or hides (false) the touch area; a drag in progress goes on.</summary>
    public void ChangeMovingPanel(bool status) => _moveControlPanel.SetActive(status);

    protected override void OnPhysicsStep()
    {
        if (!_moveControlPanelTouched)
        {
            return;
        }

        var d = _source == SteeringSource.Pointer
            ? Host.Pointer.Position - _startMoveControlPanelPos
            : new Vector3(_heldDrag, 0f);
        var length = d.Length();
        _currentRadius = length * _maxRadius / _maxSwipeDistance;
        if (_currentRadius > _maxRadius)
        {
            _currentRadius = _maxRadius;
        }

        // Within a pixel of the press the knob and the angle keep their last values.
        if (length > 1.0f)
        {
            // A zero dx counts as positive, a negative zero included, so a drag straight up or down
            // gives +pi/2 or -pi/2 with the sign +1.
            var dx = d.X == 0f ? 0f : d.X;
            _currentAngle = MathF.Atan(d.Y / dx);
            var s = dx >= 0f ? 1f : -1f;
            _joystickCircle.LocalPosition = new Vector3(
                s * MathF.Cos(_currentAngle) * _currentRadius,
                s * MathF.Sin(_currentAngle) * _currentRadius,
                0f);
        }

        var k = Host.Pointer.ScreenHeight * 0.03f;
        var delta = new Vector3(d.X / k, d.Y / k, d.Z / k);
        var force = _currentRadius / _maxRadius;
        GameManager.Instance!.ControlMovePanel(delta, force);
    }
}
