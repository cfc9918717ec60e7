using System.Numerics;
using Mendland.Engine.UI;

namespace Mendland.Engine.Tests.UI;

/// <summary>A headless host with one canvas, and helpers to add elements to it.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = TestHost.Create();
        Host.Pointer.SetScreenSize(width, height);
        Canvas = Host.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public Host Host { get; }

    public Canvas Canvas { get; }

    /// <summary>Adds an element with a rectangle under <paramref name="parent"/> (the canvas by default).</summary>
    public UIRect Rect(string name, Vector2 anchor, Vector2 anchored, Vector2 size, Component? parent = null, Vector2? pivot = null)
    {
        var o = Host.CreateObject(name, (parent ?? Canvas).SceneObject);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = anchored;
        return r;
    }

    /// <summary>An image at the canvas centre offset by <paramref name="anchored"/>.</summary>
    public Image Image(string name, Vector2 anchored, Vector2 size, Component? parent = null) =>
        Rect(name, new Vector2(0.5f, 0.5f), anchored, size, parent).SceneObject.AddComponent<Image>();

    /// <summary>A button with its picture, centred at <paramref name="anchored"/>.</summary>
    public Button Button(string name, Vector2 anchored, Vector2 size, List<string> log)
    {
        var image = Image(name, anchored, size);
        var button = image.SceneObject.AddComponent<Button>();
        button.Click += () => log.Add($"{name}.click");
        return button;
    }

    /// <summary>A full-window transparent area with a pointer trigger that logs its presses.</summary>
    public PointerTrigger TouchArea(string name, List<string> log)
    {
        var o = Host.CreateObject(name, Canvas.SceneObject);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        o.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var trigger = o.AddComponent<PointerTrigger>();
        trigger.PointerDown += () => log.Add($"{name}.down");
        trigger.PointerUp += () => log.Add($"{name}.up");
        return trigger;
    }

    /// <summary>Presses, releases and runs one frame after each, so both are dispatched.</summary>
    public void Tap(Vector2 down, Vector2 up)
    {
        Host.Pointer.Press(down);
        Host.Frame(1.0 / 60);
        Host.Pointer.Release(up);
        Host.Frame(1.0 / 60);
    }

    /// <summary>The rectangle's lower-left and upper-right corners on screen, in pixels.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBounds(UIRect r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetScreenCorners(c);
        var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y));
        var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        return (min, max);
    }

    public void Dispose() => Host.Dispose();
}
