namespace Mendland.Engine.UI;

/// <summary>Where a <see cref="Text"/> sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Against the top edge, from the left edge.</summary>
    TopLeft,

    /// <summary>Against the top edge, centred across.</summary>
    Top,

    /// <summary>Against the top edge, up to the right edge.</summary>
    TopRight,

    /// <summary>Centred from top to bottom, from the left edge.</summary>
    Left,

    /// <summary>Centred both ways: the default of a text.</summary>
    Center,

    /// <summary>Centred from top to bottom, up to the right edge.</summary>
    Right,

    /// <summary>Against the bottom edge, from the left edge.</summary>
    BottomLeft,

    /// <summary>Against the bottom edge, centred across.</summary>
    Bottom,

    /// <summary>Against the bottom edge, up to the right edge.</summary>
    BottomRight,
}
