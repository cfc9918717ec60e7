using Mendland.Engine.Physics;

namespace Mendland.Engine;

public sealed partial class Host
{
    /// <summary>The physics world of this host's scene, made on first use.</summary>
    public PhysicsWorld Physics => PhysicsWorld.Of(this);
}
