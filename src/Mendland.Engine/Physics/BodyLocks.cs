namespace Mendland.Engine.Physics;

/// <summary>
/// World axes along which a <see cref="PhysicsBody"/> may not move or about which it may not turn.
/// Locked velocity components are cleared; the transform can still be written directly.
/// </summary>
[Flags]
public enum BodyLocks
{
    /// <summary>The body moves and turns freely.</summary>
    None = 0,

    /// <summary>No movement along x (right).</summary>
    PositionX = 1,

    /// <summary>No movement along y (up): the body neither falls nor rises.</summary>
    PositionY = 2,

    /// <summary>No movement along z (forward).</summary>
    PositionZ = 4,

    /// <summary>No turning about x: the body does not pitch.</summary>
    RotationX = 8,

    /// <summary>No turning about y: the body does not change its heading.</summary>
    RotationY = 16,

    /// <summary>No turning about z: the body does not roll.</summary>
    RotationZ = 32,

    /// <summary>No movement along any axis.</summary>
    Position = PositionX | PositionY | PositionZ,

    /// <summary>No turning about any axis: the body keeps its orientation, as an upright character does.</summary>
    Rotation = RotationX | RotationY | RotationZ,

    /// <summary>Neither movement nor turning: only writes to the transform move the body.</summary>
    All = Position | Rotation,
}
