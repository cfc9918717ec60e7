using System.Numerics;
using Jitter2.Dynamics;

namespace Mendland.Engine.Physics;

/// <summary>
/// A rigid body: the scene object moves under gravity, forces and contacts, and the colliders on it
/// and on its children move with it. After every physics step a dynamic body's pose is written to
/// its transform; code that writes the transform moves the body there before the next world step.
/// A kinematic body follows its transform (also when a moving parent carries it) and is moved by
/// nothing else. The mass is set explicitly and never derived from the colliders' volume.
/// Velocities are in world units per second (angular: radians per second), world space.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private BodyLocks _locks;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>
    /// A kinematic body is not moved by gravity, forces or contacts; it follows its transform and
    /// pushes dynamic bodies out of its way. Making a body kinematic stops it: its velocities become
    /// zero and forces not yet applied are dropped.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            ClearPending();
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Whether gravity pulls this body (default true); switching it on wakes a sleeping body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value)
            {
                return;
            }

            _useGravity = value;
            if (JBody is { } b)
            {
                b.AffectedByGravity = value;
                if (value && !_isKinematic)
                {
                    b.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Mass in kilograms (default 1), greater than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite number greater than 0.");
            }

            _mass = value;
            MassChanged = true;
        }
    }

    /// <summary>
    /// Linear drag per second (default 0): each physics step the velocity is divided by
    /// 1 + drag × step time. With 0 the body keeps its speed in free flight.
    /// </summary>
    public float Drag
    {
        get => _drag;
        set
        {
            CheckDrag(value);
            _drag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/> to the turning speed.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckDrag(value);
            _angularDrag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public BodyLocks Locks
    {
        get => _locks;
        set
        {
            if ((value & ~BodyLocks.All) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown lock flags.");
            }

            _locks = value;
            if (JBody is { } b)
            {
                b.AllowedMotion = ToAllowedMotion(value);
            }
        }
    }

    /// <summary>
    /// A position-driven body keeps no horizontal velocity from one physics step to the next: it goes
    /// where <see cref="MovePosition"/> asks and otherwise stays where it is, so a push from another
    /// body moves it only within the step of the push. Gravity still acts on its vertical velocity.
    /// </summary>
    public bool IsPositionDriven { get; set; }

    /// <summary>Linear velocity in world units per second; always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => JBody is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            if (_isKinematic)
            {
                return;
            }

            if (JBody is { } b)
            {
                b.Velocity = value.ToJitter();
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; always zero for a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            if (_isKinematic)
            {
                return;
            }

            if (JBody is { } b)
            {
                b.AngularVelocity = value.ToJitter();
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>True while the body is in the world and asleep (at rest long enough to be skipped).</summary>
    public bool IsSleeping => JBody is { } b && !b.IsActive;

    /// <summary>The body as the physics library holds it while it is live.</summary>
    internal RigidBody? JBody { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal bool MassChanged { get; set; } = true;

    internal Vector3 PendingForce { get; private set; }

    internal Vector3 PendingTorque { get; private set; }

    internal bool HasMoveTarget { get; private set; }

    internal Vector3 MoveTarget { get; private set; }

    /// <summary>Transform pose as last seen by the world: a difference means code moved the object.</summary>
    internal Vector3 SeenPosition { get; set; }

    internal Quaternion SeenRotation { get; set; }

    /// <summary>Velocity that the coming step's move added, to be taken away after the step.</summary>
    internal Vector3 MoveVelocity { get; set; }

    /// <summary>
    /// Adds a force in newtons, acting continuously over the coming physics step (a force added
    /// outside a physics step acts in the next one). Ignored by kinematic bodies.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        CheckFinite(force, nameof(force));
        if (!_isKinematic)
        {
            PendingForce += force;
        }
    }

    /// <summary>Adds a torque in newton metres about world axes, acting over the coming physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        CheckFinite(torque, nameof(torque));
        if (!_isKinematic)
        {
            PendingTorque += torque;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> (world position) within the coming physics step.
    /// A dynamic body gets, for that step only, the velocity that carries it there, on top of its
    /// own vertical velocity; with no damping and no friction it arrives exactly, and a solid collider
    /// in the way stops it. A kinematic body's transform is put at the target.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        CheckFinite(target, nameof(target));
        MoveTarget = target;
        HasMoveTarget = true;
    }

    internal void ClearPending()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        HasMoveTarget = false;
    }

    /// <summary>Velocities kept while the body is out of the world, handed to it when it comes back.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity
    {
        get => (_velocity, _angularVelocity);
        set => (_velocity, _angularVelocity) = value;
    }

    internal static MotionAxes ToAllowedMotion(BodyLocks locks)
    {
        var allowed = MotionAxes.All;
        if ((locks & BodyLocks.PositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((locks & BodyLocks.PositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((locks & BodyLocks.PositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((locks & BodyLocks.RotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((locks & BodyLocks.RotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((locks & BodyLocks.RotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    internal override void LiveChanged(bool live)
    {
        if (live)
        {
            PhysicsWorld.Of(Host).AddBody(this);
        }
        else
        {
            World?.RemoveBody(this);
        }
    }

    private static void CheckDrag(float value)
    {
        if (!float.IsFinite(value) || value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be a finite number of at least 0.");
        }
    }

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
        }
    }
}
