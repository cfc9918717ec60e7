/*
 * Drives the game's screen through fake keys, stick and pointer and checks what the joystick,
 * character, menus and settings do in response. A test builds a ScreenScene, queues input on its
 * host, then runs frames with Steps, because input is looked at when a frame runs. Steering is
 * judged through the joystick's Source, the animator's speed and the drag read by DeltaReceived.
 * Menu tests instead follow the pause menu's selection and labels, the stored settings and the
 * number of scene builds.
 */
using System.Numerics;
using Mendland.Engine.Input;
using Mendland.Game.Input;

namespace Mendland.Game.Tests.Hud;

public class KeyControlsTests
{
    private const float Reach = 500f;
    /// <summary>
    /// Both components of a 45 degree drag as long as Reach: 500 / 1.414 is about 353.6, and a
    /// vector (353.6, 353.6) is 500 long again.
    /// </summary>
    private static readonly float Diagonal = Reach / MathF.Sqrt(2f);

    /// <summary>The drag the character received in the last physics step, read off its steering pointer.</summary>
    private static Vector2 DeltaReceived(ScreenScene s)
    {
        // ScreenScene sets the player's speed to 0, so the character stays put and the gap to its
        // pointer is the drag alone. World Z carries the vertical screen direction.
        var pointer = s.Player._playerPointer.Position;
        var at = s.Player.Transform.Position;
        return new Vector2(pointer.X - at.X, pointer.Z - at.Z);
    }

    private static float Speed(ScreenScene s) => s.Player._animator.GetFloat("speed");

    /// <summary>
    /// The pointer-driven scene presses here so that its joystick opens at the same place as the
    /// one the keys open, which lets the panel positions be compared directly.
    /// </summary>
    private static Vector2 Origin(ScreenScene s) =>
        new Vector2(s.Host.Pointer.ScreenWidth, s.Host.Pointer.ScreenHeight) * UIControlScript.HeldDirectionOrigin;

    /// <summary>
    /// Only queues the presses; nothing reacts until the caller runs a step. The keys stay down
    /// until Let is called with them.
    /// </summary>
    private static void Hold(ScreenScene s, params Key[] keys)
    {
        foreach (var k in keys)
        {
            s.Host.Keys.Press(k);
        }
    }

    private static void Let(ScreenScene s, params Key[] keys)
    {
        foreach (var k in keys)
        {
            s.Host.Keys.Release(k);
        }
    }

    /// <summary>
    /// Each row gives held keys and the pointer drag they must equal. Two perpendicular keys share
    /// the length of one, hence Diagonal, and in the last row W and S cancel so that D alone counts
    /// at full Reach.
    /// </summary>
    public static TheoryData<Key[], float, float> Directions => new()
    {
        { [Key.W], 0f, Reach },
        { [Key.Up], 0f, Reach },
        { [Key.Right], Reach, 0f },
        { [Key.A], -Reach, 0f },
        { [Key.S, Key.A], -Diagonal, -Diagonal },
        { [Key.Up, Key.D], Diagonal, Diagonal },
        { [Key.W, Key.S, Key.D], Reach, 0f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void HeldKeys_SteerAsAFullDragTheirWay_WithTheSameKnobRadiusAndDelta_AtSeveralWindowShapes(Key[] keys, float dx, float dy)
    {
        // A portrait and a landscape window, since positions and drags are in pixels of the
        // window. Both scenes of a pair get the same size, so the expected values come from the
        // pointer run and not from constants.
        foreach (var (w, h) in new[] { (1080, 1920), (1920, 1080) })
        {
            using var dragged = new ScreenScene(width: w, height: h);
            var from = Origin(dragged);
            dragged.Host.Pointer.Press(from);
            // Press and move happen before any frame, so the drag is already at full length when
            // the three steps run, just like the keys in the other scene.
            dragged.Host.Pointer.Move(from + new Vector2(dx, dy));
            dragged.Steps(3);

            using var keyed = new ScreenScene(width: w, height: h);
            Hold(keyed, keys);
            keyed.Steps(3);

            Assert.Equal(SteeringSource.Keys, keyed.Joystick.Source);
            Assert.Equal(1f, Speed(keyed));
            Assert.True(keyed.Joystick._joystickPanel.ActiveSelf, "the joystick shows");
            Assert.Equal(dragged.Joystick._joystickPanel.Transform.LocalPosition, keyed.Joystick._joystickPanel.Transform.LocalPosition);
            Assert.Equal(dragged.Joystick._currentRadius, keyed.Joystick._currentRadius, 0.001f);
            // Matching the dragged radius would also hold if both stopped short, so this pins the
            // knob to its outermost position.
            Assert.Equal(keyed.Joystick._maxRadius, keyed.Joystick._currentRadius, 0.001f);
            var knob = keyed.Joystick._joystickCircle.LocalPosition;
            Assert.Equal(dragged.Joystick._joystickCircle.LocalPosition.X, knob.X, 0.01f);
            Assert.Equal(dragged.Joystick._joystickCircle.LocalPosition.Y, knob.Y, 0.01f);
            Assert.Equal(DeltaReceived(dragged).X, DeltaReceived(keyed).X, 0.001f);
            Assert.Equal(DeltaReceived(dragged).Y, DeltaReceived(keyed).Y, 0.001f);

            // One frame after the last key goes up, the source, the speed and the panel must all
            // be back at rest.
            Let(keyed, keys);
            keyed.Steps(1);
            Assert.Equal(SteeringSource.None, keyed.Joystick.Source);
            Assert.Equal(0f, Speed(keyed));
            Assert.False(keyed.Joystick._joystickPanel.ActiveSelf);
        }
    }

    [Fact]
    public void OpposingKeys_SteerNothing_AndATapInsideOneFrame_StartsAndStops()
    {
        using var s = new ScreenScene();
        // Left and right add up to no direction, which must count as not steering at all, not as a
        // drag of zero length.
        Hold(s, Key.Left, Key.Right);
        s.Steps(2);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
        Assert.Equal(0f, Speed(s));

        Let(s, Key.Left, Key.Right);
        // Press and release both arrive before a frame runs. The release must not get lost, or the
        // character would keep running with no key down.
        Hold(s, Key.D);
        Let(s, Key.D);
        s.Steps(2);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
        Assert.False(s.Joystick._joystickPanel.ActiveSelf);
    }

    [Fact]
    public void WhileTheKeysSteer_ThePointerIsIgnored_AndWhileThePointerSteers_TheKeysAndStickAre()
    {
        using var s = new ScreenScene();
        var centre = new Vector2(540f, 960f);
        Hold(s, Key.W);
        s.Steps(1);
        // The pointer pulls to the right while W points straight up, so any X in the received drag
        // would mean the pointer had leaked in.
        s.Host.Pointer.Press(centre);
        s.Host.Pointer.Move(centre + new Vector2(300f, 0f));
        s.Steps(2);
        Assert.Equal(SteeringSource.Keys, s.Joystick.Source);
        Assert.Equal(0f, DeltaReceived(s).X, 0.0001f);

        // The keys let go while the pointer is still down: steering ends, and the pointer's release is nobody's.
        Let(s, Key.W);
        s.Steps(1);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
        Assert.Equal(0f, Speed(s));
        s.Host.Pointer.Release(centre);
        s.Steps(1);
        Assert.Equal(0f, Speed(s));

        // Now the order is reversed: the pointer starts first, then S and an upward stick join.
        // Neither of those has an X part, so a positive X shows that the pointer still steers.
        s.Host.Pointer.Press(centre);
        s.Host.Pointer.Move(centre + new Vector2(300f, 0f));
        s.Steps(1);
        Hold(s, Key.S);
        s.Host.Keys.MoveStick(new Vector2(0f, 1f));
        s.Steps(2);
        Assert.Equal(SteeringSource.Pointer, s.Joystick.Source);
        Assert.True(DeltaReceived(s).X > 0f);

        // The pointer lets go: the next key or stick event picks up what is held.
        s.Host.Pointer.Release(centre);
        s.Steps(1);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
        // S and the stick stayed held when the pointer was released, yet steering stopped until
        // this new event. The stick points up and S down; the source becomes Keys and the drag
        // points down, so keys win over the stick.
        s.Host.Keys.MoveStick(new Vector2(0f, 0.9f));
        s.Steps(2);
        Assert.Equal(SteeringSource.Keys, s.Joystick.Source);
        Assert.True(DeltaReceived(s).Y < 0f, "the held S steers down");
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to the full range: 0.15 lies inside
    /// it and gives 0, 0.6 gives (0.6 - 0.2) / 0.8 = 0.5, and 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.6f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    public void TheStick_SteersPastItsDeadZone_InProportion(float pushed, float force, float reach)
    {
        using var s = new ScreenScene();
        s.Host.Keys.MoveStick(new Vector2(pushed, 0f));
        s.Steps(2);
        Assert.Equal(force > 0f ? SteeringSource.Stick : SteeringSource.None, s.Joystick.Source);
        Assert.Equal(force * s.Joystick._maxRadius, s.Joystick._currentRadius, 0.01f);
        // The pixel drag is divided by 0.03 of the default window height, 1920 * 0.03 = 57.6. A
        // full push therefore gives 500 / 57.6, about 8.68, and the middle row half of that, about
        // 4.34.
        Assert.Equal(reach * Reach / (0.03f * 1920f), DeltaReceived(s).X, 0.01f);

        s.Host.Keys.MoveStick(Vector2.Zero);
        s.Steps(1);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void Confirm_PressesStart_ThenNextOnTheFinishPanel(Key confirm)
    {
        using var s = new ScreenScene(level: 2);
        s.Steps(2);
        s.Host.Keys.Press(confirm);
        s.Host.Keys.Release(confirm);
        s.Steps(1);
        Assert.True(s.GameManager.IsGame);
        // Taken one frame into the slide. The button must be lower still after the second press,
        // because the slide that is already running goes on.
        var slide = s.UI._startButton.Transform.LocalPosition;
        s.Host.Keys.Press(confirm);
        s.Steps(5);
        Assert.True(s.UI._startButton.Transform.LocalPosition.Y < slide.Y, "a second press does not start the menu's slide again");

        s.UI.CallToShowFinishDelay(0f);
        s.Steps(2);
        // With the finish panel up, a held direction key must not start the joystick.
        Hold(s, Key.W);
        s.Steps(1);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
        // The key has been down since the second press, so it has to go up first for the next
        // press to count as a new one.
        s.Host.Keys.Release(confirm);
        s.Host.Keys.Press(confirm);
        s.Steps(2);
        // Next has moved the stored level from 2 to 3 and loaded the scene again, which makes the
        // second build.
        Assert.Equal(3, s.Test.Settings.GetInt("Level"));
        Assert.Equal(2, s.Builds);
    }

    [Fact]
    public void MAndV_FlipTheToggles_AndEscapeOpensAndClosesThePauseMenu_WhichShowsThem()
    {
        using var s = new ScreenScene(sound: 1, vibrate: 1);
        s.Steps(2);
        var menu = s.Screen.PauseMenu;
        s.Host.Keys.Press(Key.M);
        s.Steps(1);
        Assert.False(s.GameManager.Sound);
        Assert.Equal(0, s.Test.Settings.GetInt("Sound"));
        Assert.Same(s.UI._soundOff, s.UI._soundButton.GetComponent<Engine.UI.Image>()!.Sprite);

        // The sound was switched off before the menu opened, so the label must be read from the
        // current setting when the menu shows.
        s.Host.Keys.Press(Key.Escape);
        s.Steps(1);
        Assert.True(s.Host.IsPaused);
        Assert.True(menu.IsShown);
        Assert.Equal("SOUND: OFF", menu._soundLabel.Content);
        Assert.Equal("VIBRATION: ON", menu._vibrateLabel.Content);

        // The host is paused here, yet frames still handle keys: V changes the setting and the
        // label of the open menu follows.
        s.Host.Keys.Press(Key.V);
        s.Steps(1);
        Assert.Equal("VIBRATION: OFF", menu._vibrateLabel.Content);
        Assert.Equal(0, s.Test.Settings.GetInt("Vibrate"));

        s.Host.Keys.Release(Key.Escape);
        // Opened with Escape and closed with another key, which shows that both work on the same
        // pause state.
        s.Host.Keys.Press(Key.GamepadStart);
        s.Steps(1);
        Assert.False(s.Host.IsPaused);
        Assert.False(menu.IsShown);
    }

    [Fact]
    public void WithoutAMouse_ThePauseMenuIsWorkedBySelection_KeysAndStickMoveIt_ConfirmPressesIt()
    {
        using var s = new ScreenScene(vibrate: 1);
        s.Steps(2);
        var menu = s.Screen.PauseMenu;
        // No frame runs between press and release or between successive taps, so several taps can
        // reach the menu within one frame and must be handled in order.
        void Tap(Key k)
        {
            s.Host.Keys.Press(k);
            s.Host.Keys.Release(k);
        }

        Tap(Key.Escape);
        s.Steps(1);
        Assert.Equal(0, menu._selected);
        // From 0, Down and S each move one place to index 2, and Enter then presses the vibration
        // toggle found there.
        Tap(Key.Down);
        Tap(Key.S);
        Tap(Key.Enter);
        s.Steps(1);
        Assert.Equal(2, menu._selected);
        Assert.Equal(menu._buttons[2].Transform.LocalPosition, menu._selection.LocalPosition);
        Assert.False(s.GameManager.Vibrate);
        Assert.True(s.Host.IsPaused, "pressing a toggle leaves the menu up");

        // One step per push of the stick, however long it is held or however it wavers past the step.
        s.Host.Keys.MoveStick(new Vector2(0f, 0.9f));
        s.Host.Keys.MoveStick(new Vector2(0.1f, 0.8f));
        s.Host.Keys.MoveStick(new Vector2(0f, 0.1f));
        s.Host.Keys.MoveStick(new Vector2(0f, -1f));
        s.Host.Keys.MoveStick(Vector2.Zero);
        s.Host.Keys.MoveStick(new Vector2(0f, -1f));
        s.Host.Keys.MoveStick(Vector2.Zero);
        // The stick took the selection from 2 to 1 on the push up, then to 2 and 3 on the two
        // pushes down; the wavering at 0.8 added nothing. These two taps try to go past the last
        // entry, and the selection must stay at 3 and not wrap round.
        Tap(Key.Down);
        Tap(Key.Down);
        s.Steps(1);
        Assert.Equal(3, menu._selected);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);

        // Four moves up from index 3 pass 2 and 1, reach 0 and stop there.
        Tap(Key.Up);
        Tap(Key.W);
        Tap(Key.Up);
        Tap(Key.Up);
        s.Steps(1);
        Assert.Equal(0, menu._selected);
        // Leaves the selection at 1 when the menu closes, so that finding 0 after reopening proves
        // it is reset.
        Tap(Key.Down);
        Tap(Key.Escape);
        s.Steps(1);
        Assert.False(s.Host.IsPaused);
        Tap(Key.GamepadStart);
        s.Steps(1);
        Assert.Equal(0, menu._selected);
        // Three moves down from 0 reach index 3, the quit button.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.GamepadA);
        s.Steps(1);
        Assert.True(s.Host.QuitRequested);
    }

    [Fact]
    public void APauseInTheFrameThatReloadsTheScene_ShowsTheNewScenesMenu()
    {
        using var s = new ScreenScene(level: 2);
        s.Steps(2);
        s.UI.CallToShowFinishDelay(0f);
        s.Steps(2);
        // Both keys land in one frame: Enter presses Next, which reloads the scene, and Escape
        // pauses. The pause must reach the menu built by the reload, not the one being thrown
        // away.
        s.Host.Keys.Press(Key.Enter);
        s.Host.Keys.Press(Key.Escape);
        s.Steps(1);

        Assert.Equal(2, s.Builds);
        Assert.True(s.Host.IsPaused);
        // Screen is replaced on every build, so this reads the new scene's menu.
        Assert.True(s.Screen.PauseMenu.IsShown);
        s.Host.Keys.Release(Key.Escape);
        s.Host.Keys.Press(Key.Escape);
        s.Steps(1);
        Assert.False(s.Screen.PauseMenu.IsShown);
    }

    [Fact]
    public void ThePauseMenusButtons_Resume_Toggle_AndQuit_AndADragHeldAtThePauseEnds()
    {
        using var s = new ScreenScene(sound: 1);
        s.Steps(2);
        var centre = new Vector2(540f, 960f);
        s.Host.Pointer.Press(centre);
        s.Host.Pointer.Move(centre + new Vector2(0f, 300f));
        s.Steps(2);
        Assert.Equal(SteeringSource.Pointer, s.Joystick.Source);

        // No step follows before the checks: pausing itself must end the drag and zero the speed,
        // because the pointer is still down.
        s.Host.SetPaused(true);
        Assert.Equal(SteeringSource.None, s.Joystick.Source);
        Assert.Equal(0f, Speed(s));
        s.Host.Pointer.Release(centre);
        s.Steps(1);

        // The taps run frames while the host is paused, so the menu's buttons have to take presses
        // during a pause.
        s.Tap(ScreenScene.CentreOf(s.Host.FindObject("PauseSoundButton")!));
        Assert.False(s.GameManager.Sound);
        Assert.Equal("SOUND: OFF", s.Screen.PauseMenu._soundLabel.Content);
        s.Tap(ScreenScene.CentreOf(s.Host.FindObject("ResumeButton")!));
        Assert.False(s.Host.IsPaused);

        // Quit asks for the run to end; the front end stops after the frame.
        s.Host.SetPaused(true);
        Assert.False(s.Host.QuitRequested);
        s.Tap(ScreenScene.CentreOf(s.Host.FindObject("QuitButton")!));
        Assert.True(s.Host.QuitRequested);
    }
}
