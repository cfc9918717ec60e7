using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Mendland.Engine.Physics;

/// <summary>
/// The host's physics world: every live <see cref="PhysicsBody"/> and <see cref="Collider"/> of the
/// scene, simulated in fixed steps of <see cref="Host.PhysicsStep"/> seconds on the host's thread.
/// The host makes it when the first body or collider comes alive and disposes it with itself.
/// <para>
/// One world step, inside the host's physics step (after every <c>OnPhysicsStep</c>):
/// <list type="number">
/// <item>bodies are brought to where code put their objects (a transform written since the last
/// step moves its body there; a kinematic body follows its transform, also through its parents),
/// forces, torques and moves to a position are turned into this step's velocities;</item>
/// <item>colliders follow their objects' world pose and scale;</item>
/// <item>the library simulates the step;</item>
/// <item>each dynamic body's pose is written to its transform, moves are taken back out of the
/// velocities, and position-driven bodies lose their horizontal velocity.</item>
/// </list>
/// Then the trigger reports: see <see cref="ReportTriggers"/>.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    private readonly Host _host;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly Dictionary<ulong, ColliderShape> _shapesById = [];
    private readonly Action<Arbiter> _combineMaterials;
    private readonly PairFilter _pairFilter = new();
    private bool _disposed;

    private PhysicsWorld(Host host)
    {
        _host = host;
        _world = new World
        {
            // Two substeps keep stacks of props stable at a 0.02 s step.
            SubstepCount = 2,
            BroadPhaseFilter = _pairFilter,

            // The library's regular solver takes contacts in the order of its pair set, whose
            // hashes are seeded afresh in every process, so the same run played differently from
            // one process to the next. This mode solves them in creation order. Bodies may still
            // sleep: which bodies an island holds is fixed by the run, and the order the library
            // walks them in comes from hash codes of its own objects, which on the game's one
            // thread follow the same sequence in every process.
            SolveMode = SolveMode.Deterministic,
        };
        _combineMaterials = CombineMaterials;
    }

    /// <summary>The highest collision group a collider can be in.</summary>
    public const int MaxCollisionGroup = 31;

    /// <summary>
    /// Keeps the solid colliders of group <paramref name="a"/> and group <paramref name="b"/> apart
    /// (they pass through each other), or lets them collide again. Pairs already touching keep
    /// their contact until they part.
    /// </summary>
    public void IgnoreCollisions(int a, int b, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(a, MaxCollisionGroup);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(b, MaxCollisionGroup);
        _pairFilter.SetIgnored(a, b, ignore);
    }

    /// <summary>True when the solid colliders of groups <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool IgnoresCollisions(int a, int b) => _pairFilter.IsIgnored(a, b);

    /// <summary>Number of bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of live colliders (taking part or not).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The world of <paramref name="host"/>, made and attached on first use.</summary>
    internal static PhysicsWorld Of(Host host)
    {
        if (host.PhysicsSystem is PhysicsWorld existing)
        {
            return existing;
        }

        var world = new PhysicsWorld(host);
        host.PhysicsSystem = world;
        return world;
    }

    void IPhysicsSystem.StepWorld(float dt) => Step(dt);

    void IPhysicsSystem.ReportTriggers() => ReportTriggers();

    /// <summary>Releases the library's memory; only the host does this, when it is disposed.</summary>
    void IDisposable.Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var b in _bodies)
        {
            b.JBody = null;
            b.World = null;
        }

        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.Body = null;
            c.StaticBody = null;
            c.World = null;
        }

        _bodies.Clear();
        _colliders.Clear();
        _world.Dispose();
    }

    internal void AddBody(PhysicsBody body)
    {
        if (_disposed || body.World is not null)
        {
            return;
        }

        var t = body.Transform;
        var j = _world.CreateRigidBody();
        j.Tag = body;
        j.Position = t.Position.ToJitter();
        j.Orientation = t.Rotation.ToJitter();
        j.AffectedByGravity = body.UseGravity;
        j.AllowedMotion = PhysicsBody.ToAllowedMotion(body.Locks);
        j.BeginCollide += _combineMaterials;
        body.JBody = j;
        body.World = this;
        body.SeenPosition = t.Position;
        body.SeenRotation = t.Rotation;
        body.MassChanged = true;
        ApplyMotionType(body);
        ApplyDamping(body);
        if (!body.IsKinematic)
        {
            var (linear, angular) = body.StoredVelocity;
            j.Velocity = linear.ToJitter();
            j.AngularVelocity = angular.ToJitter();
        }

        UpdateMass(body);
        _bodies.Add(body);

        // Colliders below the body that were static, or rode a body further up, now ride this one.
        ResyncAttachments();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.World != this || body.JBody is not { } j)
        {
            return;
        }

        foreach (var c in _colliders)
        {
            if (c.Body == body)
            {
                DetachShape(c);
                c.NeedsSync = true;
            }
        }

        // A body that comes back starts at rest.
        body.StoredVelocity = (Vector3.Zero, Vector3.Zero);
        body.ClearPending();
        j.BeginCollide -= _combineMaterials;
        _world.Remove(j);
        body.JBody = null;
        body.World = null;
        _bodies.Remove(body);
        ResyncAttachments();
    }

    internal void AddCollider(Collider collider)
    {
        if (_disposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        collider.NeedsSync = true;
        _colliders.Add(collider);
        SyncCollider(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        DetachShape(collider);
        collider.World = null;
        _colliders.Remove(collider);
    }

    internal void ApplyMotionType(PhysicsBody body)
    {
        if (body.JBody is not { } j)
        {
            return;
        }

        if (body.IsKinematic)
        {
            j.MotionType = MotionType.Kinematic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            j.SetActivationState(true);
        }
    }

    internal void ApplyDamping(PhysicsBody body)
    {
        if (body.JBody is not { } j)
        {
            return;
        }

        // Drag per second as a loss per step: v ← v / (1 + drag·dt), i.e. a factor of drag·dt / (1 + drag·dt).
        const float dt = Host.PhysicsStep;
        j.Damping = (body.Drag * dt / (1f + (body.Drag * dt)), body.AngularDrag * dt / (1f + (body.AngularDrag * dt)));
    }

    /// <summary>
    /// Sets the body's mass and an inertia from its solid shapes, scaled to that mass. Triggers carry
    /// no mass; a body without solid shapes turns like a unit cube of its mass.
    /// </summary>
    private void UpdateMass(PhysicsBody body)
    {
        body.MassChanged = false;
        if (body.JBody is not { } j)
        {
            return;
        }

        var inertia = JSymmetricMatrix.Zero;
        var volumeMass = 0f;
        foreach (var shape in j.Shapes)
        {
            if (shape is ColliderShape { IsTrigger: true })
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volumeMass += shapeMass;
        }

        if (volumeMass > 1e-9f && JSymmetricMatrix.Inverse(in inertia, out _))
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, body.Mass / volumeMass);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, body.Mass / 6f);
        }

        j.SetMassInertia(in inertia, body.Mass);
    }

    /// <summary>The friction of a new contact comes from its two colliders (the smaller value), not from the bodies.</summary>
    private void CombineMaterials(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_shapesById.TryGetValue(data.Key.Key1, out var a) && _shapesById.TryGetValue(data.Key.Key2, out var b))
        {
            data.Friction = MathF.Min(a.Owner.Friction, b.Owner.Friction);
        }
    }

    /// <summary>
    /// Sets a carrier's bounciness from its solid colliders. The library takes a contact's
    /// bounciness from its two bodies (the larger value) before any callback could change it, so a
    /// body bounces with the largest bounciness among its colliders.
    /// </summary>
    private static void UpdateBounciness(RigidBody carrier)
    {
        var bounciness = 0f;
        foreach (var shape in carrier.Shapes)
        {
            if (shape is ColliderShape { IsTrigger: false } s)
            {
                bounciness = MathF.Max(bounciness, s.Owner.Bounciness);
            }
        }

        carrier.Restitution = bounciness;
    }

    internal void BouncinessChanged(Collider collider)
    {
        if (collider.Shape is { } shape)
        {
            UpdateBounciness(shape.RigidBody);
        }
    }

    /// <summary>
    /// Rejects every pair with a trigger (triggers overlap but never collide) and every pair of
    /// collision groups kept apart.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        // Bit b of entry a: groups a and b pass through each other (kept symmetric).
        private readonly uint[] _ignored = new uint[MaxCollisionGroup + 1];

        public void SetIgnored(int a, int b, bool ignore)
        {
            if (ignore)
            {
                _ignored[a] |= 1u << b;
                _ignored[b] |= 1u << a;
            }
            else
            {
                _ignored[a] &= ~(1u << b);
                _ignored[b] &= ~(1u << a);
            }
        }

        public bool IsIgnored(int a, int b) => (_ignored[a] & (1u << b)) != 0;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return true;
            }

            return !a.IsTrigger && !b.IsTrigger && !IsIgnored(a.Owner.CollisionGroup, b.Owner.CollisionGroup);
        }
    }
}
