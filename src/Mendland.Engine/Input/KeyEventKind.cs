namespace Mendland.Engine.Input;

/// <summary>What happened to a key or to the gamepad's stick.</summary>
public enum KeyEventKind
{
    /// <summary>A key or button went down.</summary>
    Down,

    /// <summary>A key or button came up.</summary>
    Up,

    /// <summary>The gamepad's left stick moved to a new position.</summary>
    Stick,
}
