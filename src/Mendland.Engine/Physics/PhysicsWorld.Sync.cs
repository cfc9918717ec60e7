using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Mendland.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Placements closer than this (world units, or quaternion components) count as unchanged.</summary>
    private const float PlacementTolerance = 1e-6f;

    /// <summary>Runs one world step of <paramref name="dt"/> seconds (see the type's remarks for the order).</summary>
    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }

        foreach (var body in _bodies)
        {
            BeforeStep(body, dt);
        }

        foreach (var collider in _colliders)
        {
            SyncCollider(collider);
        }

        foreach (var body in _bodies)
        {
            if (body.MassChanged)
            {
                UpdateMass(body);
            }
        }

        // Single-threaded: the game runs on one thread, and only then are runs repeatable.
        _world.Step(dt, multiThread: false);

        foreach (var body in _bodies)
        {
            AfterStep(body);
        }
    }

    private static void BeforeStep(PhysicsBody body, float dt)
    {
        var j = body.JBody!;
        var t = body.Transform;
        if (body.IsKinematic && body.HasMoveTarget)
        {
            t.Position = body.MoveTarget;
        }

        var position = t.Position;
        var rotation = t.Rotation;
        if (position != body.SeenPosition)
        {
            j.Position = position.ToJitter();
            body.SeenPosition = position;
        }

        if (rotation != body.SeenRotation)
        {
            j.Orientation = rotation.ToJitter();
            body.SeenRotation = rotation;
        }

        body.MoveVelocity = Vector3.Zero;
        if (!body.IsKinematic)
        {
            var force = body.PendingForce;
            var torque = body.PendingTorque;
            if (force != Vector3.Zero || torque != Vector3.Zero || body.HasMoveTarget)
            {
                var v = j.Velocity;
                var w = j.AngularVelocity;
                v += (force * (dt / body.Mass)).ToJitter();
                w += JVector.Transform(torque.ToJitter(), in j.Data.InverseInertiaWorld) * dt;
                if (body.HasMoveTarget)
                {
                    // The move replaces the horizontal velocity for this step and rides on the vertical one.
                    var move = (body.MoveTarget - j.Position.ToNumerics()) / dt;
                    body.MoveVelocity = move;
                    v = new JVector(move.X, v.Y + move.Y, move.Z);
                }

                j.Velocity = v;
                j.AngularVelocity = w;
                j.SetActivationState(true);
            }
        }

        body.ClearPending();
    }

    private static void AfterStep(PhysicsBody body)
    {
        var j = body.JBody!;
        if (body.IsKinematic || !j.IsActive)
        {
            return;
        }

        var move = body.MoveVelocity;
        if (move != Vector3.Zero || body.IsPositionDriven)
        {
            var v = j.Velocity.ToNumerics();
            var vertical = v.Y;
            if (body.IsPositionDriven)
            {
                v.X = 0;
                v.Z = 0;
            }
            else
            {
                v.X -= move.X;
                v.Z -= move.Z;
            }

            // Take the move's vertical part back out, but never so far that a move stopped by a
            // floor or a ceiling turns into a bounce the other way.
            v.Y = move.Y < 0 ? MathF.Min(vertical - move.Y, MathF.Max(vertical, 0f))
                : move.Y > 0 ? MathF.Max(vertical - move.Y, MathF.Min(vertical, 0f))
                : vertical;
            j.Velocity = v.ToJitter();
            body.MoveVelocity = Vector3.Zero;
        }

        var t = body.Transform;
        t.SetPositionAndRotation(j.Position.ToNumerics(), j.Orientation.ToNumerics());
        body.SeenPosition = t.Position;
        body.SeenRotation = t.Rotation;
    }

    /// <summary>
    /// Brings a collider's shape in line with its object: the body that carries it, whether it takes
    /// part, its size from the world scale, and its place on the body or in the world.
    /// </summary>
    internal void SyncCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        var t = c.Transform;

        // Unmoved since the last sync, and nothing asked for a rebuild: a body coming or going
        // below or above it sets NeedsSync, and a new parent changes the world version.
        if (!c.NeedsSync && t.WorldVersion == c.SyncedWorldVersion)
        {
            return;
        }

        c.SyncedWorldVersion = t.WorldVersion;
        var signedScale = t.LossyScale;
        var scale = Vector3.Abs(signedScale);
        var position = t.Position;
        var rotation = t.Rotation;
        var body = FindBody(c);
        if (!c.NeedsSync && body == c.SyncedBody && scale == c.SyncedScale && position == c.SyncedPosition && rotation == c.SyncedRotation)
        {
            return;
        }

        c.NeedsSync = false;
        c.SyncedBody = body;
        c.SyncedScale = scale;
        c.SyncedPosition = position;
        c.SyncedRotation = rotation;
        var extents = c.Extents(scale);
        if (!(MathF.Min(extents.X, MathF.Min(extents.Y, extents.Z)) >= Collider.MinExtent))
        {
            DetachShape(c);
            return;
        }

        var shape = c.Shape;
        if (shape is not null && (shape.IsTrigger != c.IsTrigger || body != c.Body))
        {
            DetachShape(c);
            shape = null;
        }

        // The shape's place in the frame of the body that carries it.
        var offset = c.Center * signedScale;
        Quaternion localRotation;
        Vector3 localPosition;
        if (body is null || body.SceneObject == c.SceneObject)
        {
            localRotation = Quaternion.Identity;
            localPosition = offset;
        }
        else
        {
            var bodyTransform = body.Transform;
            var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
            localRotation = Quaternion.Normalize(inverse * rotation);
            localPosition = Vector3.Transform(position + Vector3.Transform(offset, rotation) - bodyTransform.Position, inverse);
        }

        if (shape is null)
        {
            shape = new ColliderShape(c, c.CreatePrimitive(extents), c.IsTrigger)
            {
                Translation = localPosition.ToJitter(),
                Transformation = JMatrix.CreateFromQuaternion(localRotation.ToJitter()),
            };
            c.SyncedExtents = extents;
            AttachShape(c, shape, body, position, rotation);
            return;
        }

        var changed = false;
        if (extents != c.SyncedExtents)
        {
            c.ResizePrimitive(shape.Primitive, extents);
            c.SyncedExtents = extents;
            changed = true;
        }

        if (!Near(shape.Translation.ToNumerics(), localPosition))
        {
            shape.Translation = localPosition.ToJitter();
            changed = true;
        }

        var newMatrix = JMatrix.CreateFromQuaternion(localRotation.ToJitter());
        if (!Near(shape.Transformation, newMatrix))
        {
            shape.Transformation = newMatrix;
            changed = true;
        }

        if (changed)
        {
            shape.Revision++;
        }

        if (body is null)
        {
            var s = c.StaticBody!;
            var moved = s.Position.ToNumerics() != position || s.Orientation.ToNumerics() != rotation;
            if (moved)
            {
                s.Position = position.ToJitter();
                s.Orientation = rotation.ToJitter();
            }
            else if (changed)
            {
                // Re-placing the static body re-files its shape and wakes what rests on it.
                s.Position = s.Position;
            }
        }
        else if (changed)
        {
            _world.DynamicTree.Update(shape);
            body.JBody!.SetActivationState(true);
            if (!shape.IsTrigger)
            {
                body.MassChanged = true;
            }
        }
    }

    private void AttachShape(Collider c, ColliderShape shape, PhysicsBody? body, Vector3 position, Quaternion rotation)
    {
        RigidBody carrier;
        if (body is null)
        {
            carrier = _world.CreateRigidBody();
            carrier.Tag = c;
            carrier.Position = position.ToJitter();
            carrier.Orientation = rotation.ToJitter();
            carrier.MotionType = MotionType.Static;
            c.StaticBody = carrier;
        }
        else
        {
            carrier = body.JBody!;
            if (!shape.IsTrigger)
            {
                body.MassChanged = true;
            }
        }

        carrier.AddShape(shape, MassInertiaUpdateMode.Preserve);
        UpdateBounciness(carrier);
        _shapesById[shape.ShapeId] = shape;
        c.Shape = shape;
        c.Body = body;
        if (body is not null && body.MassChanged)
        {
            UpdateMass(body);
        }
    }

    /// <summary>Takes a collider's shape out of the world (its static body with it).</summary>
    private void DetachShape(Collider c)
    {
        if (c.Shape is { } shape)
        {
            _shapesById.Remove(shape.ShapeId);
            if (c.Body is { JBody: { } j } body)
            {
                j.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                UpdateBounciness(j);
                j.SetActivationState(true);
                if (!shape.IsTrigger)
                {
                    body.MassChanged = true;
                }
            }
            else
            {
                c.StaticBody?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        if (c.StaticBody is { } s)
        {
            _world.Remove(s);
        }

        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    /// <summary>The nearest body in this world on the collider's object or one of its parents.</summary>
    private PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.ComponentList)
            {
                if (component is PhysicsBody body && body.World == this)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Re-attaches every collider whose carrying body changed, after a body came or went.</summary>
    private void ResyncAttachments()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (FindBody(c) != c.Body || c.Shape is null)
            {
                c.NeedsSync = true;
                SyncCollider(c);
            }
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PlacementTolerance * PlacementTolerance;

    private static bool Near(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) <= PlacementTolerance && MathF.Abs(a.M12 - b.M12) <= PlacementTolerance && MathF.Abs(a.M13 - b.M13) <= PlacementTolerance
        && MathF.Abs(a.M21 - b.M21) <= PlacementTolerance && MathF.Abs(a.M22 - b.M22) <= PlacementTolerance && MathF.Abs(a.M23 - b.M23) <= PlacementTolerance
        && MathF.Abs(a.M31 - b.M31) <= PlacementTolerance && MathF.Abs(a.M32 - b.M32) <= PlacementTolerance && MathF.Abs(a.M33 - b.M33) <= PlacementTolerance;
}
