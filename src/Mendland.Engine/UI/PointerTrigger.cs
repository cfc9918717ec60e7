namespace Mendland.Engine.UI;

/// <summary>
/// Passes pointer presses and releases on its element to handlers. The press reaches it through a
/// drawable of its own object or of a child that takes pointer input; the release goes to the
/// element that took the press, wherever the pointer is by then. A disabled trigger passes nothing
/// on, and the press then goes on up the parents.
/// </summary>
public sealed class PointerTrigger : Component
{
    /// <summary>Raised when a press lands on the element.</summary>
    public event Action? PointerDown;

    /// <summary>Raised when the press that this element took is released.</summary>
    public event Action? PointerUp;

    internal void RaiseDown() => UISystem.Invoke(this, PointerDown, "pointer-down handler");

    internal void RaiseUp() => UISystem.Invoke(this, PointerUp, "pointer-up handler");
}
