/*
 * Checks where the screen's elements lie in windows from tall to wide, and which element takes a
 * press. The layout tests build the screen on a bare host without a scene, then compare rectangles
 * from ScreenScene.Bounds, in window pixels, with the window or with each other. The press test
 * needs a full ScreenScene, because it first lets the menu settle and then opens panels over the
 * touch area.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Content;
using Mendland.Game.Hud;

namespace Mendland.Game.Tests.Hud;

public class ScreenLayoutTests
{
    /// <summary>
    /// Runs from portrait through square to landscape. 540x960 and 3840x2160 repeat the shapes of
    /// 1080x1920 and 1920x1080 at half and double size, which separates faults of scale from faults
    /// of shape.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1080, 1920 },
        { 540, 960 },
        { 1200, 1920 },
        { 1440, 1440 },
        { 1920, 1200 },
        { 1920, 1080 },
        { 3840, 2160 },
    };

    /// <summary>
    /// Allows a hundredth of a pixel for rounding, so an element flush with the edge still counts
    /// as on screen.
    /// </summary>
    private static bool OnScreen((Vector2 Min, Vector2 Max) b, int w, int h) =>
        b.Min.X >= -0.01f && b.Min.Y >= -0.01f && b.Max.X <= w + 0.01f && b.Max.Y <= h + 0.01f;

    /// <summary>
    /// Lying wholly beyond a single edge is enough, and touching that edge from outside counts as
    /// off.
    /// </summary>
    private static bool OffScreen((Vector2 Min, Vector2 Max) b, int w, int h) =>
        b.Max.X <= 0f || b.Max.Y <= 0f || b.Min.X >= w || b.Min.Y >= h;

    [Theory]
    [MemberData(nameof(Windows))]
    public void MenuElements_StayOnScreen_AndTheirOffsetsTakeThemFullyOff(int w, int h)
    {
        using var host = new Host(HostServices.InMemory(1));
        host.Pointer.SetScreenSize(w, h);
        var screen = ScreenBuilder.Build(host);
        var ui = screen.UI;
        var finish = screen.FinishPanel;

        // The menu offsets have the lengths of the slides checked in StartMenuTests. They are
        // added to local positions while the bounds are in pixels, so whether they suffice depends
        // on how the layout scales in each window.
        var moves = new (SceneObject Element, Vector3 Offset)[]
        {
            (ui._startButton, new Vector3(0f, -1000f, 0f)),
            (ui._soundButton, new Vector3(-1000f, 0f, 0f)),
            (ui._vibrateButton, new Vector3(-1000f, 0f, 0f)),
            (ui._moneyPanel, new Vector3(1000f, 0f, 0f)),
            (ui._progressPanel, new Vector3(0f, 1000f, 0f)),
            (ui._imageIcon, new Vector3(1000f, 0f, 0f)),
            (finish._topGroupElements.SceneObject, new Vector3(0f, 2000f, 0f)),
            (finish._bottomGroupElements.SceneObject, new Vector3(0f, -2000f, 0f)),
        };

        foreach (var (element, offset) in moves)
        {
            Assert.True(OnScreen(ScreenScene.Bounds(element), w, h), $"{element.Name} is on screen at {w}x{h}");
            element.Transform.LocalPosition += offset;
            Assert.True(OffScreen(ScreenScene.Bounds(element), w, h), $"{element.Name} leaves the screen at {w}x{h}");
            // Puts the element back, so that the ones measured later are seen in the untouched
            // layout.
            element.Transform.LocalPosition -= offset;
        }

        var praise = ui._praisePanel.SceneObject;
        Assert.True(OnScreen(ScreenScene.Bounds(praise), w, h));
        // The rise is a straight line of 250, so with both ends on screen everything between them
        // is as well.
        ui._praisePanel.LocalPosition += new Vector3(0f, 250f, 0f);
        Assert.True(OnScreen(ScreenScene.Bounds(praise), w, h), "the praise rises and stays on screen");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void MenuElements_DoNotOverlapEachOther(int w, int h)
    {
        using var host = new Host(HostServices.InMemory(1));
        host.Pointer.SetScreenSize(w, h);
        var ui = ScreenBuilder.Build(host).UI;
        var elements = new[] { ui._startButton, ui._soundButton, ui._vibrateButton, ui._moneyPanel, ui._progressPanel, ui._imageIcon };
        for (var i = 0; i < elements.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never an element with itself.
            for (var j = i + 1; j < elements.Length; j++)
            {
                var a = ScreenScene.Bounds(elements[i]);
                var b = ScreenScene.Bounds(elements[j]);
                // Rectangles overlap only if they do so on both axes. The comparisons are strict,
                // so elements that merely share an edge pass.
                var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"{elements[i].Name} overlaps {elements[j].Name} at {w}x{h}");
            }
        }
    }

    [Fact]
    public void PressOnDecorations_StillSteers_ButTheFinishPanelBlocksTheTouchArea()
    {
        using var s = new ScreenScene();
        // Lets the menu's slide-in finish, so the money panel is at its final place when its
        // centre is taken.
        s.Advance(1.2);
        s.Screen.Tutorial.ShowEducationPanel(EducationType.Swiping, "Drag to move");
        s.UI.ShowPraise();
        var hint = ScreenScene.CentreOf(s.Screen.Tutorial._swipingPanel);
        var money = ScreenScene.CentreOf(s.UI._moneyPanel);
        Assert.Same(s.Joystick._moveControlPanel, s.Host.UI.FindPressTarget(hint));
        Assert.Same(s.Joystick._moveControlPanel, s.Host.UI.FindPressTarget(money));

        s.UI.CallToShowFinishDelay(0f);
        s.Steps(1);
        // With the finish panel up, a point near the left edge finds no target at all: the touch
        // area no longer receives the press, and nothing else takes it.
        Assert.Null(s.Host.UI.FindPressTarget(new Vector2(100f, 900f)));
    }
}
