using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mendland.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> full extents in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local x, y and z axes (default 1, 1, 1), each at least 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector3 Extents(Vector3 absScale) => _size * absScale;

    internal override RigidBodyShape CreatePrimitive(Vector3 extents) => new BoxShape(extents.ToJitter());

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 extents) =>
        ((BoxShape)primitive).Size = extents.ToJitter();
}
