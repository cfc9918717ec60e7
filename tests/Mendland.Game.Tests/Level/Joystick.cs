using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Level;

/// <summary>
/// Stands in for the on-screen joystick: while held it sends its drag to the game manager in every
/// physics step, as the joystick does, after a press and before a release.
/// </summary>
internal sealed class Joystick : Component
{
    private bool _held;

    /// <summary>The drag of the coming physics steps, x to the right and y up the screen (forward).</summary>
    public Vector3 Delta { get; set; }

    public void Press()
    {
        if (!_held)
        {
            _held = true;
            GameManager.Instance!.StartControlMovePanel();
        }
    }

    public void Release()
    {
        if (_held)
        {
            _held = false;
            GameManager.Instance!.FinishControlMovePanel();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_held)
        {
            GameManager.Instance!.ControlMovePanel(Delta, 1f);
        }
    }
}
