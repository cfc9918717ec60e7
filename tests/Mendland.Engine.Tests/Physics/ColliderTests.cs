/*
 * Checks how colliders take their shape, place and owner from the object tree, and how collision
 * groups and the trigger flag decide what holds a body up. Most scenes drop a crate through
 * PhysicsFixture and judge by the height at which it comes to rest. A crate with an edge of 0.5
 * rests with its centre 0.25 above a floor, so the height tells which floor caught it and at what
 * scale. The others read trigger reports, AttachedBody or the world's counts.
 */
using System.Numerics;
using Mendland.Engine.Physics;

namespace Mendland.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The resting height is half the crate's edge times the parent's scale: at scale 2 the edge is
    /// 1 and the centre rests at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 0.125f)]
    public void AColliderFollowsItsObjectsWorldScale_ThroughItsParents(float parentScale, float restingHeight)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var parent = f.Host.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(parentScale);
        var crate = f.DynamicBox("crate", Vector3.Zero);
        crate.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // The world position is set after the reparenting, so that the parent's scale changes the
        // crate's size but not the height it falls from.
        crate.Transform.Position = new Vector3(0, 2, 0);
        f.Step(120);
        Assert.InRange(crate.Transform.Position.Y, restingHeight - 0.02f, restingHeight + 0.01f);
    }

    /// <summary>
    /// Only the pair of groups 1 and 2 is ignored. A crate that passes the upper floor lands on the
    /// deep one, whose top is at -10, and rests at -9.75; otherwise it stays at 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 2, false)]
    public void CollidersOfGroupsKeptApart_PassThroughEachOther_AndOthersStillCollide(int fallingGroup, int floorGroup, bool passes)
    {
        using var f = new PhysicsFixture();
        f.Host.Physics.IgnoreCollisions(1, 2);
        f.StaticBox("deep floor", new Vector3(0, -10.5f, 0), new Vector3(10, 1, 10));
        var floor = f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.SceneObject.GetComponent<BoxCollider>()!.CollisionGroup = floorGroup;
        var crate = f.DynamicBox("crate", new Vector3(0, 1f, 0));
        crate.SceneObject.GetComponent<BoxCollider>()!.CollisionGroup = fallingGroup;

        f.Step(150);

        // The pair was registered as (1, 2) and is asked for as (2, 1), so the order of the groups
        // must not matter.
        Assert.True(f.Host.Physics.IgnoresCollisions(2, 1));
        Assert.InRange(crate.Transform.Position.Y, passes ? -9.8f : 0.2f, passes ? -9.7f : 0.3f);
    }

    [Fact]
    public void ACollider_MadeATriggerAtRunTime_LetsWhatRestsOnItFallThroughOntoTheNextFloor()
    {
        using var f = new PhysicsFixture();
        var floor = f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        f.StaticBox("deep floor", new Vector3(0, -10.5f, 0), new Vector3(10, 1, 10));
        var crate = f.DynamicBox("crate", new Vector3(0, 0.25f, 0));
        f.Step(120);
        Assert.True(crate.IsSleeping);

        // The crate sleeps on this floor, so the change must also wake it, or it would stay
        // hanging at 0.25.
        floor.IsTrigger = true;
        f.Step(20);
        Assert.True(crate.Transform.Position.Y < 0f);
        f.Step(150);
        Assert.InRange(crate.Transform.Position.Y, -9.8f, -9.7f);
    }

    [Fact]
    public void MovingAStaticTrigger_OntoASleepingBody_ReportsIt()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = f.DynamicBox("crate", new Vector3(5, 0.25f, 0));
        var zone = f.StaticBox("zone", new Vector3(0, 3, 0), new Vector3(1), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        f.Step(120);
        Assert.True(crate.IsSleeping);

        // At this height the zone spans 0.1 to 1.1 in Y and overlaps the crate, which spans 0 to
        // 0.5. The crate must be reported although it sleeps, and the report must not wake it.
        zone.Transform.Position = new Vector3(5, 0.6f, 0);
        Assert.Equal(["zone+crate"], f.StepAndTake());
        Assert.True(crate.IsSleeping);
    }

    [Fact]
    public void ChildColliders_RideTheirParentsBody_AndStayStaticWithoutOne()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = f.Host.CreateObject("root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent<PhysicsBody>();
        var leg = f.Host.CreateObject("leg", root);
        leg.Transform.LocalPosition = new Vector3(0, -1, 0);
        var legCollider = leg.AddComponent<BoxCollider>();
        // The leg's centre is one unit below the root and its half edge is 0.25, so its bottom
        // lies 1.25 below the root. That is the height at which the root comes to rest.
        legCollider.Size = new Vector3(0.5f);
        Assert.Same(body, legCollider.AttachedBody);
        f.Step(150);

        // The body rests on its leg, a unit below it: the leg's bottom is at 0.75 below the root.
        Assert.InRange(root.Transform.Position.Y, 1.23f, 1.26f);

        // Without the body the leg stays in the world as a static collider, and nothing moves the
        // root any more.
        body.Enabled = false;
        Assert.Null(legCollider.AttachedBody);
        Assert.True(legCollider.TakesPart);
        var there = root.Transform.Position;
        f.Step(20);
        Assert.Equal(there, root.Transform.Position);
    }

    [Fact]
    public void AnInstantiatedCopy_IsInTheWorldWhenInstantiationReturns_WhateverTheOrderOfItsComponents()
    {
        using var f = new PhysicsFixture();
        var template = new ObjectTemplate("piece", h =>
        {
            var o = h.CreateObject("piece");
            // Both colliders are added before the body, so they have to be attached to it once it
            // exists.
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.AddComponent<BoxCollider>();
            o.AddComponent<PhysicsBody>().IsKinematic = true;
            return o;
        });
        var copy = f.Host.Instantiate(template, new Vector3(2, 0, 0));
        var body = copy.GetComponent<PhysicsBody>();
        Assert.Equal(1, f.Host.Physics.BodyCount);
        Assert.All(copy.GetComponents<Collider>(), c => Assert.Same(body, c.AttachedBody));

        var zone = f.StaticBox("zone", new Vector3(2, 0, 0), new Vector3(1), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        // The copy's two colliders are reported separately, both under the name of their shared
        // object.
        Assert.Equal(["zone+piece", "zone+piece"], f.StepAndTake());

        copy.Destroy();
        f.Step();
        Assert.Equal(0, f.Host.Physics.BodyCount);
        // The zone's collider is the one left over.
        Assert.Equal(1, f.Host.Physics.ColliderCount);
    }
}
