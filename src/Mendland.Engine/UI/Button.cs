namespace Mendland.Engine.UI;

/// <summary>
/// A button: <see cref="Click"/> is raised when the pointer is pressed on the button and released
/// on the same button. The press reaches the button through a drawable of its own object or of a
/// child (its picture, its label) that takes pointer input; a release anywhere else, or while the
/// button cannot be pressed, is no click.
/// </summary>
public sealed class Button : Component
{
    /// <summary>False makes presses on the button do nothing; it still hides what lies below it from the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click, in the frame's input step.</summary>
    public event Action? Click;

    /// <summary>Raises <see cref="Click"/> as a click would (for scene events and tests); does nothing when not interactable.</summary>
    public void PerformClick()
    {
        if (Interactable)
        {
            UISystem.Invoke(this, Click, "click handler");
        }
    }
}
