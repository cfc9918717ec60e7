using Mendland.Engine.Rendering;

namespace Mendland.Engine.UI;

/// <summary>
/// A UI picture: a <see cref="Sprite"/> drawn over the element's rectangle and tinted by
/// <see cref="UIDrawable.Color"/>. Without a sprite it is a plain rectangle in its colour. A filled
/// image shows only the part of the picture that <see cref="FillAmount"/> asks for.
/// </summary>
public sealed class Image : UIDrawable
{
    private float _fillAmount = 1f;

    /// <summary>The picture shown, or null for a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether the whole picture is shown or only its filled part; <see cref="ImageType.Simple"/> by default.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image shows its fill amount; <see cref="UI.FillMethod.Horizontal"/> by default.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// The filled share of the picture, kept within 0..1: a value below 0 is stored as 0, above 1 as
    /// 1, and a value that is not a number as 0. It is 1 by default and matters only for a filled image.
    /// </summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value >= 0f ? (value <= 1f ? value : 1f) : 0f;
    }
}
