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

    /// <summary>The scene's single instance, published at creation.</summary>
    public static UIControlScript? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    /// <summary>Starts a drag at the pointer: the character starts running and the base appears under the finger.</summary>
    public void MoveControlPanelMouseDown()
    {
        GameManager.Instance!.StartControlMovePanel();
        _moveControlPanelTouched = true;
        var pointer = Host.Pointer;
        var press = pointer.Position;
        _startMoveControlPanelPos = press;
        float w = pointer.ScreenWidth;
        float h = pointer.ScreenHeight;
        _joystickPanel.SetActive(true);

        // The base's parent has its origin at the window's centre, in pixels.
        _joystickPanel.Transform.LocalPosition = new Vector3(press.X - (w * 0.5f), press.Y - (h * 0.5f), press.Z);
        _joystickCircle.LocalPosition = Vector3.Zero;
    }

    /// <summary>Ends the drag: the character stops and the base is hidden; the knob stays where it was until the next press.</summary>
    public void MoveControlPanelMouseUp()
    {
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

        var d = Host.Pointer.Position - _startMoveControlPanelPos;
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

    /// <summary>Forgets the published instance (tests that build several scenes in one process).</summary>
    internal static void ResetInstance() => Instance = null;
}
