using System.Numerics;

namespace Mendland.Engine;

/// <summary>The world's axes in the engine's left-handed frame: x right, y up, z forward.</summary>
public static class Axis
{
    /// <summary>+x, to the right.</summary>
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>+y, up: the world up that look-at turns use.</summary>
    public static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>+z, forward (into the screen for a camera behind the character).</summary>
    public static readonly Vector3 Forward = new(0, 0, 1);
}
