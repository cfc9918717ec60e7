using System.Numerics;

namespace Mendland.Engine.Input;

/// <summary>
/// The pointer (mouse or one finger) and the size of the window, in framebuffer pixels. The front
/// end, or a test, feeds events with <c>Press</c>, <c>Move</c> and
/// <c>Release</c> between frames; they are queued and dispatched in the frame's input step
/// (after the physics steps, before the frame calls), in the order they were fed. Each event sets
/// <see cref="Position"/> just before its handlers run, so a handler reads the position of its own
/// event, and physics steps read where the pointer was at the last dispatch.
/// <para>
/// Positions are measured from the bottom-left corner of the window with y up; a position outside
/// the window is valid (a drag may leave it). There is one pointer: a press while a press is held
/// starts a new press, and the release then goes to the element that took the newer one.
/// </para>
/// </summary>
public sealed class PointerInput
{
    /// <summary>Window width a host starts with, in pixels (the portrait reference size).</summary>
    public const int DefaultScreenWidth = 1080;

    /// <summary>Window height a host starts with, in pixels.</summary>
    public const int DefaultScreenHeight = 1920;

    private readonly Queue<PointerEvent> _pending = new();

    internal PointerInput()
    {
    }

    /// <summary>
    /// Where the pointer was at the last dispatched event, in framebuffer pixels from the bottom-left
    /// corner with y up; z is always 0.
    /// </summary>
    public Vector3 Position { get; private set; }

    /// <summary>True between a dispatched press and the dispatched release that ends it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Width of the window's framebuffer in pixels.</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    /// <summary>Height of the window's framebuffer in pixels.</summary>
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Events fed and not yet dispatched.</summary>
    public int PendingEventCount => _pending.Count;

    /// <summary>Raised after the window size changed; the UI lays itself out again.</summary>
    internal event Action? ScreenSizeChanged;

    /// <summary>
    /// Sets the window's framebuffer size in pixels. It takes effect at once: canvases are laid out
    /// again in this call, keeping every element's place relative to its anchors.
    /// </summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The window size must be positive, not {width}x{height}.");
        }

        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        ScreenSizeChanged?.Invoke();
    }

    /// <summary>Reports a press at <paramref name="position"/> (pixels, bottom-left origin, y up).</summary>
    public void Press(Vector2 position) => Feed(PointerEventKind.Down, position);

    /// <summary>Reports that the pointer moved to <paramref name="position"/>.</summary>
    public void Move(Vector2 position) => Feed(PointerEventKind.Move, position);

    /// <summary>Reports a release at <paramref name="position"/>.</summary>
    public void Release(Vector2 position) => Feed(PointerEventKind.Up, position);

    /// <summary>Reports a press at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Reports that the pointer moved to (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Move(float x, float y) => Move(new Vector2(x, y));

    /// <summary>Reports a release at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Release(float x, float y) => Release(new Vector2(x, y));

    /// <summary>Takes the oldest pending event, if any.</summary>
    internal bool TryTake(out PointerEvent e) => _pending.TryDequeue(out e);

    /// <summary>Makes <paramref name="e"/> the pointer's current state, just before its handlers run.</summary>
    internal void Apply(PointerEvent e)
    {
        Position = new Vector3(e.Position.X, e.Position.Y, 0f);
        if (e.Kind == PointerEventKind.Down)
        {
            IsPressed = true;
        }
        else if (e.Kind == PointerEventKind.Up)
        {
            IsPressed = false;
        }
    }

    private void Feed(PointerEventKind kind, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(position), $"A pointer position must be finite, not {position}.");
        }

        _pending.Enqueue(new PointerEvent(kind, position));
    }
}
