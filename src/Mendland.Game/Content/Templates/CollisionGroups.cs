using Mendland.Engine;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The collision groups of the level's solid colliders. Pieces and the model parts a strike knocks
/// off a prop pass through each other: the parts fly off at several units a second, and a part
/// meeting a piece that lies or falls beside the prop used to throw the piece over the border.
/// </summary>
internal static class CollisionGroups
{
    /// <summary>Everything not named below: the ground, the border, props, objects, the character.</summary>
    public const int Default = 0;

    /// <summary>The ground colliders of thrown pieces.</summary>
    public const int Pieces = 1;

    /// <summary>The model parts of breakable props, which a strike knocks off and throws.</summary>
    public const int PropParts = 2;

    /// <summary>Sets the host's world to keep the groups apart that must not meet (the same every time).</summary>
    public static void Apply(Host host) => host.Physics.IgnoreCollisions(Pieces, PropParts);
}
