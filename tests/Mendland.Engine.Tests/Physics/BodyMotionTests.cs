/*
 * Checks how a PhysicsBody moves under position-driven steps, forces, drag, gravity, collisions
 * and direct writes to its Transform. The scenes come from PhysicsFixture, whose Step runs frames
 * of exactly one physics step, so expected distances and speeds can be worked out from Dt. The
 * character tests go through StandingCharacter, which lets the capsule settle before its Runner
 * starts to move it. Exact laws are checked with tight tolerances, contacts and resting places
 * with ranges.
 */
using System.Numerics;
using Mendland.Engine.Physics;

namespace Mendland.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// The drag cases below write their factors out for a step of 0.02, as in 1 / 1.02 for a drag
    /// of 1, so they depend on this value.
    /// </summary>
    private const float Dt = Host.PhysicsStep;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        // Measures the distance between the points, not each axis by itself. A NaN in either
        // vector fails, since the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>A character standing on the ground, settled, with a runner that moves it by <paramref name="step"/> each physics step.</summary>
    private static (PhysicsBody Body, Runner Runner) StandingCharacter(PhysicsFixture f, Vector3 step)
    {
        f.Ground();
        var body = f.Character(new Vector3(0, 1, 0));
        var runner = body.SceneObject.AddComponent<Runner>();
        // The runner's Step is still zero here, so it asks for no move while the capsule settles.
        // The positions it records meanwhile are cleared below, so that the list starts with the
        // requested motion.
        f.Step(30);
        runner.Step = step;
        runner.Positions.Clear();
        return (body, runner);
    }

    [Theory]
    [InlineData(5f, 1f, 0f)]
    [InlineData(5f, 0f, 1f)]
    [InlineData(7.5f, 0.6f, -0.8f)]
    [InlineData(0.2f, -1f, 0f)]
    public void MovePosition_CoversExactlySpeedTimesTheStep_InEveryPhysicsStep(float speed, float x, float z)
    {
        using var f = new PhysicsFixture();
        var step = new Vector3(x, 0, z) * speed * Dt;
        var (body, runner) = StandingCharacter(f, step);
        f.Step(50);
        var p = runner.Positions;
        // The runner records its position before it asks for the next move, so two neighbouring
        // entries lie one full step apart. At speed 5 that is 5 × 0.02 = 0.1 units. Fifty steps
        // leave 49 differences, hence the start at 1.
        for (var i = 1; i < p.Count; i++)
        {
            Near(step, p[i] - p[i - 1], 1e-5f);
        }

        // Nothing is left over: when the runner stops, so does the character.
        runner.Step = Vector3.Zero;
        f.Step();
        var stopped = body.Transform.Position;
        f.Step(10);
        Near(stopped, body.Transform.Position, 1e-5f);
        Assert.Equal(0f, body.Velocity.X, 5);
        Assert.Equal(0f, body.Velocity.Z, 5);
    }

    [Fact]
    public void ASolidWall_StopsTheCharacter_AndItSlidesAlongIt()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("wall", new Vector3(3, 1, 0), new Vector3(1, 4, 10));
        var (body, runner) = StandingCharacter(f, new Vector3(5 * Dt, 0, 0));
        // Unhindered, 100 steps of 0.1 would carry the character 10 units, far beyond the wall.
        f.Step(100);

        // The wall's face is at x = 2.5, the capsule's radius 0.5.
        Assert.InRange(body.Transform.Position.X, 1.95f, 2.05f);
        Assert.InRange(body.Transform.Position.Y, 0.95f, 1.05f);

        // Frictionless against the wall: the part of the move along it goes through in full.
        var z0 = body.Transform.Position.Z;
        runner.Step = new Vector3(3 * Dt, 0, 3 * Dt);
        f.Step(20);
        // The runner keeps pushing into the wall while it slides: 20 steps of 0.06 must still give
        // 1.2 units along Z.
        Assert.Equal(20 * 3 * Dt, body.Transform.Position.Z - z0, 3);
        Assert.InRange(body.Transform.Position.X, 1.95f, 2.05f);
    }

    [Fact]
    public void APushFromAFlyingBox_DoesNotCarryThePositionDrivenCharacterAway()
    {
        using var f = new PhysicsFixture();
        var (body, _) = StandingCharacter(f, Vector3.Zero);
        var start = body.Transform.Position;
        var box = f.DynamicBox("box", new Vector3(-3, 1, 0));
        box.UseGravity = false;
        box.Velocity = new Vector3(15, 0, 0);
        box.GetComponent<BoxCollider>()!.Bounciness = 0.8f;
        // The box flies 0.3 units a step and has a gap of 2.25 to close (3 less the capsule's 0.5
        // and its own 0.25), so it hits in about the eighth step and has time left to bounce back.
        f.Step(15);
        Assert.True(box.Velocity.X < -5, "the box bounced off");
        var afterPush = body.Transform.Position;
        Assert.InRange(Vector3.Distance(start, afterPush), 0f, 0.05f);
        f.Step(50);
        // The hit may shift the character slightly, but it must leave no lasting drift behind.
        Near(afterPush, body.Transform.Position, 1e-5f);
    }

    [Fact]
    public void AnAddedForce_ActsOverExactlyTheComingStep()
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicBox("crate", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.AddForce(new Vector3(10, 0, 0));
        f.Step();
        // A force of 10 on a mass of 2 for 0.02 gives a speed of 0.1. The position has already
        // moved by 0.1 × 0.02 = 0.002, so the step updates the velocity first and moves the body
        // with the new value.
        Near(new Vector3(10 / 2f * Dt, 0, 0), body.Velocity, 1e-6f);
        Near(new Vector3(10 / 2f * Dt * Dt, 0, 0), body.Transform.Position, 1e-6f);
        f.Step();
        // The speed stays at 0.1 because the force was used up by the first step; a force that
        // lingered would give 0.2.
        Near(new Vector3(10 / 2f * Dt, 0, 0), body.Velocity, 1e-6f);

        body.AddTorque(new Vector3(0, 1, 0));
        f.Step();
        Assert.True(body.AngularVelocity.Y > 0);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f / 1.02f)]
    [InlineData(5f, 1f / 1.1f)]
    public void Drag_DividesTheVelocityBy_OnePlusDragTimesTheStep_EachStep(float drag, float factor)
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicBox("crate", Vector3.Zero);
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(1, 0, 0);
        f.Step(10);
        // The factor compounds over the ten steps: for a drag of 5 it is 1 / 1.1 each time, which
        // leaves about 0.3855 of the starting speed.
        Assert.Equal(MathF.Pow(factor, 10), body.Velocity.X, 4);
    }

    [Fact]
    public void ABodyMadeKinematic_Stops_AndFollowsItsTransformAndAMovingParent()
    {
        using var f = new PhysicsFixture();
        var carrier = f.Host.CreateObject("carrier");
        var body = f.DynamicBox("piece", new Vector3(0, 5, 0));
        f.Step(10);
        Assert.True(body.Velocity.Y < 0);

        body.IsKinematic = true;
        // The velocity must read zero at once, before another step runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        var held = body.Transform.Position;
        f.Step(10);
        Near(held, body.Transform.Position, 1e-6f);

        body.Transform.SetParent(carrier.Transform);
        carrier.Transform.Position = new Vector3(3, 0, 0);
        f.Step();
        Near(held + new Vector3(3, 0, 0), body.Transform.Position, 1e-5f);

        // The body really is there: a trigger at the new place sees it.
        var zone = f.StaticBox("zone", held + new Vector3(3, 0, 0), new Vector3(1), trigger: true);
        f.Listen(zone.SceneObject, "zone");
        Assert.Equal(["zone+piece"], f.StepAndTake());
    }

    [Fact]
    public void WritingADynamicBodysTransform_MovesTheBodyThere()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = f.DynamicBox("crate", new Vector3(0, 0.25f, 0));
        f.Step(120);
        // The body has to be asleep first, so that the write below is also shown to set a sleeping
        // body moving again.
        Assert.True(body.IsSleeping);

        body.Transform.Position = new Vector3(4, 3, 0);
        f.Step();
        Assert.Equal(4f, body.Transform.Position.X, 4);
        // One step of gravity has already acted from the new height, so the body is slightly below
        // 3 but not yet below 2.9.
        Assert.True(body.Transform.Position.Y < 3f && body.Transform.Position.Y > 2.9f);
        f.Step(120);
        Assert.InRange(body.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(4f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void SwitchingGravityOn_WakesASleepingBody()
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicBox("crate", new Vector3(0, 2, 0));
        body.UseGravity = false;
        f.Step(120);
        // Without gravity nothing moves the crate, so it falls asleep in mid-air; only the switch
        // below can make it fall.
        Assert.True(body.IsSleeping);
        body.UseGravity = true;
        f.Step(10);
        Assert.True(body.Transform.Position.Y < 2f);
    }

    [Fact]
    public void LockedRotation_KeepsABodyUprightWhenItIsHitOffCentre()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = f.Character(new Vector3(0, 1, 0), mass: 1f);
        // A position-driven character would hold its place against the hit. The ball strikes at a
        // height of 1.8, well above the capsule's centre at 1, so it would tip the body over if
        // the rotation were not locked.
        body.IsPositionDriven = false;
        var ball = f.DynamicBox("ball", new Vector3(-3, 1.8f, 0), size: 0.4f, mass: 5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(20, 0, 0);
        f.Step(30);
        Assert.True(body.Transform.Position.X > 0.1f, "the light character was knocked away");
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void MassIsExplicit_AndBadValuesAreRefused()
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicBox("crate", Vector3.Zero, size: 3f);
        // DynamicBox sets a mass itself, so the default is read from a body that belongs to no
        // object.
        Assert.Equal(1f, new PhysicsBody().Mass);
        body.UseGravity = false;
        body.AddForce(new Vector3(1, 0, 0));
        f.Step();

        // A 3 × 3 × 3 box still weighs its set mass of 1, not its volume.
        Assert.Equal(Dt, body.Velocity.X, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.GetComponent<BoxCollider>()!.Size = new Vector3(-1, 1, 1));
    }
}
