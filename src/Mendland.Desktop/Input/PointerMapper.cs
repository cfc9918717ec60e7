using System.Numerics;

namespace Mendland.Desktop.Input;

/// <summary>
/// Turns the mouse, read once a frame, into the engine's pointer events: one press when the
/// button goes down, moves while it is held and the mouse moves, one release when it comes up.
/// Window coordinates (top-left origin, y down, in window units) become framebuffer pixels from
/// the bottom-left corner with y up. A click that went down and up between two frames is still a
/// press and a release. When the window loses focus during a drag, the drag is released (the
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

        var p = new Vector2(mouse.Position.X * pixelsPerUnit.X, framebufferHeight - (mouse.Position.Y * pixelsPerUnit.Y));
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
