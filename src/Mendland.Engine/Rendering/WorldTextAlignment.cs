namespace Mendland.Engine.Rendering;

/// <summary>How a <see cref="WorldText"/> lines up on its object's position, as the camera reads it.</summary>
public enum WorldTextAlignment
{
    /// <summary>Lines start at the position.</summary>
    Left,

    /// <summary>Lines are centred on the position.</summary>
    Center,

    /// <summary>Lines end at the position.</summary>
    Right,
}
