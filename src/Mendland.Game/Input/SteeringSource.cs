namespace Mendland.Game.Input;

/// <summary>What steers the character through the joystick: one source at a time.</summary>
public enum SteeringSource
{
    /// <summary>Nothing steers.</summary>
    None,

    /// <summary>A press and drag on the touch area.</summary>
    Pointer,

    /// <summary>The direction keys (WASD and the arrows).</summary>
    Keys,

    /// <summary>The gamepad's left stick.</summary>
    Stick,
}
