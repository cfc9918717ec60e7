/*
 * Checks how a canvas's elements become screen items in window pixels. Each test builds elements
 * under one canvas with `Element`, adjusts them, then calls `Gather` and inspects the resulting
 * list. The 540x960 screen gives a canvas scale of 0.5, so expected sizes are half the canvas
 * units, and positions are turned from y-up to y-down.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Engine.Services;
using Mendland.Engine.UI;

namespace Mendland.Desktop.Tests.Rendering;

public sealed class UiGathererTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host and canvas,
    /// and `Dispose` ends that host afterwards.
    /// </summary>
    private readonly Host _host = new(HostServices.InMemory());
    private readonly Canvas _canvas;

    public UiGathererTests()
    {
        // Sets the screen the canvas scales to: at 0.5, its 540 pixels of width stand for 1080
        // canvas units.
        _host.Pointer.SetScreenSize(540, 960);
        _canvas = _host.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    private T Element<T>(string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        where T : UIDrawable, new()
    {
        var o = _host.CreateObject(name, _canvas.SceneObject);
        var r = o.AddComponent<UIRect>();
        // With both anchors on one point the element does not stretch with its parent, so
        // `SizeDelta` is its whole size and `AnchoredPosition` the pivot's offset from that point.
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o.AddComponent<T>();
    }

    private List<ScreenItem> Gather()
    {
        var list = new DrawList();
        // The last argument is the window's height in pixels, matching the screen size set in the
        // constructor.
        new UiGatherer().Gather(_host, list, 960);
        return list.Screen;
    }

    [Fact]
    public void ElementsArePlacedInWindowPixels_WithYDown_AtTheCanvasScale()
    {
        Element<Image>("middle", new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(400f, 100f));
        // Anchor and pivot are both the top right corner, so the element fits exactly into that
        // corner of the canvas.
        Element<Image>("corner", Vector2.One, Vector2.Zero, new Vector2(100f, 100f), pivot: Vector2.One);

        var items = Gather();

        // Scale 0.5: 200 canvas units above the centre is 100 pixels above it, and y grows downward.
        Assert.Equal(2, items.Count);
        Assert.Equal(new Vector2(270f, 380f), items[0].Centre);
        Assert.Equal(new Vector2(200f, 50f), items[0].Size);
        Assert.Equal(0f, items[0].Rotation, 3);
        Assert.False(items[0].Mirrored);
        // 100 units become 50 pixels, so the centre lies 25 pixels in from the right and top
        // edges: 540 - 25 = 515.
        Assert.Equal(new Vector2(515f, 25f), items[1].Centre);
    }

    [Fact]
    public void TextSizes_FollowTheCanvasScaleAndTheElementsScale_AndKeepTheirAlignment()
    {
        var text = Element<Text>("level", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 100f));
        text.Content = "Level 12";
        text.FontSize = 60f;
        text.Alignment = TextAlignment.TopRight;
        text.Transform.LocalScale = new Vector3(2f);

        var item = Assert.Single(Gather());

        Assert.Equal(ScreenItemKind.Text, item.Kind);
        Assert.Equal("Level 12", item.Text);
        // The canvas scale of 0.5 and the element's own scale of 2 cancel out: 60 · 0.5 · 2 = 60.
        Assert.Equal(60f, item.TextSize, 3);
        Assert.Equal(TextAlign.TopRight, item.Align);
    }

    [Fact]
    public void AFilledImage_CarriesItsFill_AndAnEmptyTextIsNotDrawn()
    {
        var bar = Element<Image>("bar", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 40f));
        bar.Sprite = Sprite.RoundedRectangle("bar", Mendland.Engine.Color.White, new Vector2(400f, 40f));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.3f;
        Element<Text>("empty", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));

        // Two elements exist but only the bar may come through, since the text was given no
        // content.
        var item = Assert.Single(Gather());

        Assert.Equal(ScreenFill.Horizontal, item.Fill);
        Assert.Equal(0.3f, item.FillAmount);
        Assert.Same(bar.Sprite, item.Sprite);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(90f, 1f, 90f, false)] // turned a quarter anticlockwise in the engine: clockwise on a y-down screen
    [InlineData(0f, -1f, 180f, true)]
    public void TurnedAndMirroredRectangles_KeepTheirSize(float zDegrees, float xScale, float expectedRotation, bool expectedMirrored)
    {
        var image = Element<Image>("turned", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathF.PI / 180f);
        image.Transform.LocalScale = new Vector3(xScale, 1f, 1f);

        var item = Assert.Single(Gather());

        Assert.Equal(100f, item.Size.X, 3);
        Assert.Equal(50f, item.Size.Y, 3);
        Assert.Equal(new Vector2(270f, 480f), item.Centre);
        // A half turn may come out as 180 or -180, which are the same rotation, so only the
        // magnitude is compared.
        Assert.Equal(expectedRotation, Math.Abs(item.Rotation), 2);
        Assert.Equal(expectedMirrored, item.Mirrored);
    }
}
