using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Mendland.Engine.Physics;

/// <summary>
/// A collision shape of a scene object. A collider moves with the nearest <see cref="PhysicsBody"/>
/// on its object or one of its parents; without one it is static and stays where its transform
/// puts it. Its size follows the object's world scale; a collider scaled to almost nothing (any
/// extent under <see cref="MinExtent"/> world units) takes no part. A trigger does not collide: it
/// reports the colliders it overlaps to the components of both objects after every physics step
/// (see <see cref="PhysicsWorld"/>). A disabled collider, or one on an inactive object, takes no part.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The smallest extent, in world units, with which a collider still takes part.</summary>
    public const float MinExtent = 1e-4f;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.5f;
    private float _bounciness;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// The collision group, 0 to <see cref="PhysicsWorld.MaxCollisionGroup"/> (default 0). Two solid
    /// colliders whose groups the world was told to keep apart (<see cref="PhysicsWorld.IgnoreCollisions"/>)
    /// pass through each other; triggers still report them. A change takes effect for pairs that
    /// meet after it.
    /// </summary>
    public int CollisionGroup
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, PhysicsWorld.MaxCollisionGroup);
            field = value;
        }
    }

    /// <summary>Centre of the shape in the object's local units (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(Center));
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Friction coefficient, at least 0 (default 0.5). Two touching colliders slide with the smaller
    /// of their two values, so a collider with 0 slides frictionless on anything. Read when a contact
    /// begins.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite number of at least 0.");
            }

            _friction = value;
        }
    }

    /// <summary>
    /// Bounciness from 0 (none, the default) to 1. A contact bounces with the larger value of its two
    /// sides, where a body's side is the largest bounciness among its solid colliders.
    /// </summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0 && value <= 1))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must lie within 0..1.");
            }

            _bounciness = value;
            World?.BouncinessChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider (or one that takes no part).</summary>
    public PhysicsBody? AttachedBody => InWorld ? Body : null;

    /// <summary>True while the collider's shape is in the physics world.</summary>
    public bool TakesPart => Shape is not null;

    /// <summary>The world this collider is registered with while it is live.</summary>
    internal PhysicsWorld? World { get; set; }

    internal bool InWorld => World is not null;

    /// <summary>The shape in the physics world, or null while the collider takes no part.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>The body that carries <see cref="Shape"/>, or null when the shape sits on its own static body.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The static body that carries <see cref="Shape"/> when <see cref="Body"/> is null.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    /// <summary>Set when a designer value changed; the world rebuilds or resizes the shape at its next sync.</summary>
    internal bool NeedsSync { get; set; } = true;

    /// <summary>Carrying body, world scale, pose and extents as last placed in the physics world.</summary>
    internal PhysicsBody? SyncedBody { get; set; }

    internal Vector3 SyncedScale { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal Vector3 SyncedExtents { get; set; }

    /// <summary>The transform's world version at the last sync.</summary>
    internal int SyncedWorldVersion { get; set; }

    /// <summary>
    /// Full extents of the shape in world units along the object's local axes, for the given
    /// absolute world scale.
    /// </summary>
    internal abstract Vector3 Extents(Vector3 absScale);

    /// <summary>Builds the library's primitive for extents that <see cref="Extents"/> produced.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 extents);

    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> in place.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 extents);

    internal override void LiveChanged(bool live)
    {
        if (live)
        {
            PhysicsWorld.Of(Host).AddCollider(this);
        }
        else
        {
            World?.RemoveCollider(this);
        }
    }

    /// <summary>Marks the shape for rebuilding and, while live, rebuilds it at once.</summary>
    protected void ShapeChanged()
    {
        NeedsSync = true;
        World?.SyncCollider(this);
    }

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> naming <paramref name="name"/> when any component of <paramref name="v"/> is NaN or infinite: a shape's centre or size must be a real place.</summary>
    protected static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
        }
    }

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> naming <paramref name="name"/> when a radius, height or extent is negative, NaN or infinite; 0 is allowed.</summary>
    protected static void CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least 0.");
        }
    }
}
