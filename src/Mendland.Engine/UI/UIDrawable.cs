namespace Mendland.Engine.UI;

/// <summary>
/// A UI element that draws something in its object's <see cref="UIRect"/>: an image, a raw image or
/// a text. Drawables are drawn in the order of the canvas tree (a parent before its children,
/// children in order, so later ones on top). A drawable with <see cref="RaycastTarget"/> takes
/// pointer input: a press over it goes to it (and from it up the parents to the first element that
/// handles presses), and it hides whatever lies below it from the pointer, even when it is fully
/// transparent.
/// </summary>
public abstract class UIDrawable : Component
{
    private UIRect? _rect;

    /// <summary>The colour the element is drawn in (a tint for pictures); opaque white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when the element takes pointer input; true by default.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle of the element's object, or null when it has none (then it is neither drawn nor hit).</summary>
    public UIRect? Rect
    {
        get
        {
            if (_rect is null || _rect.IsRemoved)
            {
                _rect = SceneObject.GetComponent<UIRect>();
            }

            return _rect;
        }
    }
}
