/*
 * Checks which trigger reports are delivered, to whom, in which order and in which physics step. A
 * test overlaps a zone with a visitor, puts a TriggerLog on the objects through Listen, and
 * compares the lines that StepAndTake returns for a single step. In those lines "+" is a begin,
 * "=" a continue and "-" an end, with the receiver's label first and the other collider's object
 * last. The comparisons include the order, so a change in the order of delivery fails them too.
 * Moves, size changes and disabling take effect in the reports of the next step, not at the call.
 */
using System.Numerics;
using Mendland.Engine.Physics;

namespace Mendland.Engine.Tests.Physics;

public class TriggerReportTests
{
    /// <summary>
    /// The sphere is kinematic so that gravity leaves it alone and it stays where a test puts its
    /// Transform.
    /// </summary>
    private static PhysicsBody KinematicSphere(PhysicsFixture f, string name, Vector3 position, float radius = 0.4f)
    {
        var o = f.Host.CreateObject(name);
        o.Transform.Position = position;
        var body = o.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    [Fact]
    public void AVisitor_IsReportedOnceOnEntering_InEveryLaterStepWhileInside_AndOnceOnLeaving()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var visitor = KinematicSphere(f, "visitor", new Vector3(5, 0, 0));
        f.Listen(visitor.SceneObject, "v");

        Assert.Empty(f.StepAndTake());
        visitor.Transform.Position = Vector3.Zero;
        // Both sides hear of the overlap, the trigger's object before the visitor's. The step of
        // the begin brings no continue as well.
        Assert.Equal(["zone+visitor", "v+zone"], f.StepAndTake());
        Assert.Equal(["zone=visitor", "v=zone"], f.StepAndTake());
        Assert.Equal(["zone=visitor", "v=zone"], f.StepAndTake());
        visitor.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(["zone-visitor", "v-zone"], f.StepAndTake());
        Assert.Empty(f.StepAndTake());
    }

    [Fact]
    public void Reports_ReachTheCollidersObjects_AndTheObjectOfTheBodyThatCarriesAChildCollider()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var root = f.Host.CreateObject("root");
        root.Transform.Position = new Vector3(5, 0, 0);
        var body = root.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        var child = f.Host.CreateObject("child", root);
        child.AddComponent<SphereCollider>();
        f.Listen(root, "root");
        f.Listen(child, "child");
        f.Step();

        // A kinematic parent carries its child collider into the zone.
        root.Transform.Position = Vector3.Zero;
        // The zone hears the name of the collider's object, "child", not that of the body. On the
        // other side the child hears first and then the root, whose body carries the collider.
        Assert.Equal(["zone+child", "child+zone", "root+zone"], f.StepAndTake());
        Assert.Same(body, child.GetComponent<SphereCollider>()!.AttachedBody);
    }

    [Fact]
    public void ABodyThatFallsAsleepInsideATrigger_KeepsBeingReported()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var crate = f.DynamicBox("crate", new Vector3(0, 1.5f, 0));

        // Plain Step does not clear the log, so it collects the lines of all 150 steps: one begin
        // in the first and a continue in each of the other 149. The crate starts inside the zone,
        // which spans 0 to 2 in Y, and never leaves it as it falls to the ground.
        f.Step(150);
        Assert.True(crate.IsSleeping);
        Assert.Equal("zone+crate", f.Log[0]);
        Assert.Equal(149, f.Log.Count(l => l == "zone=crate"));
        Assert.Equal(["zone=crate"], f.StepAndTake());
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void DisablingAnOverlappingCollider_ReportsTheEnd_AndEnablingItAgainReportsABegin()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");

        // Two static colliders: the library itself never pairs them, the trigger query does.
        var crate = f.StaticBox("crate", new Vector3(0.5f, 0, 0), new Vector3(0.5f));
        f.Listen(crate.SceneObject, "crate");
        Assert.Equal(["zone+crate", "crate+zone"], f.StepAndTake());

        // The crate's object stays active, so its own receiver hears the end too.
        crate.Enabled = false;
        Assert.Equal(["zone-crate", "crate-zone"], f.StepAndTake());
        Assert.Empty(f.StepAndTake());
        crate.Enabled = true;
        Assert.Equal(["zone+crate", "crate+zone"], f.StepAndTake());

        // A trigger disabled in a handler is reported in the next pass: here the zone's own object goes inactive.
        zone.SceneObject.SetActive(false);
        // The zone's own receiver is inactive together with its object, so only the crate hears
        // this end. Above, only the collider was disabled, and both sides heard it.
        Assert.Equal(["crate-zone"], f.StepAndTake());
        zone.SceneObject.SetActive(true);
        Assert.Equal(["zone+crate", "crate+zone"], f.StepAndTake());
    }

    [Fact]
    public void ADestroyedObject_IsReportedAsLeavingInTheFirstPassAfterItsDestroyTookEffect()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var visitor = KinematicSphere(f, "visitor", Vector3.Zero);
        f.Step();

        visitor.SceneObject.Destroy();
        // Destroy does not take effect at the call: the trigger pass of this step still finds the
        // visitor inside. The object is gone by the end of the frame, so the end comes one step
        // later.
        Assert.Equal(["zone=visitor"], f.StepAndTake());
        Assert.True(visitor.SceneObject.IsDestroyed);
        // The log line reads the name of the other object, so a destroyed object's collider and
        // name must still be readable in the end report.
        Assert.Equal(["zone-visitor"], f.StepAndTake());
        Assert.Empty(f.StepAndTake());
        Assert.Equal(0, f.Host.Physics.BodyCount);
    }

    /// <summary>
    /// Begins and ends for the pair's receiver depend on whether any of its colliders is inside,
    /// not on a single collider. The first to enter brings the begin and the last to leave brings
    /// the end.
    /// </summary>
    [Fact]
    public void AReceiverWithTwoCollidersOnOneTrigger_HearsOneBeginOneContinueAStepAndOneEnd()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var root = f.Host.CreateObject("pair");
        root.AddComponent<PhysicsBody>().IsKinematic = true;
        var left = f.Host.CreateObject("left", root);
        left.Transform.LocalPosition = new Vector3(-0.3f, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.2f;
        var right = f.Host.CreateObject("right", root);
        right.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.2f;
        f.Listen(root, "pair");

        // The zone hears each collider; the pair's receiver hears the zone once.
        Assert.Equal(["zone+left", "pair+zone", "zone+right"], f.StepAndTake());
        Assert.Equal(["zone=left", "pair=zone", "zone=right"], f.StepAndTake());
        left.Transform.LocalPosition = new Vector3(-5, 0, 0);
        // The left sphere is out, but the right one still touches the zone, so the pair hears a
        // continue and no end. That line now follows the right sphere's, since the left one no
        // longer brings it.
        Assert.Equal(["zone-left", "zone=right", "pair=zone"], f.StepAndTake());
        right.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(["zone-right", "pair-zone"], f.StepAndTake());
    }

    [Fact]
    public void ACollider_ScaledToAlmostNothing_LeavesTheTrigger_AndTakesPartAgainWhenScaledUp()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var bag = KinematicSphere(f, "bag", Vector3.Zero);
        Assert.Equal(["zone+bag"], f.StepAndTake());

        // A scale of zero leaves the sphere without a size, so it stops taking part and the zone
        // hears an end, although neither object was moved or disabled.
        bag.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(["zone-bag"], f.StepAndTake());
        Assert.False(bag.GetComponent<SphereCollider>()!.TakesPart);
        bag.Transform.LocalScale = new Vector3(0.3f);
        Assert.Equal(["zone+bag"], f.StepAndTake());
    }

    [Fact]
    public void TwoStaticColliders_AreTestedAgain_WhenEitherMovesThroughAParent_OrChangesSizeOrCentre()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        var stand = f.Host.CreateObject("stand");
        stand.Transform.Position = new Vector3(6, 0, 0);
        var post = f.Host.CreateObject("post", stand).AddComponent<BoxCollider>();
        post.Size = new Vector3(1);
        Assert.Empty(f.StepAndTake());
        // A second quiet step lets the pair settle as not overlapping, so the begin below can only
        // come from testing it again after the move.
        Assert.Empty(f.StepAndTake());

        // Only the parent moves. The post now spans 0.7 to 1.7 in X and reaches over the zone's
        // edge at 1.
        stand.Transform.Position = new Vector3(1.2f, 0, 0);
        Assert.Equal(["zone+post"], f.StepAndTake());
        Assert.Equal(["zone=post"], f.StepAndTake());

        // Around the same centre of 1.2 the post shrinks to 1.1 to 1.3, just outside the zone.
        post.Size = new Vector3(0.2f);
        Assert.Equal(["zone-post"], f.StepAndTake());
        Assert.Empty(f.StepAndTake());

        // The centre shifts to 0.7 in X, so the small post spans 0.6 to 0.8 and is inside again.
        post.Center = new Vector3(-0.5f, 0, 0);
        Assert.Equal(["zone+post"], f.StepAndTake());

        // This time the trigger moves, to between -5 and -3, while the post stays in place.
        zone.Transform.Position = new Vector3(-4, 0, 0);
        Assert.Equal(["zone-post"], f.StepAndTake());
    }

    [Fact]
    public void TwoOverlappingTriggers_ReportTheirPairOnce()
    {
        using var f = new PhysicsFixture();
        var a = f.StaticBox("a", Vector3.Zero, new Vector3(2), trigger: true);
        var b = f.StaticBox("b", new Vector3(1, 0, 0), new Vector3(2), trigger: true);
        f.Listen(a.SceneObject, "a");
        f.Listen(b.SceneObject, "b");
        // Either trigger could find the other, but a receiver must hear a single begin and not one
        // for each direction.
        Assert.Equal(["a+b", "b+a"], f.StepAndTake());
    }

    [Fact]
    public void ATrigger_DoesNotCollide()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("slab", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        var crate = f.DynamicBox("crate", new Vector3(0, 1, 0));
        f.Step(60);
        // The crate starts above a slab whose top is at 0, so a height below -2 shows that it fell
        // right through.
        Assert.True(crate.Transform.Position.Y < -2f, $"the crate rests at {crate.Transform.Position.Y}");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AReceiverThatThrows_IsReportedOnce_AndTheOthersStillHear()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", Vector3.Zero, new Vector3(2), trigger: true);
        // The thrower is added ahead of the zone's log on the same object, so the log is heard
        // only if the exception stops neither the remaining receivers of this object nor those of
        // the visitor.
        zone.SceneObject.AddComponent<Thrower>();
        f.Listen(zone.SceneObject, "zone");
        var visitor = KinematicSphere(f, "visitor", Vector3.Zero);
        f.Listen(visitor.SceneObject, "v");
        Assert.Equal(["zone+visitor", "v+zone"], f.StepAndTake());
        Assert.Equal(["zone=visitor", "v=zone"], f.StepAndTake());
        // Thrower overrides only the begin, so the continue in the second step adds no further
        // line to the diagnostics.
        var line = Assert.Single(f.Host.Services.Diagnostics.Lines);
        Assert.Contains("trigger call", line);
        Assert.Contains("boom", line);
    }
}
