/*
 * Checks how canvas units, anchors and pivots turn into window pixels, and that this still holds
 * after the window is resized. Most tests build a UiScene, place rectangles in canvas units,
 * change the size through the host's pointer and compare bounds or local positions at once,
 * without running a frame in between. The scene starts as a 1080 x 1920 canvas unless a size is
 * given, and the expected numbers rest on that. Positions count from the parent's centre with Y
 * upwards, whereas window pixels count from the bottom left corner.
 */
using System.Numerics;
using Mendland.Engine.UI;

namespace Mendland.Engine.Tests.UI;

public class LayoutTests
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// In portrait the scale is the smaller of w / 1080 and h / 1920: 960 x 1280 gives 0.667 and a
    /// canvas of 1440 x 1920. From 4:3 on it is h / 1440, so 1280 x 720 gives 0.5 and 2560 x 1440.
    /// Between the square and 4:3 the height in units falls from 1920 to 1440; 1200 x 1000 is such
    /// a case, with 1632.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(2160, 3840, 2f, 1080f, 1920f)]
    [InlineData(720, 1280, 2f / 3f, 1080f, 1920f)]
    [InlineData(960, 1280, 0.6666667f, 1440f, 1920f)]
    [InlineData(1000, 1000, 0.5208333f, 1920f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    [InlineData(1200, 1000, 0.6127451f, 1958.4f, 1632f)]
    [InlineData(1280, 960, 0.6666667f, 1920f, 1440f)]
    [InlineData(1280, 720, 0.5f, 2560f, 1440f)]
    [InlineData(1920, 1080, 0.75f, 2560f, 1440f)]
    [InlineData(2560, 1080, 0.75f, 3413.333f, 1440f)]
    public void Canvas_IsTheReferenceInPortrait_And1440UnitsHighInLandscape(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiScene(w, h);
        // The last argument here is a number of decimal places, not a tolerance as in the tests
        // that pass Tolerance.
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(cw, ui.Canvas.Size.X, 1);
        Assert.Equal(ch, ui.Canvas.Size.Y, 1);
        var (min, max) = UiScene.ScreenBounds(ui.Canvas);
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(w, max.X, 2);
        Assert.Equal(h, max.Y, 2);
    }

    [Fact]
    public void CanvasRule_KeepsTextAtLeastAsLargeAsInThePortraitWindow_AndGrowsWithTheWindow()
    {
        float portrait = Canvas.ScaleFor(540, 960);
        Assert.Equal(0.5f, portrait);

        // Every portrait shape keeps the scale of the reference rule.
        foreach (var (w, h) in new[] { (540, 960), (720, 1280), (960, 1280), (1080, 2400), (800, 801), (1440, 1440) })
        {
            Assert.Equal(MathF.Min(w / 1080f, h / 1920f), Canvas.ScaleFor(w, h), 5);
        }

        // At 1280 x 720 the scale is 720 / 1440 = 0.5, exactly the portrait value, so this
        // comparison has to allow equality.
        Assert.True(Canvas.ScaleFor(1280, 720) >= portrait);
        Assert.True(Canvas.ScaleFor(1920, 1080) > Canvas.ScaleFor(1280, 720));
        Assert.True(Canvas.ScaleFor(3840, 2160) > Canvas.ScaleFor(1920, 1080));

        // Widening a window of a fixed height through the square and beyond never shrinks its text,
        // nor makes it jump: the scale moves by small steps.
        float previous = Canvas.ScaleFor(600, 1000);
        // At a height of 1000 the scale climbs from 1000 / 1920, about 0.521, to 1000 / 1440,
        // about 0.694. A rule that switched at the square would jump by 0.17 in one step, far over
        // the limit of 0.002. The 1e-6 only absorbs rounding where the scale is flat.
        for (int w = 601; w <= 2600; w++)
        {
            float s = Canvas.ScaleFor(w, 1000);
            Assert.True(s >= previous - 1e-6f, $"the scale shrinks at {w}x1000");
            Assert.True(s - previous < 0.002f, $"the scale jumps at {w}x1000");
            previous = s;
        }

        // The reference width always fits.
        foreach (var (w, h) in new[] { (1000, 999), (1300, 1000), (2560, 1080), (3440, 1440) })
        {
            // Window width divided by scale is the canvas width in units, which must not drop
            // below the reference width.
            Assert.True(w / Canvas.ScaleFor(w, h) >= Canvas.ReferenceWidth - 0.01f);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1440)]
    public void Anchors_KeepEachCornerElementAtItsWindowCorner_WhenTheWindowChanges(int w, int h)
    {
        using var ui = new UiScene();
        var size = new Vector2(200f, 100f);
        var topRight = ui.Rect("tr", new Vector2(1f, 1f), new Vector2(-50f, -60f), size, pivot: new Vector2(1f, 1f));
        var bottomLeft = ui.Rect("bl", Vector2.Zero, new Vector2(50f, 60f), size, pivot: Vector2.Zero);
        var top = ui.Rect("top", new Vector2(0.5f, 1f), new Vector2(0f, -200f), size);

        // The rectangles were placed at the starting size, so what follows tests the new layout
        // and not the first placement.
        ui.Host.Pointer.SetScreenSize(w, h);

        var s = ui.Canvas.Scale;
        var (_, trMax) = UiScene.ScreenBounds(topRight);
        // Offsets are in canvas units and shrink with the scale. At 1920 x 1080 the scale is 0.75,
        // so 50 units are 37.5 pixels and the right edge lies at 1882.5.
        Assert.Equal(w - (50f * s), trMax.X, Tolerance);
        Assert.Equal(h - (60f * s), trMax.Y, Tolerance);
        var (blMin, blMax) = UiScene.ScreenBounds(bottomLeft);
        Assert.Equal(50f * s, blMin.X, Tolerance);
        Assert.Equal(60f * s, blMin.Y, Tolerance);
        Assert.Equal(200f * s, blMax.X - blMin.X, Tolerance);
        var (topMin, topMax) = UiScene.ScreenBounds(top);
        // This rectangle was made without a pivot argument and its centre sits on the anchored
        // position, so its centre is measured here instead of an edge.
        Assert.Equal(w / 2f, (topMin.X + topMax.X) / 2f, Tolerance);
        Assert.Equal(h - (200f * s), (topMin.Y + topMax.Y) / 2f, Tolerance);
        Assert.Equal(new Vector2(0f, -200f), top.AnchoredPosition);
    }

    [Fact]
    public void StretchedElement_KeepsItsMargins_AndItsChildrenFollowItsEdges()
    {
        using var ui = new UiScene();
        var o = ui.Host.CreateObject("panel", ui.Canvas.SceneObject);
        var panel = o.AddComponent<UIRect>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // With the anchors on opposite corners, SizeDelta is added to the parent's size: 1080 -
        // 100 = 980 wide and 1920 - 200 = 1720 high.
        panel.SizeDelta = new Vector2(-100f, -200f);
        var corner = ui.Rect("corner", new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(20f, 20f), panel);

        Assert.Equal(new Vector2(980f, 1720f), panel.Size);
        // The child is anchored to the panel's bottom right corner, at (490, -860) from the
        // panel's centre; its offset of (-10, 10) brings it to (480, -850).
        Assert.Equal(new Vector2(480f, -850f), new Vector2(corner.Transform.LocalPosition.X, corner.Transform.LocalPosition.Y));

        // A 16:9 canvas is 2560 x 1440 units.
        ui.Host.Pointer.SetScreenSize(1920, 1080);
        Assert.Equal(2560f - 100f, panel.Size.X, 0.01f);
        Assert.Equal(1440f - 200f, panel.Size.Y, 0.01f);
        Assert.Equal((2460f / 2f) - 10f, corner.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(new Vector2(-10f, 10f), corner.AnchoredPosition);
    }

    [Fact]
    public void LocalPosition_WrittenByATween_MovesTheAnchoredPositionByTheSameAmount_AndSurvivesAResize()
    {
        using var ui = new UiScene();
        var button = ui.Rect("button", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(300f, 120f));
        // The bottom edge is 960 below the canvas centre, and 200 up from there is -760.
        Assert.Equal(new Vector3(0f, -760f, 0f), button.Transform.LocalPosition);

        // Writing the local position directly must carry over into the anchored position, 200 -
        // 1000 = -800. Otherwise the next layout would put the button back where it was.
        button.Transform.LocalPosition += new Vector3(0f, -1000f, 0f);
        Assert.Equal(new Vector2(0f, -800f), button.AnchoredPosition);

        ui.Host.Pointer.SetScreenSize(1080, 2400);
        Assert.Equal(new Vector2(0f, -800f), button.AnchoredPosition);
        // The taller canvas has its bottom edge at -1200, and the kept offset of -800 takes the
        // button to -2000.
        Assert.Equal(-2000f, button.Transform.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void ChangingAnchorsOrPivot_KeepsTheAnchoredPositionAndSize()
    {
        using var ui = new UiScene();
        var r = ui.Rect("r", new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(100f, 50f));
        r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
        Assert.Equal(new Vector2(10f, 20f), r.AnchoredPosition);
        // The top left corner is at (-540, 960), and the unchanged offset of (10, 20) gives (-530,
        // 980). The rectangle moves because its offset is what stays fixed.
        Assert.Equal(new Vector3(-530f, 980f, 0f), r.Transform.LocalPosition);
        r.Pivot = Vector2.Zero;
        Assert.Equal(new Vector2(10f, 20f), r.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 50f), r.Size);
        // With the pivot at its lower left corner, the rectangle starts at its own origin.
        Assert.Equal(Vector2.Zero, r.LocalMin);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void ScreenPixelArea_CoversTheWindow_AndItsChildrenAreInPixelsFromTheCentre(int w, int h)
    {
        using var ui = new UiScene(w, h);
        var area = ui.Host.CreateObject("touch", ui.Canvas.SceneObject).AddComponent<ScreenPixelArea>();
        var knob = ui.Host.CreateObject("knob", area.SceneObject);
        knob.Transform.LocalPosition = new Vector3(100f, -40f, 0f);

        var (min, max) = UiScene.ScreenBounds(area);
        Assert.Equal(0f, min.X, Tolerance);
        Assert.Equal(0f, min.Y, Tolerance);
        Assert.Equal(w, max.X, Tolerance);
        Assert.Equal(h, max.Y, Tolerance);
        // Children of this area are placed in pixels, whatever the canvas scale. At 720 x 1280 the
        // knob is at 360 + 100 = 460 across and 640 - 40 = 600 up, although the canvas scale there
        // is 2/3.
        Assert.Equal((w / 2f) + 100f, knob.Transform.Position.X, Tolerance);
        Assert.Equal((h / 2f) - 40f, knob.Transform.Position.Y, Tolerance);

        ui.Host.Pointer.SetScreenSize(w * 2, h);
        // Doubling the width moves the centre to w, so the knob stays 100 pixels to the right of
        // it.
        Assert.Equal(w + 100f, knob.Transform.Position.X, Tolerance);
        Assert.Equal(new Vector2(w * 2, h), area.Size);
    }

    [Fact]
    public void WindowDrivenRectangles_RefuseLayoutValues_AndBadValuesAreRejected()
    {
        using var ui = new UiScene();
        // The window sets the canvas rectangle, so writing its layout is an invalid operation,
        // whereas a bad number on an ordinary rectangle is an argument out of range.
        Assert.Throws<InvalidOperationException>(() => ui.Canvas.SizeDelta = Vector2.One);
        Assert.Throws<InvalidOperationException>(() => ui.Canvas.AnchorMin = Vector2.One);
        var r = ui.Rect("r", Vector2.Zero, Vector2.Zero, Vector2.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SizeDelta = new Vector2(float.NaN, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Host.Pointer.SetScreenSize(0, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Host.Pointer.Press(float.PositiveInfinity, 0f));
        var text = r.SceneObject.AddComponent<Text>();
        Assert.Throws<ArgumentOutOfRangeException>(() => text.FontSize = 0f);
        // Null text is accepted and reads back as an empty string, unlike the values above, which
        // throw.
        text.Content = null!;
        Assert.Equal("", text.Content);
    }

    /// <summary>
    /// Values out of range are pulled to the nearer end without an exception. NaN needs its own row
    /// because comparisons with it are false, so a simple clamp would let it through; here it must
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Image_KeepsItsFillAmountWithinZeroAndOne(float set, float stored)
    {
        using var ui = new UiScene();
        var image = ui.Image("bar", Vector2.Zero, Vector2.One);
        image.FillAmount = set;
        Assert.Equal(stored, image.FillAmount);
    }
}
