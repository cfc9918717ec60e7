/*
 * Pins down how tween routines of LerpFunctions behave when something disturbs them or their input
 * is extreme: a target destroyed or moved mid-way, a task stopped, angles that cross 0° or the
 * pole, a second host. A test builds a TweenScene, hands a routine to Start, steps frames, and
 * compares the transform, the Running flag or the Diagnostics list with values worked out by hand.
 * Two tables pair a routine with whether it ends without a diagnostic once its target is gone, and
 * two theories look their rows up by name. The scene holds the state that changes, so tests share
 * only the tables and the goals.
 */
using System.Collections;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Tween;

/// <summary>
/// Unless a test steps the host itself, a frame lasts 1/16 s, so a linear tween of 0.25 s advances
/// by a quarter per pass. A tween without a delay makes its first pass inside Start; one with a
/// delay, even of zero, makes it in a later frame. The frame counts and fractions expected below
/// rest on both rules.
/// </summary>
public class TweenEdgeCaseTests
{
    /// <summary>
    /// A goal in the parent's space; the smoothMove test reads it back through LocalPosition.
    /// </summary>
    private static readonly Vector3 LocalGoal = new(5f, 2f, 3f);
    /// <summary>
    /// A goal in world space, 4 units along x from the target's start at (11, 2, 3), so a linear
    /// move of 0.25 s covers one unit per frame.
    /// </summary>
    private static readonly Vector3 WorldGoal = new(15f, 2f, 3f);

    // Tweens on the target transform, by whether they test that it still exists in every pass.
    private static readonly Dictionary<string, (Func<TweenScene, IEnumerator> Make, bool EndsQuietly)> s_onTarget = new()
    {
        ["LocalScale"] = (s => LerpFunctions.LocalScale(s.Target, new Vector3(3f), 1f), true),
        ["LocalScaleWithDelay"] = (s => LerpFunctions.LocalScaleWithDelay(0.125f, s.Target, new Vector3(3f), 1f), true),
        ["LocalSmoothMovement"] = (s => LerpFunctions.LocalSmoothMovement(s.Target, LocalGoal, 1f), true),
        ["LocalLinearMovement"] = (s => LerpFunctions.LocalLinearMovement(s.Target, LocalGoal, 1f), true),
        ["LocalLinearMovementWithDelay"] = (s => LerpFunctions.LocalLinearMovementWithDelay(s.Target, LocalGoal, 1f, 0.125f), true),
        ["SmoothMovementWithDelay"] = (s => LerpFunctions.SmoothMovementWithDelay(0.125f, s.Target, WorldGoal, 1f, true), true),
        ["RotateLocalEuler"] = (s => LerpFunctions.RotateLocalEuler(s.Target, new Vector3(0f, 90f, 0f), 1f), true),
        ["Throw"] = (s => LerpFunctions.Throw(s.Target, WorldGoal, 1f), true),
        ["SmoothMovement"] = (s => LerpFunctions.SmoothMovement(s.Target, WorldGoal, 1f), true),
        ["LocalSmoothMovementWithDelay"] = (s => LerpFunctions.LocalSmoothMovementWithDelay(0.125f, s.Target, LocalGoal, 1f), true),
        ["RotateEuler"] = (s => LerpFunctions.RotateEuler(s.Target, new Vector3(0f, 90f, 0f), 1f), true),
        ["RotateEulerDelay"] = (s => LerpFunctions.RotateEulerDelay(s.Target, new Vector3(0f, 90f, 0f), 1f, 0.125f), true),
        ["RotateByTimeWithDelay"] = (s => LerpFunctions.RotateByTimeWithDelay(0.125f, s.Target, new Vector3(0f, 90f, 0f), 1f, 0.01f), true),
        ["rotateLocalEulerByTime"] = (s => LerpFunctions.rotateLocalEulerByTime(s.Target, new Vector3(0f, 90f, 0f), 1f, 0.01f), true),
        ["RotateLocalEulerWithDelay"] = (s => LerpFunctions.RotateLocalEulerWithDelay(s.Target, new Vector3(0f, 90f, 0f), 1f, 0.125f, 0.01f), true),
        ["LocalScaleContinueFrom"] = (s => LerpFunctions.LocalScaleContinueFrom(s.Target, Vector3.One, new Vector3(3f), 1f, 0f), true),
        ["scaleByTime"] = (s => LerpFunctions.scaleByTime(s.Target, new Vector3(3f), 1f, 0.01f), true),
        ["LinearMovementWithDelay"] = (s => LerpFunctions.LinearMovementWithDelay(s.Target, WorldGoal, 1f, 0.125f), false),
        ["LocalLinearMovement with accuracy"] = (s => LerpFunctions.LocalLinearMovement(s.Target, LocalGoal, 1f, 0.1f), false),
        ["lerpByTimeNotLocal"] = (s => LerpFunctions.lerpByTimeNotLocal(s.Target, WorldGoal, 1f, 0.01f), false),
        ["smoothMoveByTime"] = (s => LerpFunctions.smoothMoveByTime(s.Target, LocalGoal, 1f), false),
        ["smoothMove"] = (s => LerpFunctions.smoothMove(s.Target, LocalGoal, 0.1f, 0.01f), false),
        ["LookAtCamera"] = (s => LerpFunctions.LookAtCamera(s.Target, s.Camera, 1f), false),
        ["Rotate"] = (s => LerpFunctions.Rotate(s.Target, 1f), false),
        ["ScaleFromToByTime"] = (s => LerpFunctions.ScaleFromToByTime(s.Target, Vector3.One, new Vector3(3f), 1f), false),
        ["SmoothAnimatorSpeed"] = (s => LerpFunctions.SmoothAnimatorSpeed(With<AnimationController>(s).SceneObject, 0f, 1f), true),
        ["SmoothDisableRigidbody"] = (s => LerpFunctions.SmoothDisableRigidbody(With<PhysicsBody>(s)), false),
        ["alphaToZero"] = (s => LerpFunctions.alphaToZero(With<Image>(s), 1f), false),
        ["alphaToZeroSprite"] = (s => LerpFunctions.alphaToZeroSprite(With<SpriteRenderer>(s), 1f), true),
        ["fromAlphaToAlpha"] = (s => LerpFunctions.fromAlphaToAlpha(With<Image>(s), 1f, 0f, 1f), true),
        ["ColorToColor"] = (s => LerpFunctions.ColorToColor(With<Image>(s), Color.Red, Color.Blue, 1f), true),
        ["SmoothFillAmount"] = (s => LerpFunctions.SmoothFillAmount(With<Image>(s), 0f, 1f), false),
        ["ChangeMaterialMeshColor"] = (s => LerpFunctions.ChangeMaterialMeshColor(With<MeshRenderer>(s).SceneObject, Color.Red, 1f), false),
        ["smoothChangeSizeDelta"] = (s => LerpFunctions.smoothChangeSizeDelta(With<UIRect>(s), 0f, 0.01f, 0f), false),
        ["ChangeNumberSmooth"] = (s => LerpFunctions.ChangeNumberSmooth(With<Text>(s).SceneObject, 0f, 1e6f, 100), false),
        ["TimeToText"] = (s => LerpFunctions.TimeToText(With<Text>(s), 100f), false),
    };

    // Tweens that wait and then act once, by whether they test that their target still exists.
    private static readonly Dictionary<string, (Func<TweenScene, IEnumerator> Make, bool EndsQuietly)> s_acting = new()
    {
        ["Deactivate"] = (s => LerpFunctions.Deactivate(s.Target.SceneObject, 0.25f), true),
        ["ActivateStatus"] = (s => LerpFunctions.ActivateStatus(s.Target.SceneObject, 0.25f, false), false),
        ["ActivateCollider"] = (s => LerpFunctions.ActivateCollider(With<BoxCollider>(s).SceneObject, 0.25f), false),
        ["PlayAnimatorWithDelay"] = (s => LerpFunctions.PlayAnimatorWithDelay(With<AnimationController>(s), 0.25f, "Run"), false),
        ["WorkingAnimator"] = (s => LerpFunctions.WorkingAnimator(With<AnimationController>(s).SceneObject, 0.25f, false), false),
    };

    /// <summary>
    /// The theory receives names and looks the delegates up itself, which keeps the test cases
    /// readable strings. The list is built from the table's keys, so a new row there becomes a case
    /// without further change.
    /// </summary>
    public static TheoryData<string> Acting => [.. s_acting.Keys];

    /// <summary>
    /// Adds the component at the moment a row's tween is made, so the rows need no separate
    /// arranging step. It returns the component, from which a row can also reach the scene object
    /// for routines that take that instead.
    /// </summary>
    private static T With<T>(TweenScene s)
        where T : Component, new() => s.Target.SceneObject.AddComponent<T>();

    public static TheoryData<string> OnTarget => [.. s_onTarget.Keys];

    /// <summary>
    /// A routine that tests for its target stops by itself and leaves no diagnostic; one that does
    /// not fails on the destroyed object, and the host reports that and drops the task. When a
    /// routine gains or loses the test, its flag in the table has to change with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OnTarget))]
    public void DestroyingTheTargetMidWay_EndsTheTween_QuietlyOnlyWhereItTestsForIt(string name)
    {
        var (make, endsQuietly) = s_onTarget[name];
        using var s = new TweenScene();
        s.Start(make(s));
        // Three frames are 0.1875 s, past the 0.125 s delay some rows have and well short of their
        // one-second duration, so the target disappears while the tween is moving it.
        s.Frames(3);
        Assert.True(s.Running);

        s.Target.SceneObject.Destroy();
        s.Frame();
        s.Frame();

        // Both kinds must have ended by now; only the diagnostics tell them apart.
        Assert.False(s.Running);
        if (endsQuietly)
        {
            Assert.Empty(s.Diagnostics);
        }
        else
        {
            // Single also proves that the failed task is not resumed, since a second failing pass
            // would add another line.
            var line = Assert.Single(s.Diagnostics);
            Assert.Contains("destroyed", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ATweenWithADelayOfZero_ReadsItsStartValueInTheStepAfterTheWait()
    {
        using var s = new TweenScene();
        s.Start(LerpFunctions.LocalScaleWithDelay(0f, s.Target, new Vector3(3f), 0.25f));
        Assert.Equal(Vector3.One, s.Target.LocalScale);

        // Changed between Start and the first pass. A start value read now gives 2 + (3 − 2) ×
        // 0.25 = 2.25; one read before the wait would give 1 + (3 − 1) × 0.25 = 1.5.
        s.Target.LocalScale = new Vector3(2f);
        s.Frame();

        Assert.Equal(new Vector3(2.25f), s.Target.LocalScale);
    }

    [Fact]
    public void LinearMovementWithDelay_EndsExactlyAtItsTarget_EvenWhenMovedDuringTheTween()
    {
        using var s = new TweenScene();
        s.Start(LerpFunctions.LinearMovementWithDelay(s.Target, WorldGoal, 0.25f, 0f));
        // With a delay of zero the first pass falls in the first frame, so four frames bring the
        // fraction to 1 while the task is still alive. Only a write made after this point can undo
        // the move below.
        s.Frames(4);
        s.Target.Position = new Vector3(-40f, 8f, 1f);
        s.RunToEnd();

        // Compared without a tolerance, because the tween has to leave the goal itself and not a
        // value interpolated close to it.
        Assert.Equal(WorldGoal, s.Target.Position);
    }

    [Fact]
    public void Stopping_LeavesThePropertyWhereTheLastPassPutIt_WithoutTheEndWrite()
    {
        using var s = new TweenScene();
        var linear = s.Start(LerpFunctions.LinearMovementWithDelay(s.Target, WorldGoal, 0.25f, 0f));
        s.Frames(2);
        // Two of four linear passes: 11 + 4 × 2/4 = 13.
        Assert.Equal(new Vector3(13f, 2f, 3f), s.Target.Position);

        // Stopping abandons the routine at its last yield, so the code after its loop does not
        // run. Had it run, x would be 15 in the check after the next frames.
        s.Runner.StopTask(linear);
        s.Frames(5);

        Assert.Equal(new Vector3(13f, 2f, 3f), s.Target.Position);
        Assert.False(s.Running);
    }

    [Theory]
    [MemberData(nameof(Acting))]
    public void DestroyingTheTargetDuringTheWait_EndsTheTween_QuietlyOnlyWhereItTestsForIt(string name)
    {
        var (make, endsQuietly) = s_acting[name];
        using var s = new TweenScene();
        s.Start(make(s));
        // Destroyed before any frame has passed, so the routine is still in its wait of 0.25 s, or
        // four frames. The six frames that follow outlast it and let the routine reach its one
        // action.
        s.Target.SceneObject.Destroy();
        s.Frames(6);

        Assert.False(s.Running);
        Assert.Equal(endsQuietly ? 0 : 1, s.Diagnostics.Count);
    }

    /// <summary>
    /// The difference is taken the short way round: 350° to 10° is +20°, so half way is 360°,
    /// reported as 0°. From 0° to 270° is −90°, so half way is −45°, reported as 315° and not 135°.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    public void EulerRotations_TurnEachAxisTheShortWay(float from, float to, float halfWay)
    {
        foreach (var local in new[] { true, false })
        {
            using var s = new TweenScene();
            // A rolled parent makes the target's local and world angles differ, so the two
            // branches really test two spaces.
            s.Parent.EulerAngles = new Vector3(0f, 0f, 40f);
            var target = new Vector3(0f, to, 0f);
            if (local)
            {
                s.Target.LocalEulerAngles = new Vector3(0f, from, 0f);
                s.Start(LerpFunctions.RotateLocalEuler(s.Target, target, 0.25f));
            }
            else
            {
                s.Target.EulerAngles = new Vector3(0f, from, 0f);
                s.Start(LerpFunctions.RotateEuler(s.Target, target, 0.25f));
            }

            // Start has made the pass at a quarter of the duration; this frame makes the one at a
            // half.
            s.Frame();

            Assert.Equal(halfWay, local ? s.Target.LocalEulerAngles.Y : s.Target.EulerAngles.Y, 3);
        }
    }

    [Fact]
    public void LookAtCamera_ReAimsEveryFrameWhileTheTargetMoves_AndDoesNotFailWhenItIsGone()
    {
        using var s = new TweenScene();
        s.Start(LerpFunctions.LookAtCamera(s.Target, s.Camera, 1f));
        // Ten units along +x from the target, then ten along +z below, so the expected directions
        // are plain unit axes. The camera moves after Start, so an aim taken only once would fail
        // here.
        s.Camera.Position = new Vector3(21f, 2f, 3f);
        s.Frame();
        AssertNear(Vector3.UnitX, s.Target.Forward);

        s.Camera.Position = new Vector3(11f, 2f, 13f);
        s.Frame();
        AssertNear(Vector3.UnitZ, s.Target.Forward);

        s.Camera.SceneObject.Destroy();
        // The tween runs out its time without the camera, two frames before and fifteen after, and
        // the target keeps its last aim. Destroying the target instead does leave a diagnostic, as
        // the table records.
        Assert.Equal(15, s.RunToEnd());
        AssertNear(Vector3.UnitZ, s.Target.Forward);
        Assert.Empty(s.Diagnostics);
    }

    [Fact]
    public void SmoothMovementWithDelay_DetachesFirst_KeepingTheWorldPose_AndStaysDetached()
    {
        using var s = new TweenScene();
        // Scale and rotation on the parent make detaching visible: a detach that kept the local
        // values would change the target's pose in the world.
        s.Parent.LocalScale = new Vector3(2f);
        s.Parent.EulerAngles = new Vector3(0f, 90f, 0f);
        var world = s.Target.Position;
        var rotation = s.Target.Rotation;
        s.Start(LerpFunctions.SmoothMovementWithDelay(0f, s.Target, WorldGoal, 0.25f, true));
        // Detaching comes after the wait, so even with a delay of zero the parent is still there
        // when Start returns.
        Assert.Same(s.Parent, s.Target.Parent);

        s.Frame();
        Assert.Null(s.Target.Parent);
        // The parent's factor of 2 has moved into the target's own scale, which keeps its size in
        // the world.
        Assert.Equal(new Vector3(2f), s.Target.LocalScale);
        Assert.True(Quaternion.Dot(rotation, s.Target.Rotation) > 0.99999f);
        // The fraction is smoothstep, x²(3 − 2x), applied twice to 0.25: first 0.15625, then
        // 0.06561279296875. The start point is the world position from before the detach.
        AssertNear(Vector3.Lerp(world, WorldGoal, 0.06561279296875f), s.Target.Position);

        s.RunToEnd();
        Assert.Null(s.Target.Parent);
        AssertNear(WorldGoal, s.Target.Position);
    }

    [Fact]
    public void RotateByTimeWithDelay_TowardsMinus90_IsEndedByTheFractionLimit_NotByTheDistance()
    {
        // The host reports −90 as 270, so the distance to the target never falls below a whole
        // turn. A time just over one second leaves the fraction at 0.9995 after 16 frames.
        using var s = new TweenScene();
        s.Start(LerpFunctions.RotateByTimeWithDelay(0f, s.Target, new Vector3(0f, -90f, 0f), 1.0005f, 0.01f));
        s.Frame();
        // One pass of 1/16 s turns by 90 / 1.0005 / 16, about 5.62°, downwards from 360°.
        Assert.Equal(360f - (90f / 1.0005f / 16f), s.Target.EulerAngles.Y, 3);

        Assert.Equal(16, s.RunToEnd());
        // The last fraction, 1 / 1.0005, gives 360 − 89.955 = 270.045. The range excludes 270, so
        // it also shows that this routine does not set the exact target when it ends.
        Assert.InRange(s.Target.EulerAngles.Y, 270.04f, 270.05f);
    }

    [Fact]
    public void Rotate_TurnsAboutXThroughTheWholeCircle_KeepingYAndZ()
    {
        using var s = new TweenScene();
        // With an unrotated parent, local and world angles agree, so the check does not depend on
        // which of them the routine writes.
        s.Parent.EulerAngles = Vector3.Zero;
        s.Target.EulerAngles = new Vector3(10f, 30f, 20f);
        s.Start(LerpFunctions.Rotate(s.Target, 2f));
        var passes = 1;
        while (s.Running)
        {
            // The expected rotation is built from angles instead of reading the target's angles
            // back, because beyond x = 90° the same rotation can be reported as other angles; pass
            // 8 is already at 100°. The absolute value is needed because a quaternion and its
            // negative are the same rotation.
            var expected = Euler.ToQuaternion(new Vector3(10f + (360f * MathF.Min(1f, passes / 32f)), 30f, 20f));
            Assert.True(MathF.Abs(Quaternion.Dot(expected, s.Target.Rotation)) > 0.9999f, $"pass {passes}");
            s.Frame();
            passes++;
        }

        // Pass 1 ran in Start and pass 32 completes the circle; one more frame ends the task and
        // raises the counter to 33.
        Assert.Equal(33, passes);
        AssertNear(new Vector3(10f, 30f, 20f), s.Target.EulerAngles, 1e-2f);
    }

    /// <summary>
    /// A pass turns by 360° / (frames per second × duration), which is 11.25° in the first row and
    /// 8° in the others: 6 + 33 × 8 = 270 and 10 + 10 × 8 = 90. At the pole y and z turn about the
    /// same axis, so a routine that read its angles back there could not recover them.
    /// </summary>
    [Theory]
    [InlineData(0f, 16, 2f)] // passes land on x = 90 and x = 270 exactly
    [InlineData(6f, 60, 0.75f)] // one pass lands on x = 270
    [InlineData(10f, 60, 0.75f)] // one pass lands on x = 90
    public void Rotate_KeepsYAndZ_WhenAPassLandsOnThePole(float startX, int framesPerSecond, float duration)
    {
        using var s = new TweenScene();
        var dt = 1.0 / framesPerSecond;
        // Sets the host's frame time before Start, because the first pass runs inside Start and
        // already uses it.
        s.Host.Frame(dt);
        s.Parent.EulerAngles = Vector3.Zero;
        s.Target.EulerAngles = new Vector3(startX, 30f, 20f);
        s.Start(LerpFunctions.Rotate(s.Target, duration));
        // Adds up the host's own frame times, as 1/60 has no exact binary form and a count of
        // passes times dt could drift from the tween's clock.
        var t = s.Host.FrameTime;
        var passes = 1;
        while (s.Running)
        {
            var x = startX + (360f * MathF.Min(1f, t / duration));
            var expected = Euler.ToQuaternion(new Vector3(x, 30f, 20f));
            Assert.True(MathF.Abs(Quaternion.Dot(expected, s.Target.Rotation)) > 0.9999f, $"pass {passes} at x = {x}");
            s.Host.Frame(dt);
            t += s.Host.FrameTime;
            passes++;
        }

        AssertNear(new Vector3(startX, 30f, 20f), s.Target.EulerAngles, 1e-2f);
    }

    [Fact]
    public void RotateAroundObject_FollowsAMovingCentre_AndTurnsTheCameraWithItsPosition()
    {
        using var s = new TweenScene();
        s.Start(LerpFunctions.RotateAroundObject(s.Camera, s.Target, 0.25f));
        s.Target.Position += new Vector3(0f, 0f, 100f);
        // Measured after Start, whose pass still turned about the old centre, and after the move.
        // Only turns about the new centre keep this distance.
        var radius = Vector3.Distance(s.Camera.Position, s.Target.Position);
        s.RunToEnd();

        // The later passes turn about the moved centre, at the distance the camera had from it.
        Assert.Equal(radius, Vector3.Distance(s.Camera.Position, s.Target.Position), 3);
        Assert.Equal(2f, s.Camera.Position.Y, 4);

        // Five passes of 45°: the camera that looked along +z looks back and to the left.
        AssertNear(-Vector3.Normalize(new Vector3(1f, 0f, 1f)), s.Camera.Forward);
    }

    [Fact]
    public void smoothMove_WithASpeedAboveOne_JumpsToTheTarget_AndEndsInTheNextPass()
    {
        using var s = new TweenScene();
        s.Start(LerpFunctions.smoothMove(s.Target, LocalGoal, 2f, 0f));
        // The pass inside Start lands on the goal and not beyond it, although the speed is 2. The
        // routine tests for its end only in the next pass, hence the extra frame.
        Assert.Equal(LocalGoal, s.Target.LocalPosition);
        Assert.True(s.Running);
        s.Frame();
        Assert.False(s.Running);
    }

    [Fact]
    public void LocalScaleContinueFrom_FromTheStart_IsALocalScaleFromTheGivenScale()
    {
        using var s = new TweenScene();
        s.Start(LerpFunctions.LocalScaleContinueFrom(s.Target, new Vector3(2f), new Vector3(4f), 0.25f, 0f));
        // The first pass starts from the given scale and not from the target's own: 2 + (4 − 2) ×
        // 0.25 = 2.5.
        Assert.Equal(new Vector3(2.5f), s.Target.LocalScale);
        Assert.Equal(4, s.RunToEnd());
        Assert.Equal(new Vector3(4f), s.Target.LocalScale);
    }

    [Fact]
    public void ATween_ReadsTheFrameTimeOfTheHostThatRunsIt_EvenWhenAnotherHostIsCurrent()
    {
        using var s = new TweenScene();
        using var other = new Host(Mendland.Engine.Services.HostServices.InMemory(2));
        // Gives the second host a frame time of 0.1 s. A tween that read it would be at 1 + 2 ×
        // 0.4 = 1.8 after its first pass, not at 1.5.
        other.Frame(0.1);

        s.Start(LerpFunctions.LocalScale(s.Target, new Vector3(3f), 0.25f));
        Assert.Equal(new Vector3(1.5f), s.Target.LocalScale);

        other.Frame(0.1);
        s.Frame();
        Assert.Equal(new Vector3(2f), s.Target.LocalScale);
    }

    /// <summary>
    /// Measures the straight distance between the vectors, with the tolerance itself still passing
    /// and NaN failing. Angles get no wrapping, so 359.999 and 0 count as far apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
