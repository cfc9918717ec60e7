/*
 * Checks the on-screen joystick from pointer input to what the character receives. A press puts
 * the base under the finger and starts the run, a move sets the knob, radius and angle, and a
 * physics step passes the drag on to the character as a delta; a release hides the base and stops
 * the run. The tests feed the host's pointer, step a ScreenScene, and read the joystick's fields
 * and the character's steering pointer. Input does nothing until steps are run, so the steps must
 * come between the input and the assertions.
 */
using System.Numerics;

namespace Mendland.Game.Tests.Hud;

public class JoystickTests
{
    /// <summary>
    /// The middle of a 1080 by 1920 window, so drags from here are measured against a height of
    /// 1920.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> and runs until a physics step has seen the drag.</summary>
    private static void PressAndDrag(ScreenScene s, Vector2 from, Vector2 to)
    {
        s.Host.Pointer.Press(from);
        s.Host.Pointer.Move(to);
        s.Steps(2);
    }

    /// <summary>The drag the character received in the last physics step, read off its steering pointer.</summary>
    private static Vector2 DeltaReceived(ScreenScene s)
    {
        // The steering pointer stands at the character's position plus the delta, so the
        // difference gives the delta back. The screen's vertical axis becomes the world's Z.
        var pointer = s.Player._playerPointer.Position;
        var at = s.Player.Transform.Position;
        return new Vector2(pointer.X - at.X, pointer.Z - at.Z);
    }

    // Drag (dx, dy) in pixels at H = 1920; the knob's place, the ring radius (force × 92) and the delta sent.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0.184f, 0.0173611f, 0f)]
    [InlineData(500f, 0f, 92f, 0f, 92f, 8.680555f, 0f)]
    [InlineData(1000f, 0f, 92f, 0f, 92f, 17.361111f, 0f)]
    [InlineData(0f, 300f, 0f, 55.2f, 55.2f, 0f, 5.208333f)]
    [InlineData(0f, -300f, 0f, -55.2f, 55.2f, 0f, -5.208333f)]
    [InlineData(-300f, 0f, -55.2f, 0f, 55.2f, -5.208333f, 0f)]
    [InlineData(-300f, -400f, -55.2f, -73.6f, 92f, -5.208333f, -6.944444f)]
    public void Drag_PlacesTheKnobOnTheLineOfTheDrag_AndSendsTheDeltaAndStrength(float dx, float dy, float knobX, float knobY, float radius, float deltaX, float deltaY)
    {
        using var s = new ScreenScene();
        PressAndDrag(s, Centre, Centre + new Vector2(dx, dy));

        // The radius is 0.184 a pixel and full at 500 pixels: 300 gives 55.2, and 1000 still gives
        // 92. The drag (-300, -400) is 500 long, so its radius is 92 and the knob stands at
        // (-55.2, -73.6). A one-pixel drag already sets a radius and sends a delta, but leaves the
        // knob at the centre.
        var knob = s.Joystick._joystickCircle.LocalPosition;
        Assert.Equal(knobX, knob.X, 0.001f);
        Assert.Equal(knobY, knob.Y, 0.001f);
        Assert.Equal(0f, knob.Z);
        Assert.Equal(radius, s.Joystick._currentRadius, 0.0001f);
        var delta = DeltaReceived(s);
        // The delta is the drag divided by 57.6, 3% of 1920, and unlike the knob it has no limit:
        // 500 pixels give 8.68 and 1000 give 17.36.
        Assert.Equal(deltaX, delta.X, 0.0001f);
        Assert.Equal(deltaY, delta.Y, 0.0001f);
    }

    [Theory]
    [InlineData(0f, 300f, MathF.PI / 2f)]
    [InlineData(0f, -300f, -MathF.PI / 2f)]
    [InlineData(-300f, 0f, 0f)]
    [InlineData(-300f, -300f, MathF.PI / 4f)]
    public void Drag_KeepsTheArcTangentAngle_TheKnobGetsItsQuadrantFromTheSignOfDx(float dx, float dy, float angle)
    {
        using var s = new ScreenScene();
        PressAndDrag(s, Centre, Centre + new Vector2(dx, dy));
        // The angle comes from the ratio dy / dx alone, so (-300, -300) gives π/4, the same as the
        // opposite drag would. Code that reads this field must take the side from the sign of dx.
        Assert.Equal(angle, s.Joystick._currentAngle, 0.0001f);
    }

    [Fact]
    public void PressAndRelease_WithoutMoving_SendsNoDrag_StartsAndStopsTheRun_AndHidesTheBase()
    {
        using var s = new ScreenScene();
        var animator = s.Player._animator;
        s.Host.Pointer.Press(Centre);
        s.Steps(1);
        Assert.True(s.Joystick._joystickPanel.ActiveSelf);
        // The run starts with the press itself, before there is any drag.
        Assert.Equal(1f, animator.GetFloat("speed"));

        s.Steps(5);
        Assert.Equal(Vector2.Zero, DeltaReceived(s));
        Assert.Equal(0f, s.Joystick._currentRadius);
        Assert.Equal(Vector3.Zero, s.Joystick._joystickCircle.LocalPosition);

        s.Host.Pointer.Release(Centre);
        s.Steps(1);
        Assert.False(s.Joystick._joystickPanel.ActiveSelf);
        Assert.False(s.Joystick._moveControlPanelTouched);
        Assert.Equal(0f, animator.GetFloat("speed"));
    }

    [Theory]
    [InlineData(1080, 1920, 540f, 960f)]
    [InlineData(1080, 1920, 200f, 300f)]
    [InlineData(1920, 1080, 1500f, 200f)]
    [InlineData(720, 1280, 100f, 1200f)]
    public void Press_PutsTheBaseUnderTheFinger_RelativeToTheWindowCentre(int w, int h, float x, float y)
    {
        using var s = new ScreenScene(width: w, height: h);
        s.Host.Pointer.Press(x, y);
        s.Steps(1);

        var panel = s.Joystick._joystickPanel.Transform;
        // The local position counts from the window's centre: a press at (200, 300) in 1080 by
        // 1920 gives (-340, -660). The world position below is the press point in pixels.
        Assert.Equal(new Vector3(x - (w * 0.5f), y - (h * 0.5f), 0f), panel.LocalPosition);
        Assert.Equal(x, panel.Position.X, 0.01f);
        Assert.Equal(y, panel.Position.Y, 0.01f);
        Assert.Equal(Vector3.Zero, s.Joystick._joystickCircle.LocalPosition);
    }

    [Fact]
    public void Delta_IsMeasuredInThreePercentOfTheWindowHeight()
    {
        using var s = new ScreenScene(width: 1920, height: 1080);
        PressAndDrag(s, new Vector2(960f, 540f), new Vector2(960f + 324f, 540f));
        // 3% of 1080 is 32.4, and 324 / 32.4 = 10. The drag is horizontal but still measured by
        // the height; by the width of 1920 it would give 5.625.
        Assert.Equal(10f, DeltaReceived(s).X, 0.0001f);
    }

    [Fact]
    public void SecondPress_DuringADrag_StartsANewDragAtTheNewPoint()
    {
        using var s = new ScreenScene();
        PressAndDrag(s, Centre, Centre + new Vector2(300f, 0f));
        Assert.Equal(55.2f, s.Joystick._joystickCircle.LocalPosition.X, 0.001f);

        var second = new Vector2(200f, 400f);
        // There is no release first, so the new press itself must move the start point and bring
        // the knob back from 55.2 to the centre.
        s.Host.Pointer.Press(second);
        s.Steps(1);
        Assert.True(s.Joystick._moveControlPanelTouched);
        Assert.Equal(new Vector3(second, 0f), s.Joystick._startMoveControlPanelPos);
        Assert.Equal(Vector3.Zero, s.Joystick._joystickCircle.LocalPosition);

        // The character is read only after one more step, when the fresh drag of zero has replaced
        // the old delta.
        s.Steps(1);
        Assert.Equal(Vector2.Zero, DeltaReceived(s));
    }

    [Fact]
    public void Release_OverAButton_EndsTheDrag_AndClicksNothing()
    {
        using var s = new ScreenScene(sound: 1);
        s.Advance(1.2);
        var sound = ScreenScene.CentreOf(s.UI._soundButton);

        // The press lands on the touch area and only the release is over the button, so the sound
        // setting must stay on, in the game and in the store.
        PressAndDrag(s, Centre, sound);
        s.Host.Pointer.Release(sound);
        s.Steps(1);

        Assert.False(s.Joystick._moveControlPanelTouched);
        Assert.False(s.Joystick._joystickPanel.ActiveSelf);
        Assert.True(s.GameManager.Sound);
        Assert.Equal(1, s.Test.Settings.GetInt("Sound"));
    }

    [Fact]
    public void KnobKeepsItsPlace_AfterTheRelease_UntilTheNextPress()
    {
        using var s = new ScreenScene();
        PressAndDrag(s, Centre, Centre + new Vector2(0f, 500f));
        // The release point is the centre, not the end of the drag, and must not pull the knob
        // back; 500 pixels had put it at the full 92.
        s.Host.Pointer.Release(Centre);
        s.Steps(3);
        Assert.Equal(92f, s.Joystick._joystickCircle.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void ChangeMovingPanel_HidesTheTouchArea_AndLeavesTheDragGoing()
    {
        using var s = new ScreenScene();
        PressAndDrag(s, Centre, Centre + new Vector2(100f, 0f));
        s.Joystick.ChangeMovingPanel(false);
        Assert.False(s.Joystick._moveControlPanel.ActiveSelf);
        Assert.True(s.Joystick._moveControlPanelTouched);
        s.Steps(1);
        // The hidden touch area does not cut off the finger already down: 100 / 57.6 = 1.736 still
        // arrives at the character.
        Assert.Equal(1.736111f, DeltaReceived(s).X, 0.0001f);

        s.Joystick.ChangeMovingPanel(true);
        Assert.True(s.Joystick._moveControlPanel.ActiveSelf);
    }
}
