using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Input;
using Mendland.Engine.UI;
using Mendland.Game.Flow;
using Mendland.Game.Hud;

namespace Mendland.Game.Input;

/// <summary>
/// The keyboard and the gamepad. WASD and the arrow keys steer through the on-screen joystick at
/// its full reach (a diagonal is as long as a straight direction), the left stick in proportion to
/// how far it is pushed past a dead zone; Enter, Space and the gamepad's A press START on the start
/// menu (the selected button of the workshop while it is open over it), Next on the finish panel and the selected button
/// on the pause menu; M and V flip the sound and the
/// vibration; Escape and the gamepad's start button pause and resume. On the pause menu the up and
/// down keys (and the stick pushed up or down) move its selection and Enter, Space or A press the
/// selected button; so do they in the workshop, with left and right too.
/// <para>
/// A direction starts steering only where a press would: not under the finish panel, not while the
/// game is paused, not while the touch area is hidden. A direction that cannot start waits for the
/// next key or stick event; one already steering goes on until it is let go.
/// </para>
/// </summary>
public sealed class KeyControls : Component
{
    /// <summary>How far the stick must be pushed (0 to 1) before it steers; below it the stick is at rest.</summary>
    internal const float StickDeadZone = 0.2f;

    internal UIControlScript _joystick = null!;
    internal FinishPanel _finishPanel = null!;
    internal Button _startButton = null!;
    internal Button _nextButton = null!;
    internal PauseMenu _pauseMenu = null!;
    internal WorkshopPanel _workshop = null!;

    /// <summary>How far the stick must be pushed up or down to move the pause menu's selection, once per push.</summary>
    internal const float StickStep = 0.6f;

    // The stick is pushed past the step (up 1, down -1) and has moved the selection for that push.
    private int _stickStep;

    /// <summary>The direction the held keys point to (x right, y up the screen), of length 1 or 0.</summary>
    public Vector2 KeyDirection
    {
        get
        {
            var keys = Host.Keys;
            var x = (Held(keys, Key.D, Key.Right) ? 1f : 0f) - (Held(keys, Key.A, Key.Left) ? 1f : 0f);
            var y = (Held(keys, Key.W, Key.Up) ? 1f : 0f) - (Held(keys, Key.S, Key.Down) ? 1f : 0f);
            var d = new Vector2(x, y);
            return d == Vector2.Zero ? d : Vector2.Normalize(d);
        }
    }

    /// <summary>The stick's position past the dead zone, rescaled so that its length runs from 0 to 1.</summary>
    public Vector2 StickDirection
    {
        get
        {
            var s = Host.Keys.Stick;
            var length = s.Length();
            if (length <= StickDeadZone)
            {
                return Vector2.Zero;
            }

            return s / length * MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        }
    }

    protected override void OnKey(KeyEvent e)
    {
        if (e.Kind == KeyEventKind.Down)
        {
            Pressed(e.Key);
        }
        else if (e.Kind == KeyEventKind.Stick)
        {
            StickOnMenu(e.Stick);
        }

        Steer();
    }

    private void StickOnMenu(Vector2 stick)
    {
        var step = stick.Y >= StickStep ? 1 : stick.Y <= -StickStep ? -1 : 0;
        if (step != 0 && step != _stickStep && Host.IsPaused)
        {
            _pauseMenu.MoveSelection(-step);
        }
        else if (step != 0 && step != _stickStep && _workshop.IsOpen)
        {
            _workshop.MoveSelection(-step);
        }

        _stickStep = step;
    }

    private void Pressed(Key key)
    {
        switch (key)
        {
            case Key.Enter or Key.Space or Key.GamepadA:
                Confirm();
                break;
            case Key.Up or Key.W when Host.IsPaused:
                _pauseMenu.MoveSelection(-1);
                break;
            case Key.Down or Key.S when Host.IsPaused:
                _pauseMenu.MoveSelection(1);
                break;
            case Key.Up or Key.W or Key.Left or Key.A when _workshop.IsOpen:
                _workshop.MoveSelection(-1);
                break;
            case Key.Down or Key.S or Key.Right or Key.D when _workshop.IsOpen:
                _workshop.MoveSelection(1);
                break;
            case Key.M:
                _pauseMenu.SoundButtonClick();
                break;
            case Key.V:
                _pauseMenu.VibrateButtonClick();
                break;
            case Key.Escape or Key.GamepadStart:
                Host.SetPaused(!Host.IsPaused);
                break;
            default:
                break;
        }
    }

    private void Confirm()
    {
        if (Host.IsPaused)
        {
            _pauseMenu.PressSelected();
        }
        else if (_finishPanel.SceneObject.ActiveInHierarchy)
        {
            _nextButton.PerformClick();
        }
        else if (_workshop.IsOpen)
        {
            // The workshop covers the start menu: the key presses its selected button (BACK when
            // it has just opened) and never starts the level.
            _workshop.PressSelected();
        }
        else if (!GameManager.Instance!.IsGame && _startButton.IsActiveAndEnabled)
        {
            _startButton.PerformClick();
        }
    }

    /// <summary>Hands the held directions to the joystick: the source holding it first, then a free one.</summary>
    private void Steer()
    {
        var reach = _joystick._maxSwipeDistance;
        var keys = KeyDirection * reach;
        var stick = StickDirection * reach;
        switch (_joystick.Source)
        {
            case SteeringSource.Keys:
                _joystick.SteerWith(SteeringSource.Keys, keys);
                break;
            case SteeringSource.Stick:
                _joystick.SteerWith(SteeringSource.Stick, stick);
                break;
            default:
                break;
        }

        if (_joystick.Source != SteeringSource.None || !CanStartSteering())
        {
            return;
        }

        if (keys != Vector2.Zero)
        {
            _joystick.SteerWith(SteeringSource.Keys, keys);
        }
        else if (stick != Vector2.Zero)
        {
            _joystick.SteerWith(SteeringSource.Stick, stick);
        }
    }

    private bool CanStartSteering() =>
        !Host.IsPaused && !_finishPanel.SceneObject.ActiveInHierarchy && !_workshop.IsOpen && _joystick._moveControlPanel.ActiveInHierarchy;

    private static bool Held(KeyInput keys, Key a, Key b) => keys.IsDown(a) || keys.IsDown(b);
}
