namespace Mendland.Engine.Input;

/// <summary>What happened to the pointer.</summary>
public enum PointerEventKind
{
    /// <summary>The mouse button went down or a finger touched the screen.</summary>
    Down,

    /// <summary>The pointer moved (pressed or not).</summary>
    Move,

    /// <summary>The mouse button went up or the finger left the screen.</summary>
    Up,
}
