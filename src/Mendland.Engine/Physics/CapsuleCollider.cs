using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mendland.Engine.Physics;

/// <summary>
/// A capsule collider standing along the object's local y axis: <see cref="Height"/> from end to
/// end, caps included. The radius scales with the larger of the x and z scales, the height with the
/// y scale; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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

    /// <summary>Height from end to end in the object's local units, caps included (default 2), at least 0.</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckSize(value, nameof(Height));
            _height = value;
            ShapeChanged();
        }
    }

    internal override Vector3 Extents(Vector3 absScale)
    {
        var d = 2f * _radius * MathF.Max(absScale.X, absScale.Z);
        return new Vector3(d, MathF.Max(_height * absScale.Y, d), d);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 extents) =>
        new CapsuleShape(extents.X * 0.5f, extents.Y - extents.X);

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 extents)
    {
        var capsule = (CapsuleShape)primitive;
        capsule.Radius = extents.X * 0.5f;
        capsule.Length = MathF.Max(0f, extents.Y - extents.X);
    }
}
