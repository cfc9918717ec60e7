using System.Numerics;

namespace Mendland.Desktop.Input;

/// <summary>
/// The mouse as the window library reports it for one frame: the position in window coordinates
/// (origin top-left, y down), whether the left button is held, and whether it went down or up
/// since the last frame.
/// </summary>
internal readonly record struct MouseState(Vector2 Position, bool Down, bool Pressed, bool Released);
