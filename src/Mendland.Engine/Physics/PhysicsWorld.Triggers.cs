using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Mendland.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly List<ColliderShape> _candidates = [];
    private readonly List<TriggerDelivery> _deliveries = [];
    private static readonly Comparison<ColliderShape> s_byCreation = static (a, b) => a.Owner.Serial.CompareTo(b.Owner.Serial);
    private HashSet<TriggerContact> _previous = [];
    private HashSet<TriggerContact> _current = [];
    private List<TriggerContact> _previousOrder = [];
    private List<TriggerContact> _currentOrder = [];

    private enum TriggerPhase
    {
        Begin,
        Continue,
        End,
    }

    /// <summary>
    /// Computes every trigger's overlaps after the world step and delivers the reports. The
    /// overlaps come from an explicit query per trigger (its bounding box against the world's tree,
    /// then an exact shape test), not from the library's contacts, which lose pairs whose body
    /// sleeps and never see pairs of two static or kinematic colliders. An overlap of a trigger and
    /// another collider (a trigger too, or solid) is reported to every component with trigger calls
    /// on both colliders' objects and on the objects of the bodies that carry them, once per
    /// receiving component and other collider: <c>OnTriggerBegin</c> in the step the pair begins to
    /// overlap, <c>OnTriggerContinue</c> in every later step while it does, <c>OnTriggerEnd</c> in the
    /// step it stops, or in the first pass after either collider was disabled, deactivated, destroyed
    /// or scaled to nothing. A receiver with several colliders on the same other collider hears one
    /// begin and one end, when the last of them stops overlapping. Colliders of one body never report
    /// each other. Receivers that are disabled, inactive or not yet started take no part. All reports
    /// of a pass are gathered first, then delivered: the ends first (so that leaving one zone and
    /// entering the next in one step read in that order), then begins and continues in the order of
    /// the triggers' creation.
    /// </summary>
    internal void ReportTriggers()
    {
        if (_disposed)
        {
            return;
        }

        _current.Clear();
        _currentOrder.Clear();
        foreach (var trigger in _colliders)
        {
            if (trigger.Shape is { IsTrigger: true } shape)
            {
                CollectOverlaps(trigger, shape);
            }
        }

        _deliveries.Clear();
        foreach (var contact in _previousOrder)
        {
            if (!_current.Contains(contact))
            {
                _deliveries.Add(new TriggerDelivery(TriggerPhase.End, contact));
            }
        }

        foreach (var contact in _currentOrder)
        {
            _deliveries.Add(new TriggerDelivery(_previous.Contains(contact) ? TriggerPhase.Continue : TriggerPhase.Begin, contact));
        }

        (_previous, _current) = (_current, _previous);
        (_previousOrder, _currentOrder) = (_currentOrder, _previousOrder);

        foreach (var delivery in _deliveries)
        {
            Deliver(delivery);
        }

        _deliveries.Clear();
    }

    private void CollectOverlaps(Collider trigger, ColliderShape shape)
    {
        var carrier = shape.RigidBody;
        shape.CalculateBoundingBox(carrier.Orientation, carrier.Position, out var box);
        _hits.Clear();
        _world.DynamicTree.Query(_hits, in box);

        // Candidates in creation order, so that reports do not depend on the tree's layout.
        _candidates.Clear();
        foreach (var hit in _hits)
        {
            if (hit is not ColliderShape other || other == shape || other.RigidBody == carrier)
            {
                continue;
            }

            // A pair of two triggers is found by both; the one created first reports it.
            if (other.IsTrigger && other.Owner.Serial < trigger.Serial)
            {
                continue;
            }

            // Two static colliders of one object are one thing.
            if (trigger.Body is null && other.Owner.Body is null && other.Owner.SceneObject == trigger.SceneObject)
            {
                continue;
            }

            _candidates.Add(other);
        }

        _candidates.Sort(s_byCreation);

        // The exact test of a pair is repeated only when one of the two has moved or changed since
        // the last pass: the answers of the last pass are kept in the same creation order.
        var recalled = shape.Overlaps;
        var next = shape.OverlapsNext;
        next.Clear();
        var r = 0;
        foreach (var other in _candidates)
        {
            var otherCarrier = other.RigidBody;
            while (r < recalled.Count && recalled[r].Other.Owner.Serial < other.Owner.Serial)
            {
                r++;
            }

            var memo = new OverlapMemo(other, shape.Revision, other.Revision, carrier.Position, carrier.Orientation, otherCarrier.Position, otherCarrier.Orientation, false);
            bool overlaps;
            if (r < recalled.Count && recalled[r].Other == other && recalled[r].SamePlaces(memo))
            {
                overlaps = recalled[r].Overlapping;
            }
            else
            {
                overlaps = NarrowPhase.Overlap(shape, other, carrier.Orientation, otherCarrier.Orientation, carrier.Position, otherCarrier.Position);
            }

            next.Add(memo with { Overlapping = overlaps });
            if (!overlaps)
            {
                continue;
            }

            AddReceivers(trigger, other.Owner);
            AddReceivers(other.Owner, trigger);
        }

        shape.Overlaps = next;
        shape.OverlapsNext = recalled;
    }

    /// <summary>Records that the receivers on <paramref name="self"/>'s side overlap <paramref name="other"/>.</summary>
    private void AddReceivers(Collider self, Collider other)
    {
        var own = self.SceneObject;
        AddReceiversOf(own, other);
        if (self.Body is { } body && body.SceneObject != own)
        {
            AddReceiversOf(body.SceneObject, other);
        }
    }

    private void AddReceiversOf(SceneObject owner, Collider other)
    {
        foreach (var component in owner.ComponentList)
        {
            if ((component.LifeCallSet & LifeCalls.Trigger) != 0 && component.Started && component.IsLive)
            {
                var contact = new TriggerContact(component, other);
                if (_current.Add(contact))
                {
                    _currentOrder.Add(contact);
                }
            }
        }
    }

    private void Deliver(TriggerDelivery delivery)
    {
        var receiver = delivery.Contact.Receiver;
        if (!receiver.IsLive)
        {
            return;
        }

        try
        {
            switch (delivery.Phase)
            {
                case TriggerPhase.Begin:
                    receiver.OnTriggerBegin(delivery.Contact.Other);
                    break;
                case TriggerPhase.Continue:
                    receiver.OnTriggerContinue(delivery.Contact.Other);
                    break;
                default:
                    receiver.OnTriggerEnd(delivery.Contact.Other);
                    break;
            }
        }
        catch (Exception e)
        {
            _host.ReportFailure("trigger call", receiver, e);
        }
    }

    /// <summary>One receiving component overlapping one other collider.</summary>
    private readonly record struct TriggerContact(Component Receiver, Collider Other);

    private readonly record struct TriggerDelivery(TriggerPhase Phase, TriggerContact Contact);

    /// <summary>The answer of one exact test of a trigger's shape against another, with what it depended on.</summary>
    internal readonly record struct OverlapMemo(
        ColliderShape Other,
        int Revision,
        int OtherRevision,
        JVector Position,
        JQuaternion Orientation,
        JVector OtherPosition,
        JQuaternion OtherOrientation,
        bool Overlapping)
    {
        /// <summary>True when both shapes are as they were and stand exactly where they stood.</summary>
        public bool SamePlaces(in OverlapMemo now) =>
            Revision == now.Revision && OtherRevision == now.OtherRevision
            && Same(Position, now.Position) && Same(OtherPosition, now.OtherPosition)
            && Same(Orientation, now.Orientation) && Same(OtherOrientation, now.OtherOrientation);

        private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

        private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    }
}
