using System.Collections;
using System.Numerics;
using System.Reflection;
using Mendland.Engine;
using Mendland.Engine.UI;
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Tween;

/// <summary>
/// One row per tween routine: the bytes allocated on this thread over twenty frames in which the
/// tween is running, counted exactly. Every tween is given a long time and a far target, so that
/// it runs through the warm-up frames (past any delay) and all twenty measured ones; the tweens
/// that wait and then act are measured during their wait. A running pass allocates nothing; the
/// two text tweens are allowed the strings they show, and only in the passes that show a new one.
/// </summary>
public class TweenAllocationTests
{
    private const int MeasuredPasses = 20;

    // Enough frames to get past a delay of 0.125 s (frame 2) and through a tween's first passes,
    // so that what runs once per task is behind us.
    private const int WarmUpFrames = 5;

    // The most a text tween may allocate in a pass that shows a new text: the string itself and
    // what formatting it takes.
    private const long TextBudget = 128;

    private const float Long = 100f;
    private const float Delay = 0.125f;

    private static readonly Vector3 Far = new(100f, 50f, 25f);

    internal sealed record AllocationCase(Action<TweenScene> Arrange, Func<TweenScene, IEnumerator> Make, Func<TweenScene, string>? Text = null);

    private static T Get<T>(TweenScene s)
        where T : class => s.Target.SceneObject.GetComponent<T>()!;

    private static T Add<T>(TweenScene s)
        where T : Component, new() => s.Target.SceneObject.AddComponent<T>();

    private static void Nothing(TweenScene s)
    {
    }

    private static void Transparent<T>(TweenScene s)
        where T : Component, new()
    {
        switch (Add<T>(s))
        {
            case UIDrawable d:
                d.Color = Color.Clear;
                break;
            case SpriteRenderer r:
                r.Color = Color.Clear;
                break;
        }
    }

    private static void AddBlend(TweenScene s)
    {
        var renderer = Add<BlendShapeRenderer>(s);
        renderer.Mesh = new BlendShapeMesh(Mesh.Cube(), new BlendShape("whole", new Vector3[24]));
        renderer.SharedMaterial = new Material("Shared", Color.White);
    }

    private static void AddMesh(TweenScene s)
    {
        var renderer = Add<MeshRenderer>(s);
        renderer.Mesh = Mesh.Cube();
        renderer.SharedMaterial = new Material("Shared", Color.White);
    }

    private static void AddBody(TweenScene s)
    {
        var body = Add<PhysicsBody>(s);
        body.UseGravity = false;
        Add<SphereCollider>(s);
        body.Velocity = new Vector3(10f, 0f, 0f);
    }

    private static void AddButton(TweenScene s)
    {
        Add<PointerTrigger>(s).Enabled = false;
        Add<Image>(s);
    }

    private static void EmptyFill(TweenScene s) => Add<Image>(s).FillAmount = 0f;

    private static readonly Material s_swapped = new("Swapped", Color.Red);

    // Keyed by the routine's name and its number of parameters, which the coverage test below
    // checks against the routines the library has.
    private static readonly Dictionary<string, AllocationCase> s_cases = new()
    {
        ["Deactivate/2"] = new(Nothing, s => LerpFunctions.Deactivate(s.Target.SceneObject, Long)),
        ["ActivateCollider/2"] = new(s => Add<BoxCollider>(s).Enabled = false, s => LerpFunctions.ActivateCollider(s.Target.SceneObject, Long)),
        ["ActivateStatus/3"] = new(Nothing, s => LerpFunctions.ActivateStatus(s.Target.SceneObject, Long, false)),
        ["LocalScale/3"] = new(Nothing, s => LerpFunctions.LocalScale(s.Target, Far, Long)),
        ["LocalScaleWithDelay/4"] = new(Nothing, s => LerpFunctions.LocalScaleWithDelay(Delay, s.Target, Far, Long)),
        ["LocalSmoothMovement/3"] = new(Nothing, s => LerpFunctions.LocalSmoothMovement(s.Target, Far, Long)),
        ["LocalLinearMovement/3"] = new(Nothing, s => LerpFunctions.LocalLinearMovement(s.Target, Far, Long)),
        ["LocalLinearMovementWithDelay/4"] = new(Nothing, s => LerpFunctions.LocalLinearMovementWithDelay(s.Target, Far, Long, Delay)),
        ["SmoothMovementWithDelay/5"] = new(Nothing, s => LerpFunctions.SmoothMovementWithDelay(Delay, s.Target, Far, Long, true)),
        ["LinearMovementWithDelay/4"] = new(Nothing, s => LerpFunctions.LinearMovementWithDelay(s.Target, Far, Long, Delay)),
        ["LookAtCamera/3"] = new(Nothing, s => LerpFunctions.LookAtCamera(s.Target, s.Camera, Long)),
        ["RotateLocalEuler/3"] = new(Nothing, s => LerpFunctions.RotateLocalEuler(s.Target, Far, Long)),
        ["ChangeBlendshape/5"] = new(AddBlend, s => LerpFunctions.ChangeBlendshape(Get<BlendShapeRenderer>(s), 0f, 100f, Long, Delay)),
        ["SmoothFillAmount/3"] = new(EmptyFill, s => LerpFunctions.SmoothFillAmount(Get<Image>(s), 1f, Long)),
        ["ImageAlphaToZero/3"] = new(s => Add<Image>(s), s => LerpFunctions.ImageAlphaToZero(Get<Image>(s), Long, Delay)),

        ["LocalLinearMovement/4"] = new(Nothing, s => LerpFunctions.LocalLinearMovement(s.Target, Far, Long, 0.1f)),
        ["Throw/3"] = new(Nothing, s => LerpFunctions.Throw(s.Target, Far, Long)),
        ["lerpByTimeNotLocal/4"] = new(Nothing, s => LerpFunctions.lerpByTimeNotLocal(s.Target, Far, Long, 0.01f)),
        ["SmoothMovement/3"] = new(Nothing, s => LerpFunctions.SmoothMovement(s.Target, Far, Long)),
        ["LocalSmoothMovementWithDelay/4"] = new(Nothing, s => LerpFunctions.LocalSmoothMovementWithDelay(Delay, s.Target, Far, Long)),
        ["smoothMoveByTime/3"] = new(Nothing, s => LerpFunctions.smoothMoveByTime(s.Target, Far, Long)),
        ["smoothMove/4"] = new(Nothing, s => LerpFunctions.smoothMove(s.Target, Far, 0.01f, 0.01f)),

        ["RotateEuler/3"] = new(Nothing, s => LerpFunctions.RotateEuler(s.Target, Far, Long)),
        ["RotateEulerDelay/4"] = new(Nothing, s => LerpFunctions.RotateEulerDelay(s.Target, Far, Long, Delay)),
        ["RotateByTimeWithDelay/5"] = new(Nothing, s => LerpFunctions.RotateByTimeWithDelay(Delay, s.Target, Far, Long, 0.01f)),
        ["rotateLocalEulerByTime/4"] = new(Nothing, s => LerpFunctions.rotateLocalEulerByTime(s.Target, Far, Long, 0.01f)),
        ["RotateLocalEulerWithDelay/5"] = new(Nothing, s => LerpFunctions.RotateLocalEulerWithDelay(s.Target, Far, Long, Delay, 0.01f)),
        ["Rotate/2"] = new(Nothing, s => LerpFunctions.Rotate(s.Target, Long)),
        ["RotateAroundObject/3"] = new(Nothing, s => LerpFunctions.RotateAroundObject(s.Camera, s.Target, Long)),

        ["LocalScaleContinueFrom/5"] = new(Nothing, s => LerpFunctions.LocalScaleContinueFrom(s.Target, Vector3.One, Far, Long, 0.5f)),
        ["scaleByTime/4"] = new(Nothing, s => LerpFunctions.scaleByTime(s.Target, Far, Long, 0.01f)),
        ["ScaleFromToByTime/4"] = new(Nothing, s => LerpFunctions.ScaleFromToByTime(s.Target, Vector3.One, Far, Long)),

        ["alphaToZero/2"] = new(s => Add<Image>(s), s => LerpFunctions.alphaToZero(Get<Image>(s), Long)),
        ["alphaToOne/2"] = new(Transparent<Image>, s => LerpFunctions.alphaToOne(Get<Image>(s), Long)),
        ["fromAlphaToAlpha/4"] = new(s => Add<Image>(s), s => LerpFunctions.fromAlphaToAlpha(Get<Image>(s), 1f, 0f, Long)),
        ["alphaToZeroRaw/3"] = new(s => Add<RawImage>(s), s => LerpFunctions.alphaToZeroRaw(Get<RawImage>(s), Long, 0f)),
        ["alphaToOneRaw/2"] = new(Transparent<RawImage>, s => LerpFunctions.alphaToOneRaw(Get<RawImage>(s), Long)),
        ["alphaToZeroText/2"] = new(s => Add<Text>(s), s => LerpFunctions.alphaToZeroText(Get<Text>(s), Long)),
        ["alphaToOneText/2"] = new(Transparent<Text>, s => LerpFunctions.alphaToOneText(Get<Text>(s), Long)),
        ["AlphaToZeroTextMesh/2"] = new(s => Add<WorldText>(s), s => LerpFunctions.AlphaToZeroTextMesh(Get<WorldText>(s), Long)),
        ["alphaToZeroSprite/2"] = new(s => Add<SpriteRenderer>(s), s => LerpFunctions.alphaToZeroSprite(Get<SpriteRenderer>(s), Long)),
        ["alphaToOneSprite/2"] = new(Transparent<SpriteRenderer>, s => LerpFunctions.alphaToOneSprite(Get<SpriteRenderer>(s), Long)),
        ["alphaToFloatSprite/3"] = new(Transparent<SpriteRenderer>, s => LerpFunctions.alphaToFloatSprite(Get<SpriteRenderer>(s), 1f, Long)),
        ["ColorToColor/4"] = new(s => Add<Image>(s), s => LerpFunctions.ColorToColor(Get<Image>(s), Color.Red, Color.Blue, Long)),
        ["ChangeMaterialColor/3"] = new(AddBlend, s => LerpFunctions.ChangeMaterialColor(s.Target.SceneObject, Color.Red, Long)),
        ["ChangeMaterialMeshColor/3"] = new(AddMesh, s => LerpFunctions.ChangeMaterialMeshColor(s.Target.SceneObject, Color.Red, Long)),
        ["ChangeMaterialDelay/3"] = new(AddMesh, s => LerpFunctions.ChangeMaterialDelay(s.Target.SceneObject, s_swapped, Long)),

        ["PlayAnimatorWithDelay/3"] = new(s => Add<AnimationController>(s), s => LerpFunctions.PlayAnimatorWithDelay(Get<AnimationController>(s), Long, "Run")),
        ["ActivateBuildingButton/2"] = new(AddButton, s => LerpFunctions.ActivateBuildingButton(s.Target.SceneObject, Long)),
        ["WorkingAnimator/3"] = new(s => Add<AnimationController>(s), s => LerpFunctions.WorkingAnimator(s.Target.SceneObject, Long, false)),
        ["SmoothAnimatorSpeed/3"] = new(s => Add<AnimationController>(s), s => LerpFunctions.SmoothAnimatorSpeed(s.Target.SceneObject, 50f, Long)),
        ["SmoothDisableRigidbody/1"] = new(AddBody, s => LerpFunctions.SmoothDisableRigidbody(Get<PhysicsBody>(s))),

        ["smoothAudioFloat/3"] = new(s => Add<AudioSource>(s), s => LerpFunctions.smoothAudioFloat(Get<AudioSource>(s), 0f, Long)),
        ["SmoothCameraFOWDelay/4"] = new(s => Add<Camera>(s), s => LerpFunctions.SmoothCameraFOWDelay(Get<Camera>(s), 120f, Long, Delay)),
        ["SmoothCameraOrthoSize/3"] = new(s => Add<Camera>(s), s => LerpFunctions.SmoothCameraOrthoSize(Get<Camera>(s), 50f, Long)),
        ["SmoothFillerAmount/4"] = new(s => Add<Image>(s), s => LerpFunctions.SmoothFillerAmount(Get<Image>(s), 0f, 1f, Long)),
        ["SmoothFillerAmountWithDelay/5"] = new(s => Add<Image>(s), s => LerpFunctions.SmoothFillerAmountWithDelay(Get<Image>(s), 0f, 1f, Long, Delay)),
        ["smoothChangeSizeDelta/4"] = new(
            s => Add<UIRect>(s).SizeDelta = new Vector2(100f, 40f),
            s => LerpFunctions.smoothChangeSizeDelta(Get<UIRect>(s), 1000f, 0.01f, 0.01f)),
        ["ChangeNumberSmooth/4"] = new(s => Add<Text>(s), s => LerpFunctions.ChangeNumberSmooth(s.Target.SceneObject, 0f, 1e6f, 100), s => Get<Text>(s).Content),
        ["TimeToText/2"] = new(s => Add<Text>(s), s => LerpFunctions.TimeToText(Get<Text>(s), Long), s => Get<Text>(s).Content),
        ["smoothFloat/3"] = new(Nothing, _ => LerpFunctions.smoothFloat(0f, 1f, Long)),
    };

    public static TheoryData<string> Names => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void RunningPasses_AllocateNothing_ButTheTextsTheyShow(string name)
    {
        var row = s_cases[name];
        using var s = new TweenScene();
        row.Arrange(s);

        // The scene's own frames, without the tween, set the level that the tween's frames are
        // held to.
        s.Frames(WarmUpFrames);
        var scene = new long[MeasuredPasses];
        for (var i = 0; i < MeasuredPasses; i++)
        {
            scene[i] = FrameBytes(s);
        }

        s.Start(row.Make(s));
        s.Frames(WarmUpFrames);
        var text = row.Text?.Invoke(s);
        for (var pass = 0; pass < MeasuredPasses; pass++)
        {
            Assert.True(s.Running, $"{name}: running before measured pass {pass}");
            var bytes = FrameBytes(s) - scene[pass];
            var shown = row.Text?.Invoke(s);
            if (shown is not null && !ReferenceEquals(shown, text))
            {
                Assert.InRange(bytes, 0, TextBudget);
                text = shown;
            }
            else
            {
                Assert.True(bytes == 0, $"{name}: pass {pass} allocated {bytes} bytes");
            }
        }

        Assert.True(s.Running, $"{name}: still running after the measured passes");
        Assert.Empty(s.Diagnostics);
    }

    [Fact]
    public void EveryTweenRoutine_HasARow()
    {
        var routines = typeof(LerpFunctions)
            .GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(IEnumerator))
            .Select(m => $"{m.Name}/{m.GetParameters().Length}")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.Equal(61, routines.Count);
        Assert.Equal(routines, s_cases.Keys.Order(StringComparer.Ordinal));
    }

    private static long FrameBytes(TweenScene s)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
