/*
 * Drives a headless UI scene through its pointer and checks which element is hit, which one takes
 * a press and what its handlers log. Input is queued on the host's pointer and takes effect when a
 * frame runs, so a test presses or releases, runs a frame and then compares the shared log list.
 * Hit testing can also be asked directly, without a frame. The log keeps call order, so the
 * comparisons cover sequence as well as content.
 */
using System.Numerics;
using Mendland.Engine.UI;

namespace Mendland.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// Middle of the default 1080 × 1920 window, where elements with a zero offset are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);
    /// <summary>
    /// Outside the centred elements used here (the widest, 400 pixels, starts at x = 340) but
    /// inside a full-window touch area.
    /// </summary>
    private static readonly Vector2 Far = new(100f, 100f);

    [Fact]
    public void Press_GoesToTheTopmostElement_LaterSiblingsAndHigherCanvasesOnTop()
    {
        using var ui = new UiScene();
        var below = ui.Image("below", Vector2.Zero, new Vector2(400f, 400f));
        var above = ui.Image("above", Vector2.Zero, new Vector2(200f, 200f));
        Assert.Same(above, ui.Host.UI.HitTest(Centre));
        // At x = 690 the point is past the upper image, which ends at 640, and still on the lower
        // one, which ends at 740.
        Assert.Same(below, ui.Host.UI.HitTest(Centre + new Vector2(150f, 0f)));
        Assert.Null(ui.Host.UI.HitTest(Far));

        // Two separate ways to drop out of hit testing: the raycast flag alone, then deactivating
        // the object while the flag is on again.
        above.RaycastTarget = false;
        Assert.Same(below, ui.Host.UI.HitTest(Centre));
        above.RaycastTarget = true;
        above.SceneObject.SetActive(false);
        Assert.Same(below, ui.Host.UI.HitTest(Centre));

        // The second canvas keeps its default sort order at first, so its popup wins by being
        // created later; the order of -1 then puts it behind the first canvas.
        var overlay = ui.Host.CreateObject("Overlay").AddComponent<Canvas>();
        var popup = ui.Image("popup", Vector2.Zero, new Vector2(50f, 50f), overlay);
        Assert.Same(popup, ui.Host.UI.HitTest(Centre));
        overlay.SortOrder = -1;
        Assert.Same(below, ui.Host.UI.HitTest(Centre));
    }

    [Fact]
    public void HitTest_FollowsScaleTweensOfTheElement()
    {
        using var ui = new UiScene();
        var image = ui.Image("i", Vector2.Zero, new Vector2(100f, 100f));
        // 80 pixels out lies beyond the unscaled half width of 50 and within the doubled one of
        // 100. At zero scale even the centre misses.
        var edge = Centre + new Vector2(80f, 0f);
        Assert.Null(ui.Host.UI.HitTest(edge));
        image.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Same(image, ui.Host.UI.HitTest(edge));
        image.Transform.LocalScale = Vector3.Zero;
        Assert.Null(ui.Host.UI.HitTest(Centre));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(90f, 40f, true)]
    [InlineData(300f, 0f, false)]
    public void Button_ClicksOnlyWhenPressedAndReleasedOnIt(float upDx, float upDy, bool clicks)
    {
        using var ui = new UiScene();
        var log = new List<string>();
        ui.Button("start", Vector2.Zero, new Vector2(200f, 100f), log);
        ui.Tap(Centre, Centre + new Vector2(upDx, upDy));
        Assert.Equal(clicks ? ["start.click"] : [], log);
    }

    [Fact]
    public void Button_IsClickedThroughItsLabel_ButNotByAPressThatBeganElsewhere()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var button = ui.Button("next", Vector2.Zero, new Vector2(200f, 100f), log);
        // The label is a child of the button and drawn over it, so it is the element hit. It has
        // no handler of its own, and the press climbs to the button.
        var label = ui.Rect("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 60f), button).SceneObject.AddComponent<Text>();
        label.Content = "NEXT";
        Assert.Same(label, ui.Host.UI.HitTest(Centre));

        ui.Tap(Centre, Centre);
        Assert.Equal(["next.click"], log);

        log.Clear();
        // Nothing lies under the press here, so there is no press target and the release over the
        // button has nothing to click.
        ui.Tap(Far, Centre);
        Assert.Empty(log);

        button.Interactable = false;
        ui.Tap(Centre, Centre);
        Assert.Empty(log);
        // A button that is not interactable still takes the press, which therefore does not travel
        // further; it just raises no click.
        Assert.Same(button.SceneObject, ui.Host.UI.FindPressTarget(Centre));
    }

    [Fact]
    public void Release_GoesToTheElementThatTookThePress_WhereverThePointerIs_AndClicksNothingThere()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        ui.TouchArea("touch", log);
        ui.Button("sound", Vector2.Zero, new Vector2(200f, 100f), log);

        // The press lands on the touch area beside the button. The release over the button still
        // belongs to the touch area, so "sound.click" must not appear.
        ui.Host.Pointer.Press(Far);
        ui.Host.Frame(1.0 / 60);
        ui.Host.Pointer.Move(Centre);
        ui.Host.Pointer.Release(Centre);
        ui.Host.Frame(1.0 / 60);

        Assert.Equal(["touch.down", "touch.up"], log);

        log.Clear();
        // The button is the later sibling and covers the centre, so the touch area logs neither
        // down nor up.
        ui.Tap(Centre, Centre);
        Assert.Equal(["sound.click"], log);
    }

    [Fact]
    public void Release_ReachesThePressTarget_EvenAfterItWasHidden_ButADestroyedOneIsSkipped()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var touch = ui.TouchArea("touch", log);

        ui.Host.Pointer.Press(Far);
        ui.Host.Frame(1.0 / 60);
        // Hiding happens between the dispatched press and the release, so the target is already
        // inactive when its up event arrives.
        touch.SceneObject.SetActive(false);
        ui.Host.Pointer.Release(Far);
        ui.Host.Frame(1.0 / 60);
        Assert.Equal(["touch.down", "touch.up"], log);

        touch.SceneObject.SetActive(true);
        log.Clear();
        ui.Host.Pointer.Press(Far);
        ui.Host.Frame(1.0 / 60);
        touch.SceneObject.Destroy();
        // This frame lets the destruction take effect before the release is queued.
        ui.Host.Frame(1.0 / 60);
        ui.Host.Pointer.Release(Far);
        ui.Host.Frame(1.0 / 60);
        Assert.Equal(["touch.down"], log);
        Assert.Null(ui.Host.UI.PressTarget);
    }

    [Fact]
    public void PressOnADrawableWithoutHandlers_IsTakenByNobody_AndHidesTheElementBelow()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        ui.TouchArea("touch", log);
        // The image covers the centre as a sibling, not a child, of the touch area. The search for
        // a handler goes up the parents, so it never reaches the area behind.
        ui.Image("praise", Vector2.Zero, new Vector2(300f, 300f));
        ui.Tap(Centre, Centre);
        Assert.Empty(log);
        ui.Tap(Far, Far);
        Assert.Equal(["touch.down", "touch.up"], log);
    }

    [Fact]
    public void DisabledTrigger_PassesThePressOnUpTheParents()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var outer = ui.TouchArea("outer", log);
        // Parented to the touch area, unlike the sibling case, so a press that the inner trigger
        // does not take can climb to the outer one.
        var inner = ui.Image("inner", Vector2.Zero, new Vector2(100f, 100f), outer.SceneObject.GetComponent<UIRect>());
        var innerTrigger = inner.SceneObject.AddComponent<PointerTrigger>();
        innerTrigger.PointerDown += () => log.Add("inner.down");
        innerTrigger.Enabled = false;
        ui.Tap(Centre, Centre);
        Assert.Equal(["outer.down", "outer.up"], log);
    }

    [Fact]
    public void Events_AreDispatchedAfterThePhysicsStepsAndBeforeTheFrameCalls_EachWithItsOwnPosition()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var probe = ui.Host.CreateObject("probe").AddComponent<PointerProbe>();
        probe.Log = log;
        var touch = ui.TouchArea("touch", log);
        touch.PointerDown += () => log.Add($"down@{ui.Host.Pointer.Position.X}");
        touch.PointerUp += () => log.Add($"up@{ui.Host.Pointer.Position.X}");
        // Runs the start-up frame first and clears its entries, leaving the log with one measured
        // frame.
        ui.Host.Frame(0.02);
        log.Clear();

        // All three events wait in the queue together. During the physics step the position is
        // still 0; the down handler then sees 10 and the up handler 30, not the final position for
        // both.
        ui.Host.Pointer.Press(10f, 5f);
        ui.Host.Pointer.Move(20f, 5f);
        ui.Host.Pointer.Release(30f, 5f);
        Assert.Equal(3, ui.Host.Pointer.PendingEventCount);
        ui.Host.Frame(0.02);

        Assert.Equal(["step@0", "touch.down", "down@10", "touch.up", "up@30", "frame@30"], log);
        Assert.False(ui.Host.Pointer.IsPressed);
        Assert.Equal(new Vector3(30f, 5f, 0f), ui.Host.Pointer.Position);
    }

    [Fact]
    public void FailingHandler_IsReported_AndTheOtherHandlersStillRun()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var button = ui.Button("b", Vector2.Zero, new Vector2(100f, 100f), log);
        // A plain multicast call would stop at the first exception, so "after" is logged only if
        // the handlers are run separately and the failure is caught between them.
        button.Click += () => throw new InvalidOperationException("boom");
        button.Click += () => log.Add("after");
        ui.Tap(Centre, Centre);
        Assert.Equal(["b.click", "after"], log);
        Assert.Contains(ui.Host.Services.Diagnostics.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondPress_WithoutARelease_StartsANewPress_AndTheReleaseGoesToTheNewTarget()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        ui.TouchArea("touch", log);
        ui.Button("b", Vector2.Zero, new Vector2(100f, 100f), log);
        ui.Host.Pointer.Press(Far);
        // Both presses are dispatched in one frame. The touch area gets its down but no up,
        // because the second press replaces it as the target before the release.
        ui.Host.Pointer.Press(Centre);
        ui.Host.Pointer.Release(Centre);
        ui.Host.Frame(1.0 / 60);
        Assert.Equal(["touch.down", "b.click"], log);
    }

    /// <summary>
    /// Records the pointer's x in the physics and frame phases, to place them relative to the event
    /// handlers in the same log.
    /// </summary>
    private sealed class PointerProbe : Component
    {
        public List<string>? Log { get; set; }

        protected internal override void OnPhysicsStep() => Log?.Add($"step@{Host.Pointer.Position.X}");

        protected internal override void OnFrame() => Log?.Add($"frame@{Host.Pointer.Position.X}");
    }
}
