namespace Mendland.Engine.Physics;

/// <summary>
/// World axes along which a <see cref="PhysicsBody"/> may not move or about which it may not turn.
/// Locked velocity components are cleared; the transform can still be written directly.
/// </summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
