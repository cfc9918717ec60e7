namespace Mendland.Engine.Input;

/// <summary>
/// The keys and gamepad buttons the front end reports. Keys the game has no use for are not
/// reported at all, so that a recording of a run holds only what can change it.
/// </summary>
public enum Key
{
    /// <summary>No key (the key of a stick event).</summary>
    None,

    /// <summary>The up arrow.</summary>
    Up,

    /// <summary>The down arrow.</summary>
    Down,

    /// <summary>The left arrow.</summary>
    Left,

    /// <summary>The right arrow.</summary>
    Right,

    /// <summary>W, which steers up the screen.</summary>
    W,

    /// <summary>A, which steers left.</summary>
    A,

    /// <summary>S, which steers down the screen.</summary>
    S,

    /// <summary>D, which steers right.</summary>
    D,

    /// <summary>Enter (either one).</summary>
    Enter,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>Escape.</summary>
    Escape,

    /// <summary>M, the sound toggle.</summary>
    M,

    /// <summary>V, the vibration toggle.</summary>
    V,

    /// <summary>The gamepad's lower face button (A on most pads).</summary>
    GamepadA,

    /// <summary>The gamepad's start (menu) button.</summary>
    GamepadStart,
}
