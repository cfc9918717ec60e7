using System.Collections;
using System.Numerics;
using System.Reflection;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Audio;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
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
    /// <summary>A row: what the scene needs, the tween, and for a text tween the text it shows.</summary>
    internal sealed record AllocationCase(Action<TweenScene> Arrange, Func<TweenScene, IEnumerator> Make, Func<TweenScene, string>? Text = null);

    private const int MeasuredPasses = 20;

    // Enough frames to get past a delay of 0.125 s (frame 2) and through a tween's first passes,
    // so that what runs once per task is behind us.
    private const int WarmUpFrames = 5;

    // The most a text tween may allocate in a pass that shows a new text: the string itself and
    // what formatting it takes.
    private const long TextBudget = 128;

    private static void Nothing(TweenScene s)
    {
    }

    private static void Transparent<T>(TweenScene s)
        where T : Component, new()
    {
        switch (s.Add<T>())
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
        var renderer = s.Add<BlendShapeRenderer>();
        renderer.Mesh = new BlendShapeMesh(Mesh.Cube(), new BlendShape("whole", new Vector3[24]));
        renderer.SharedMaterial = new Material("Shared", Color.White);
    }

    private static void AddMesh(TweenScene s)
    {
        var renderer = s.Add<MeshRenderer>();
        renderer.Mesh = Mesh.Cube();
        renderer.SharedMaterial = new Material("Shared", Color.White);
    }

    private static void AddBody(TweenScene s)
    {
        var body = s.Add<PhysicsBody>();
        body.UseGravity = false;
        s.Add<SphereCollider>();
        body.Velocity = new Vector3(10f, 0f, 0f);
    }

    private static void AddButton(TweenScene s)
    {
        s.Add<PointerTrigger>().Enabled = false;
        s.Add<Image>();
    }

    private static void EmptyFill(TweenScene s) => s.Add<Image>().FillAmount = 0f;

    // Times and targets far enough that no tween ends in the frames measured.
    private const float Long = 100f;
    private const float Delay = 0.125f;

    private static readonly Vector3 Far = new(100f, 50f, 25f);

    private static readonly Material s_swapped = new("Swapped", Color.Red);

    public static TheoryData<string> Names => [.. s_cases.Keys];

    // Keyed by the routine's name and its number of parameters, which the coverage test below
    // checks against the routines the library has.
    private static readonly Dictionary<string, AllocationCase> s_cases = new()
    {
        ["Deactivate/2"] = new(Nothing, s => LerpFunctions.Deactivate(s.Target.SceneObject, Long)),
        ["ActivateCollider/2"] = new(s => s.Add<BoxCollider>().Enabled = false, s => LerpFunctions.ActivateCollider(s.Target.SceneObject, Long)),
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
        ["ChangeBlendshape/5"] = new(AddBlend, s => LerpFunctions.ChangeBlendshape(s.Get<BlendShapeRenderer>(), 0f, 100f, Long, Delay)),
        ["SmoothFillAmount/3"] = new(EmptyFill, s => LerpFunctions.SmoothFillAmount(s.Get<Image>(), 1f, Long)),
        ["ImageAlphaToZero/3"] = new(s => s.Add<Image>(), s => LerpFunctions.ImageAlphaToZero(s.Get<Image>(), Long, Delay)),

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

        ["alphaToZero/2"] = new(s => s.Add<Image>(), s => LerpFunctions.alphaToZero(s.Get<Image>(), Long)),
        ["alphaToOne/2"] = new(Transparent<Image>, s => LerpFunctions.alphaToOne(s.Get<Image>(), Long)),
        ["fromAlphaToAlpha/4"] = new(s => s.Add<Image>(), s => LerpFunctions.fromAlphaToAlpha(s.Get<Image>(), 1f, 0f, Long)),
        ["alphaToZeroRaw/3"] = new(s => s.Add<RawImage>(), s => LerpFunctions.alphaToZeroRaw(s.Get<RawImage>(), Long, 0f)),
        ["alphaToOneRaw/2"] = new(Transparent<RawImage>, s => LerpFunctions.alphaToOneRaw(s.Get<RawImage>(), Long)),
        ["alphaToZeroText/2"] = new(s => s.Add<Text>(), s => LerpFunctions.alphaToZeroText(s.Get<Text>(), Long)),
        ["alphaToOneText/2"] = new(Transparent<Text>, s => LerpFunctions.alphaToOneText(s.Get<Text>(), Long)),
        ["AlphaToZeroTextMesh/2"] = new(s => s.Add<WorldText>(), s => LerpFunctions.AlphaToZeroTextMesh(s.Get<WorldText>(), Long)),
        ["alphaToZeroSprite/2"] = new(s => s.Add<SpriteRenderer>(), s => LerpFunctions.alphaToZeroSprite(s.Get<SpriteRenderer>(), Long)),
        ["alphaToOneSprite/2"] = new(Transparent<SpriteRenderer>, s => LerpFunctions.alphaToOneSprite(s.Get<SpriteRenderer>(), Long)),
        ["alphaToFloatSprite/3"] = new(Transparent<SpriteRenderer>, s => LerpFunctions.alphaToFloatSprite(s.Get<SpriteRenderer>(), 1f, Long)),
        ["ColorToColor/4"] = new(s => s.Add<Image>(), s => LerpFunctions.ColorToColor(s.Get<Image>(), Color.Red, Color.Blue, Long)),
        ["ChangeMaterialColor/3"] = new(AddBlend, s => LerpFunctions.ChangeMaterialColor(s.Target.SceneObject, Color.Red, Long)),
        ["ChangeMaterialMeshColor/3"] = new(AddMesh, s => LerpFunctions.ChangeMaterialMeshColor(s.Target.SceneObject, Color.Red, Long)),
        ["ChangeMaterialDelay/3"] = new(AddMesh, s => LerpFunctions.ChangeMaterialDelay(s.Target.SceneObject, s_swapped, Long)),

        ["PlayAnimatorWithDelay/3"] = new(s => s.Add<AnimationController>(), s => LerpFunctions.PlayAnimatorWithDelay(s.Get<AnimationController>(), Long, "Run")),
        ["ActivateBuildingButton/2"] = new(AddButton, s => LerpFunctions.ActivateBuildingButton(s.Target.SceneObject, Long)),
        ["WorkingAnimator/3"] = new(s => s.Add<AnimationController>(), s => LerpFunctions.WorkingAnimator(s.Target.SceneObject, Long, false)),
        ["SmoothAnimatorSpeed/3"] = new(s => s.Add<AnimationController>(), s => LerpFunctions.SmoothAnimatorSpeed(s.Target.SceneObject, 50f, Long)),
        ["SmoothDisableRigidbody/1"] = new(AddBody, s => LerpFunctions.SmoothDisableRigidbody(s.Get<PhysicsBody>())),

        ["smoothAudioFloat/3"] = new(s => s.Add<AudioSource>(), s => LerpFunctions.smoothAudioFloat(s.Get<AudioSource>(), 0f, Long)),
        ["SmoothCameraFOWDelay/4"] = new(s => s.Add<Camera>(), s => LerpFunctions.SmoothCameraFOWDelay(s.Get<Camera>(), 120f, Long, Delay)),
        ["SmoothCameraOrthoSize/3"] = new(s => s.Add<Camera>(), s => LerpFunctions.SmoothCameraOrthoSize(s.Get<Camera>(), 50f, Long)),
        ["SmoothFillerAmount/4"] = new(s => s.Add<Image>(), s => LerpFunctions.SmoothFillerAmount(s.Get<Image>(), 0f, 1f, Long)),
        ["SmoothFillerAmountWithDelay/5"] = new(s => s.Add<Image>(), s => LerpFunctions.SmoothFillerAmountWithDelay(s.Get<Image>(), 0f, 1f, Long, Delay)),
        ["smoothChangeSizeDelta/4"] = new(
            s => s.Add<UIRect>().SizeDelta = new Vector2(100f, 40f),
            s => LerpFunctions.smoothChangeSizeDelta(s.Get<UIRect>(), 1000f, 0.01f, 0.01f)),
        ["ChangeNumberSmooth/4"] = new(s => s.Add<Text>(), s => LerpFunctions.ChangeNumberSmooth(s.Target.SceneObject, 0f, 1e6f, 100), s => s.Get<Text>().Content),
        ["TimeToText/2"] = new(s => s.Add<Text>(), s => LerpFunctions.TimeToText(s.Get<Text>(), Long), s => s.Get<Text>().Content),
        ["smoothFloat/3"] = new(Nothing, _ => LerpFunctions.smoothFloat(0f, 1f, Long)),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void RunningPasses_AllocateNothing_ButTheTextsTheyShow(string name)
    {
        var row = s_cases[name];

        // The case is played twice and each frame counts with the smaller of its two figures. A
        // scene and a tween allocate the same in every run, frame by frame, so what they allocate
        // shows in both runs; a count can only grow from work done elsewhere on the thread. With
        // the game's tests in parallel, a frame of the scene alone now and then counted 2,920 and
        // 3,456 bytes it does not allocate in any other run (twice in 24 runs of the suite on a
        // loaded machine), which made the tween's frame beside it read as thousands of bytes below
        // nothing.
        var first = Measure(name, row);
        var second = Measure(name, row);
        for (var pass = 0; pass < MeasuredPasses; pass++)
        {
            var bytes = Math.Min(first.Tween[pass], second.Tween[pass]) - Math.Min(first.Scene[pass], second.Scene[pass]);
            if (first.NewText[pass])
            {
                Assert.InRange(bytes, 0, TextBudget);
            }
            else
            {
                Assert.True(bytes == 0, $"{name}: pass {pass} allocated {bytes} bytes (runs: scene {first.Scene[pass]} and {second.Scene[pass]}, with the tween {first.Tween[pass]} and {second.Tween[pass]})");
            }
        }
    }

    /// <summary>One run of a case: the bytes of each measured frame of the scene alone and with the tween, and the passes that showed a new text.</summary>
    private static (long[] Scene, long[] Tween, bool[] NewText) Measure(string name, AllocationCase row)
    {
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
        var tween = new long[MeasuredPasses];
        var newText = new bool[MeasuredPasses];
        for (var pass = 0; pass < MeasuredPasses; pass++)
        {
            Assert.True(s.Running, $"{name}: running before measured pass {pass}");
            tween[pass] = FrameBytes(s);
            var shown = row.Text?.Invoke(s);
            if (shown is not null && !ReferenceEquals(shown, text))
            {
                newText[pass] = true;
                text = shown;
            }
        }

        Assert.True(s.Running, $"{name}: still running after the measured passes");
        Assert.Empty(s.Diagnostics);
        return (scene, tween, newText);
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
