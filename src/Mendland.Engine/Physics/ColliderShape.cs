using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Mendland.Engine.Physics;

/// <summary>
/// The physics library's shape for one collider: the collider's primitive, sized in world units,
/// placed in the frame of the body that carries it. It remembers its collider so that overlap
/// queries and the pair filter can find it without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, bool isTrigger)
        : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        Primitive = primitive;
        IsTrigger = isTrigger;
    }

    public Collider Owner { get; }

    public RigidBodyShape Primitive { get; }

    /// <summary>The trigger flag the shape was built with; a change of the flag rebuilds the shape.</summary>
    public bool IsTrigger { get; }

    /// <summary>Counts changes of the shape's size or of its place on the body that carries it.</summary>
    public int Revision { get; set; }

    /// <summary>A trigger's exact tests of the last pass, in the others' creation order (and the list the next pass fills).</summary>
    public List<PhysicsWorld.OverlapMemo> Overlaps { get; set; } = [];

    public List<PhysicsWorld.OverlapMemo> OverlapsNext { get; set; } = [];
}
