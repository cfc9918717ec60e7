using System.Collections;
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Tween;

/// <summary>
/// One row per tween: the frame of its first write and the value written there, the value it
/// leaves, and the frame in which the task ends. Frames are 1/16 s and durations 0.25 s, so a
/// fraction tween makes four passes (fractions 0.25, 0.5, 0.75, exactly 1); delays of 0.125 s
/// resume in frame 2. Frame 0 is the start itself (the first step runs inside it).
/// </summary>
public class TweenTableTests
{
    private const float Time = 0.25f;
    private const float Delay = 0.125f;

    // Smooth2(0.25), exact in single precision.
    private const float S25 = 0.06561279296875f;

    internal sealed record TweenCase(
        Func<TweenScene, IEnumerator> Make,
        Func<TweenScene, float[]> Read,
        int FirstWriteFrame,
        float[] FirstWrite,
        float[] End,
        int EndFrame,
        Action<TweenScene>? Arrange = null,
        float Tolerance = 1e-4f);


    private static float[] V(params float[] values) => values;

    private static float[] Flag(bool b) => [b ? 1f : 0f];

    private static float[] Facing(Vector3 eulerDegrees)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        return Facing(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }

    private static float[] Facing(Vector3 forward, Vector3 up) => [forward.X, forward.Y, forward.Z, up.X, up.Y, up.Z];

    private static float[] LocalScale(TweenScene s) => V(s.Target.LocalScale.X, s.Target.LocalScale.Y, s.Target.LocalScale.Z);

    private static float[] LocalPosition(TweenScene s) => V(s.Target.LocalPosition.X, s.Target.LocalPosition.Y, s.Target.LocalPosition.Z);

    private static float[] Position(TweenScene s) => V(s.Target.Position.X, s.Target.Position.Y, s.Target.Position.Z);

    private static float[] LocalEuler(TweenScene s) => V(s.Target.LocalEulerAngles.X, s.Target.LocalEulerAngles.Y, s.Target.LocalEulerAngles.Z);

    private static float[] WorldEuler(TweenScene s) => V(s.Target.EulerAngles.X, s.Target.EulerAngles.Y, s.Target.EulerAngles.Z);

    private static AnimationController Animator(TweenScene s) => s.Target.SceneObject.GetComponent<AnimationController>()!;

    private static void AddAnimator(TweenScene s) => s.Target.SceneObject.AddComponent<AnimationController>();

    private static PhysicsBody Body(TweenScene s) => s.Target.SceneObject.GetComponent<PhysicsBody>()!;

    // A body in free space that keeps its speed between passes: no gravity, no drag.
    private static void AddFreeBody(TweenScene s)
    {
        var body = s.Target.SceneObject.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        s.Target.SceneObject.AddComponent<SphereCollider>();
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
    }

    private static void TurnParent(TweenScene s) => s.Parent.EulerAngles = new Vector3(0f, 30f, 0f);

    private static readonly Vector3 Three = new(3f, 3f, 3f);
    private static readonly Vector3 LocalGoal = new(5f, 2f, 3f);
    private static readonly Vector3 WorldGoal = new(15f, 2f, 3f);
    private static readonly Vector3 Quarter = new(0f, 90f, 0f);

    private static readonly Dictionary<string, TweenCase> s_cases = new()
    {
        ["Deactivate"] = new(s => LerpFunctions.Deactivate(s.Target.SceneObject, Delay), s => Flag(s.Target.SceneObject.ActiveSelf), 2, Flag(false), Flag(false), 2),
        ["ActivateCollider"] = new(
            s => LerpFunctions.ActivateCollider(s.Target.SceneObject, Delay),
            s => Flag(s.Target.SceneObject.GetComponent<Collider>()!.Enabled),
            2, Flag(true), Flag(true), 2,
            s => s.Target.SceneObject.AddComponent<BoxCollider>().Enabled = false),
        ["ActivateStatus off"] = new(s => LerpFunctions.ActivateStatus(s.Target.SceneObject, Delay, false), s => Flag(s.Target.SceneObject.ActiveSelf), 2, Flag(false), Flag(false), 2),
        ["ActivateStatus on"] = new(
            s => LerpFunctions.ActivateStatus(s.Target.SceneObject, Delay, true), s => Flag(s.Target.SceneObject.ActiveSelf), 2, Flag(true), Flag(true), 2,
            s => s.Target.SceneObject.SetActive(false)),
        ["LocalScale"] = new(s => LerpFunctions.LocalScale(s.Target, Three, Time), LocalScale, 0, V(1.5f, 1.5f, 1.5f), V(3f, 3f, 3f), 4),
        ["LocalScaleWithDelay"] = new(s => LerpFunctions.LocalScaleWithDelay(Delay, s.Target, Three, Time), LocalScale, 2, V(1.5f, 1.5f, 1.5f), V(3f, 3f, 3f), 6),
        ["LocalScale with a time of 0"] = new(s => LerpFunctions.LocalScale(s.Target, Three, 0f), LocalScale, 0, V(3f, 3f, 3f), V(3f, 3f, 3f), 1),
        ["LinearMovementWithDelay with no time and no delay"] = new(s => LerpFunctions.LinearMovementWithDelay(s.Target, WorldGoal, 0f, 0f), Position, 1, V(15f, 2f, 3f), V(15f, 2f, 3f), 2),
        ["LocalScale already at its target"] = new(s => LerpFunctions.LocalScale(s.Target, Vector3.One, Time), LocalScale, 0, V(1f, 1f, 1f), V(1f, 1f, 1f), 4),
        ["LocalSmoothMovement"] = new(s => LerpFunctions.LocalSmoothMovement(s.Target, LocalGoal, Time), LocalPosition, 0, V(1f + (4f * S25), 2f, 3f), V(5f, 2f, 3f), 4),
        ["LocalLinearMovement"] = new(s => LerpFunctions.LocalLinearMovement(s.Target, LocalGoal, Time), LocalPosition, 0, V(2f, 2f, 3f), V(5f, 2f, 3f), 4),
        ["LocalLinearMovementWithDelay"] = new(s => LerpFunctions.LocalLinearMovementWithDelay(s.Target, LocalGoal, Time, Delay), LocalPosition, 2, V(2f, 2f, 3f), V(5f, 2f, 3f), 6),
        ["SmoothMovementWithDelay"] = new(s => LerpFunctions.SmoothMovementWithDelay(Delay, s.Target, WorldGoal, Time, false), Position, 2, V(11f + (4f * S25), 2f, 3f), V(15f, 2f, 3f), 6),
        ["LinearMovementWithDelay"] = new(s => LerpFunctions.LinearMovementWithDelay(s.Target, WorldGoal, Time, Delay), Position, 2, V(12f, 2f, 3f), V(15f, 2f, 3f), 6),
        ["LookAtCamera"] = new(
            s => LerpFunctions.LookAtCamera(s.Target, s.Camera, Time),
            s => V(s.Target.Forward.X, s.Target.Forward.Y, s.Target.Forward.Z),
            0, V(0f, 0f, -1f), V(0f, 0f, -1f), 5),
        ["RotateLocalEuler"] = new(s => LerpFunctions.RotateLocalEuler(s.Target, Quarter, Time), LocalEuler, 0, V(0f, 22.5f, 0f), V(0f, 90f, 0f), 5, TurnParent, 1e-3f),

        ["LocalLinearMovement with accuracy"] = new(s => LerpFunctions.LocalLinearMovement(s.Target, LocalGoal, Time, 99f), LocalPosition, 0, V(2f, 2f, 3f), V(5f, 2f, 3f), 4),
        ["Throw"] = new(s => LerpFunctions.Throw(s.Target, WorldGoal, Time), Position, 0, V(12f, 2f, 3f), V(15f, 2f, 3f), 4),
        ["lerpByTimeNotLocal stops within accuracy"] = new(s => LerpFunctions.lerpByTimeNotLocal(s.Target, WorldGoal, Time, 1.5f), Position, 0, V(12f, 2f, 3f), V(14f, 2f, 3f), 3),
        ["SmoothMovement"] = new(s => LerpFunctions.SmoothMovement(s.Target, WorldGoal, Time), Position, 0, V(11f + (4f * S25), 2f, 3f), V(15f, 2f, 3f), 4),
        ["LocalSmoothMovementWithDelay"] = new(s => LerpFunctions.LocalSmoothMovementWithDelay(Delay, s.Target, LocalGoal, Time), LocalPosition, 2, V(1f + (4f * S25), 2f, 3f), V(5f, 2f, 3f), 6),
        ["smoothMoveByTime stops a frame short"] = new(s => LerpFunctions.smoothMoveByTime(s.Target, LocalGoal, Time), LocalPosition, 0, V(1f, 2f, 3f), V(4f, 2f, 3f), 4),
        ["smoothMove halves the gap"] = new(s => LerpFunctions.smoothMove(s.Target, LocalGoal, 0.5f, 0.3f), LocalPosition, 0, V(3f, 2f, 3f), V(4.75f, 2f, 3f), 4),
        ["RotateEuler"] = new(s => LerpFunctions.RotateEuler(s.Target, Quarter, Time), WorldEuler, 0, V(0f, 45f, 0f), V(0f, 90f, 0f), 5, TurnParent, 1e-3f),
        ["RotateEulerDelay"] = new(s => LerpFunctions.RotateEulerDelay(s.Target, Quarter, Time, Delay), WorldEuler, 2, V(0f, 45f, 0f), V(0f, 90f, 0f), 7, TurnParent, 1e-3f),
        ["RotateByTimeWithDelay"] = new(s => LerpFunctions.RotateByTimeWithDelay(Delay, s.Target, Quarter, Time, 0.01f), WorldEuler, 2, V(0f, 45f, 0f), V(0f, 90f, 0f), 6, TurnParent, 1e-3f),
        ["rotateLocalEulerByTime"] = new(s => LerpFunctions.rotateLocalEulerByTime(s.Target, Quarter, Time, 0.01f), LocalEuler, 0, V(0f, 22.5f, 0f), V(0f, 90f, 0f), 4, TurnParent, 1e-3f),
        ["RotateLocalEulerWithDelay"] = new(s => LerpFunctions.RotateLocalEulerWithDelay(s.Target, Quarter, Time, Delay, 0.01f), LocalEuler, 2, V(0f, 22.5f, 0f), V(0f, 90f, 0f), 6, TurnParent, 1e-3f),
        ["Rotate"] = new(
            s => LerpFunctions.Rotate(s.Target, Time),
            s => Facing(s.Target.Forward, s.Target.Up),
            0, Facing(new Vector3(100f, 30f, 0f)), Facing(new Vector3(10f, 30f, 0f)), 4,
            s => s.Target.LocalEulerAngles = new Vector3(10f, 30f, 0f)),
        ["RotateAroundObject"] = new(
            s => LerpFunctions.RotateAroundObject(s.Camera, s.Target, Time),
            s => V(s.Camera.Position.X, s.Camera.Position.Y, s.Camera.Position.Z),
            0, V(11f - 7.0710678f, 2f, 3f - 7.0710678f), V(11f + 7.0710678f, 2f, 3f + 7.0710678f), 5),

        ["LocalScaleContinueFrom already done"] = new(s => LerpFunctions.LocalScaleContinueFrom(s.Target, Three, new Vector3(5f), Time, 1f), LocalScale, 0, V(1f, 1f, 1f), V(1f, 1f, 1f), 0),
        ["LocalScaleContinueFrom half done"] = new(s => LerpFunctions.LocalScaleContinueFrom(s.Target, Vector3.One, Three, Time, 0.5f), LocalScale, 0, V(2.5f, 2.5f, 2.5f), V(3f, 3f, 3f), 2),
        ["scaleByTime stops within accuracy"] = new(s => LerpFunctions.scaleByTime(s.Target, Three, Time, 1f), LocalScale, 0, V(1.5f, 1.5f, 1.5f), V(2.5f, 2.5f, 2.5f), 3),
        ["ScaleFromToByTime"] = new(s => LerpFunctions.ScaleFromToByTime(s.Target, new Vector3(2f), new Vector3(4f), Time), LocalScale, 0, V(2.5f, 2.5f, 2.5f), V(4f, 4f, 4f), 5),

        ["PlayAnimatorWithDelay"] = new(s => LerpFunctions.PlayAnimatorWithDelay(Animator(s), Delay, "Run"), s => V(Animator(s).PlayCount), 2, V(1f), V(1f), 2, AddAnimator),
        ["WorkingAnimator off"] = new(s => LerpFunctions.WorkingAnimator(s.Target.SceneObject, Delay, false), s => Flag(Animator(s).Enabled), 2, Flag(false), Flag(false), 2, AddAnimator),
        ["WorkingAnimator on"] = new(
            s => LerpFunctions.WorkingAnimator(s.Target.SceneObject, Delay, true), s => Flag(Animator(s).Enabled), 2, Flag(true), Flag(true), 2,
            s => s.Target.SceneObject.AddComponent<AnimationController>().Enabled = false),
        ["SmoothAnimatorSpeed"] = new(s => LerpFunctions.SmoothAnimatorSpeed(s.Target.SceneObject, 3f, Time), s => V(Animator(s).Speed), 0, V(1.5f), V(3f), 5, AddAnimator),
        ["SmoothDisableRigidbody"] = new(
            s => LerpFunctions.SmoothDisableRigidbody(Body(s)),
            s => V(Body(s).Velocity.X, Body(s).AngularVelocity.Y),
            0, V(9.5f, 0.95f), V(10f * MathF.Pow(0.95f, 100), MathF.Pow(0.95f, 100)), 100,
            AddFreeBody),
        ["smoothFloat"] = new(s => LerpFunctions.smoothFloat(0f, 1f, Time), _ => [], 0, [], [], 4),
    };

    public static TheoryData<string> Names => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Tween_WritesFirstAndLastValues_AndEndsInItsFrame(string name)
    {
        var row = s_cases[name];
        using var s = new TweenScene();
        row.Arrange?.Invoke(s);
        var before = row.Read(s);

        var task = row.Make(s);
        Assert.Equal(before, row.Read(s));
        s.Start(task);

        var trace = new List<float[]> { row.Read(s) };
        var running = new List<bool> { s.Running };
        for (var frame = 1; frame <= row.EndFrame + 2; frame++)
        {
            s.Frame();
            trace.Add(row.Read(s));
            running.Add(s.Running);
        }

        if (row.FirstWriteFrame > 0)
        {
            AssertClose(before, trace[row.FirstWriteFrame - 1], row.Tolerance, $"{name}: no write before frame {row.FirstWriteFrame}");
        }

        AssertClose(row.FirstWrite, trace[row.FirstWriteFrame], row.Tolerance, $"{name}: first write");
        for (var frame = 0; frame < row.EndFrame; frame++)
        {
            Assert.True(running[frame], $"{name}: still running after frame {frame}");
        }

        Assert.False(running[row.EndFrame], $"{name}: ended in frame {row.EndFrame}");
        AssertClose(row.End, trace[row.EndFrame], row.Tolerance, $"{name}: end value");
        AssertClose(row.End, trace[^1], row.Tolerance, $"{name}: nothing written after the end");
        Assert.Empty(s.Diagnostics);
    }

    private static void AssertClose(float[] expected, float[] actual, float tolerance, string what)
    {
        Assert.True(expected.Length == actual.Length, what);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(
                MathF.Abs(expected[i] - actual[i]) <= tolerance,
                $"{what}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");
        }
    }
}
