using System.Numerics;

namespace Mendland.Desktop.Input;

/// <summary>What a recorded window event is about.</summary>
internal enum RawInputKind
{
    /// <summary>A mouse button; the code is the button (0 the left one).</summary>
    MouseButton,

    /// <summary>A key; the code is the window library's key code.</summary>
    Key,
}

/// <summary>One mouse-button or key event as the window library reported it: the code, whether it went down, and for a button the pointer's place in window coordinates.</summary>
internal readonly record struct RawInputEvent(RawInputKind Kind, int Code, bool Down, Vector2 Position);
