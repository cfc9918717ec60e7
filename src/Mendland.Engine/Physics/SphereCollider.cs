using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mendland.Engine.Physics;

/// <summary>A sphere collider; its radius scales with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units (default 0.5), at least 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            CheckSize(value, nameof(Radius));
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 Extents(Vector3 absScale)
    {
        var d = 2f * _radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        return new Vector3(d);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 extents) => new SphereShape(extents.X * 0.5f);

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 extents) =>
        ((SphereShape)primitive).Radius = extents.X * 0.5f;
}
