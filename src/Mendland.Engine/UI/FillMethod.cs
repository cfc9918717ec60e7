namespace Mendland.Engine.UI;

/// <summary>How a filled <see cref="Image"/> shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right: a fill of 0.5 shows the left half.</summary>
    Horizontal,

    /// <summary>A pie swept clockwise from the top: a fill of 0.25 shows the upper-right quarter.</summary>
    Radial,
}
