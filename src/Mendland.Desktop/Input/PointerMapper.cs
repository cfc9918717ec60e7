using System.Numerics;

namespace Mendland.Desktop.Input;

/// <summary>
/// Turns the mouse, read once a frame, into the engine's pointer events: one press when the
/// button goes down, moves while it is held and the mouse moves, one release when it comes up.
/// Window coordinates (top-left origin, y down, in window units) become framebuffer pixels from
/// the bottom-left corner with y up. A click that went down and up between two frames is still a
/// press and a release. Where the window hands over the button's edges in the order they happened
/// (<see cref="Update(MouseState, ReadOnlySpan{PointerEdge}, int, int, Vector2)"/>), each press and
/// release is reported at its own place and in its own order, so two fast clicks stay two. When the window loses focus during a drag, the drag is released (the
/// window would not hear the button come up elsewhere, and the character would walk on).
/// </summary>
internal sealed class PointerMapper
{
    private readonly IPointerSink _sink;
    private Vector2 _last;
    private bool _held;

    public PointerMapper(IPointerSink sink)
    {
        _sink = sink;
    }

    /// <summary>True while a press has been reported and its release not yet.</summary>
    public bool IsHeld => _held;

    /// <summary>
    /// Reports this frame's button edges in the order they happened, each where the pointer was then,
    /// then a move to where the mouse is now while the button is held. Without edges this is
    /// <see cref="Update(MouseState, int, int, Vector2)"/>, which reads the once-a-frame state.
    /// </summary>
    public void Update(MouseState mouse, ReadOnlySpan<PointerEdge> edges, int framebufferWidth, int framebufferHeight, Vector2 pixelsPerUnit)
    {
        if (edges.IsEmpty)
        {
            Update(mouse, framebufferWidth, framebufferHeight, pixelsPerUnit);
            return;
        }

        if (framebufferWidth > 0 && framebufferHeight > 0)
        {
            _sink.SetScreenSize(framebufferWidth, framebufferHeight);
        }

        foreach (var edge in edges)
        {
            var at = ToPixels(edge.Position, framebufferHeight, pixelsPerUnit);
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
            {
                continue;
            }

            if (edge.Down && !_held)
            {
                _sink.Press(at);
                _held = true;
            }
            else if (!edge.Down && _held)
            {
                _sink.Release(at);
                _held = false;
            }

            _last = at;
        }

        var p = ToPixels(mouse.Position, framebufferHeight, pixelsPerUnit);
        if (_held && mouse.Down && p != _last && float.IsFinite(p.X) && float.IsFinite(p.Y))
        {
            _sink.Move(p);
            _last = p;
        }
    }

    /// <param name="mouse">This frame's mouse.</param>
    /// <param name="framebufferWidth">Window width in framebuffer pixels.</param>
    /// <param name="framebufferHeight">Window height in framebuffer pixels.</param>
    /// <param name="pixelsPerUnit">Framebuffer pixels per window unit (above 1 on a high-density screen).</param>
    public void Update(MouseState mouse, int framebufferWidth, int framebufferHeight, Vector2 pixelsPerUnit)
    {
        if (framebufferWidth > 0 && framebufferHeight > 0)
        {
            _sink.SetScreenSize(framebufferWidth, framebufferHeight);
        }

        var p = ToPixels(mouse.Position, framebufferHeight, pixelsPerUnit);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return;
        }

        bool goesDown = (mouse.Pressed || mouse.Down) && !_held;
        if (goesDown)
        {
            _sink.Press(p);
            _held = true;
            _last = p;
        }
        else if (_held && mouse.Down && p != _last)
        {
            _sink.Move(p);
            _last = p;
        }

        if (_held && (mouse.Released || !mouse.Down))
        {
            _sink.Release(p);
            _held = false;
            _last = p;
        }
    }

    private static Vector2 ToPixels(Vector2 window, int framebufferHeight, Vector2 pixelsPerUnit) =>
        new(window.X * pixelsPerUnit.X, framebufferHeight - (window.Y * pixelsPerUnit.Y));

    /// <summary>Ends a drag that is in progress (the window lost focus); does nothing otherwise.</summary>
    public void Cancel()
    {
        if (_held)
        {
            _sink.Release(_last);
            _held = false;
        }
    }
}
