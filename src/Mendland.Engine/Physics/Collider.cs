namespace Mendland.Engine;

/// <summary>
/// A collision shape of a scene object. Placeholder until the physics layer lands; the physics
/// layer replaces this file.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get; set; }
}
