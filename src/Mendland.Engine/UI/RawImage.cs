using Mendland.Engine.Rendering;

namespace Mendland.Engine.UI;

/// <summary>
/// A UI picture shown whole, stretched over the element's rectangle and tinted by
/// <see cref="UIDrawable.Color"/>; without a texture it is a plain rectangle in its colour.
/// </summary>
public sealed class RawImage : UIDrawable
{
    /// <summary>The picture shown, or null for a plain rectangle.</summary>
    public Sprite? Texture { get; set; }
}
