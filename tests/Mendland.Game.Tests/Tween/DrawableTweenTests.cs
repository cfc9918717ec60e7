/*
 * Pins down how the LerpFunctions tweens behave at their edges: already at the end, without delay,
 * with an unreachable target, or with no time left. Each test adds the component to the target of
 * a TweenScene and passes the tween to Start, which runs its first step at once; Frame, Frames and
 * RunToEnd then take the later steps. A frame lasts 1/16 s, so a tween of 0.25 s covers a quarter
 * of its way per step, and the exact values and frame counts below follow from that.
 */
using System.Collections;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Tween;

/// <summary>Edge cases of the tweens on images, texts, sprites, materials, cameras and other components.</summary>
public class DrawableTweenTests
{
    /// <summary>
    /// The component goes on the scene's target object, so tweens that take an object instead of a
    /// component can use the same target.
    /// </summary>
    private static Image AddImage(TweenScene s, Color color, float fill = 1f)
    {
        var image = s.Target.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.FillAmount = fill;
        return image;
    }

    // Tweens that find their drawable already at or beyond their end: each ends in its first step
    // and writes nothing.
    private static readonly Dictionary<string, Func<TweenScene, (IEnumerator Task, Func<Color> Read)>> s_alreadyThere = new()
    {
        ["alphaToZero on a transparent image"] = s =>
        {
            var i = AddImage(s, new Color(0.2f, 0.3f, 0.4f, 0f));
            return (LerpFunctions.alphaToZero(i, 1f), () => i.Color);
        },
        ["alphaToOne on an opaque image"] = s =>
        {
            var i = AddImage(s, new Color(0.2f, 0.3f, 0.4f, 1f));
            return (LerpFunctions.alphaToOne(i, 1f), () => i.Color);
        },
        ["alphaToZeroRaw below its limit"] = s =>
        {
            var r = s.Target.SceneObject.AddComponent<RawImage>();
            r.Color = new Color(1f, 1f, 1f, 0.3f);
            // The last argument is the limit: an alpha of 0.3 is already under 0.5, so there is
            // nothing left to fade.
            return (LerpFunctions.alphaToZeroRaw(r, 1f, 0.5f), () => r.Color);
        },
        ["alphaToFloatSprite with a destination below the sprite's alpha"] = s =>
        {
            var r = s.Target.SceneObject.AddComponent<SpriteRenderer>();
            r.Color = new Color(1f, 1f, 1f, 0.8f);
            // This tween only raises alpha. From 0.8 it does not fade down to 0.5 but ends.
            return (LerpFunctions.alphaToFloatSprite(r, 0.5f, 1f), () => r.Color);
        },
        ["SmoothFillAmount within 0.001 of its target"] = s =>
        {
            var i = AddImage(s, Color.White, 0.5005f);
            // The fill amount is packed into a colour's red channel so that each case can share
            // one reader type.
            return (LerpFunctions.SmoothFillAmount(i, 0.5f, 1f), () => new Color(i.FillAmount, 0f, 0f));
        },
        ["SmoothCameraOrthoSize within 0.01 of its target"] = s =>
        {
            // No size is set, so the case relies on a fresh camera's default lying within 0.01 of
            // 5.005.
            var c = s.Target.SceneObject.AddComponent<Camera>();
            return (LerpFunctions.SmoothCameraOrthoSize(c, 5.005f, 1f), () => new Color(c.OrthographicSize, 0f, 0f));
        },
        ["smoothAudioFloat within 0.01 of its target"] = s =>
        {
            // Likewise relies on the default volume of a fresh source lying within 0.01 of 0.995.
            var a = s.Target.SceneObject.AddComponent<AudioSource>();
            return (LerpFunctions.smoothAudioFloat(a, 0.995f, 1f), () => new Color(a.Volume, 0f, 0f));
        },
    };

    /// <summary>
    /// Only the names are theory data, because the delegates need a live scene; the test looks each
    /// one up by its key.
    /// </summary>
    public static TheoryData<string> AlreadyThere => [.. s_alreadyThere.Keys];

    [Theory]
    [MemberData(nameof(AlreadyThere))]
    public void ATweenAlreadyAtItsEnd_EndsInItsFirstStep_WithoutWriting(string name)
    {
        using var s = new TweenScene();
        var (task, read) = s_alreadyThere[name](s);
        // Read after the component is set up but before Start, which already runs the first step.
        var before = read();

        s.Start(task);

        Assert.False(s.Running);
        Assert.Equal(before, read());
    }

    /// <summary>
    /// The delay of 0.125 s is two frames: the tween still waits after the first and ends in the
    /// second, although its fade time is a whole second.
    /// </summary>
    [Fact]
    public void ImageAlphaToZero_OnATransparentImage_EndsRightAfterItsDelay_Unchanged()
    {
        using var s = new TweenScene();
        var image = AddImage(s, new Color(0.5f, 0.5f, 0.5f, 0f));
        s.Start(LerpFunctions.ImageAlphaToZero(image, 1f, 0.125f));
        s.Frame();
        Assert.True(s.Running);
        s.Frame();
        Assert.False(s.Running);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), image.Color);
    }

    /// <summary>
    /// The fades must write alpha alone and take the other channels from the current colour. The
    /// red and blue set halfway through the four-frame fade therefore survive to the end, with
    /// alpha at 0.
    /// </summary>
    [Fact]
    public void Fades_KeepAColourChangeMadeByOthersDuringTheFade()
    {
        using var s = new TweenScene();
        var image = AddImage(s, Color.White);
        var sprite = s.Target.SceneObject.AddComponent<SpriteRenderer>();
        s.Start(LerpFunctions.ImageAlphaToZero(image, 0.25f, 0f));
        s.Start(LerpFunctions.alphaToZeroSprite(sprite, 0.25f));
        s.Frames(2);

        image.Color = new Color(1f, 0f, 0f, image.Color.A);
        sprite.Color = new Color(0f, 0f, 1f, sprite.Color.A);
        s.RunToEnd();

        Assert.Equal(new Color(1f, 0f, 0f, 0f), image.Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), sprite.Color);
    }

    [Fact]
    public void fromAlphaToAlpha_FadesFromTheImagesAlpha_NotFromTheGivenOne()
    {
        using var s = new TweenScene();
        var image = AddImage(s, Color.White);
        s.Start(LerpFunctions.fromAlphaToAlpha(image, 0f, 0.2f, 0.25f));

        // One step covers a quarter of the way from the image's own 1 to 0.2: 1 - 0.8 × 0.25 =
        // 0.8. Starting from the given 0 would show 0.05.
        Assert.Equal(0.8f, image.Color.A, 5);
    }

    [Fact]
    public void ChangeMaterialColor_ToTransparentBlack_FadesTheMainAndEmissionColours_OfThisRendererOnly()
    {
        using var s = new TweenScene();
        var shared = new Material("Shared", new Color(1f, 0.5f, 0.25f, 1f));
        var renderer = s.Target.SceneObject.AddComponent<BlendShapeRenderer>();
        renderer.SharedMaterial = shared;
        // A second renderer on the same shared material shows whether the tween changes the
        // renderer's own material or the one they share.
        var neighbour = s.Camera.SceneObject.AddComponent<BlendShapeRenderer>();
        neighbour.SharedMaterial = shared;

        s.Start(LerpFunctions.ChangeMaterialColor(s.Target.SceneObject, Color.Clear, 0.25f));
        // After one step of a quarter, each channel keeps three quarters of its value, alpha
        // included, and emission takes the same colour.
        Assert.Equal(new Color(0.75f, 0.375f, 0.1875f, 0.75f), renderer.Material.Color);
        Assert.Equal(renderer.Material.Color, renderer.Material.EmissionColor);
        s.RunToEnd();

        Assert.Equal(Color.Clear, renderer.Material.Color);
        Assert.Equal(Color.Clear, renderer.Material.EmissionColor);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), neighbour.SharedMaterial!.Color);
    }

    /// <summary>
    /// Even a wait of zero costs one frame: the old material is still in place after Start, and the
    /// next frame swaps it and ends the task.
    /// </summary>
    [Fact]
    public void ChangeMaterialDelay_WithNoDelay_SwapsOnlyInTheStepAfterItsWait()
    {
        using var s = new TweenScene();
        var renderer = s.Target.SceneObject.AddComponent<MeshRenderer>();
        var old = new Material("Old");
        renderer.SharedMaterial = old;
        var swapped = new Material("New", Color.Red);

        s.Start(LerpFunctions.ChangeMaterialDelay(s.Target.SceneObject, swapped, 0f));
        Assert.Same(old, renderer.SharedMaterial);
        s.Frame();

        Assert.Same(swapped, renderer.Material);
        Assert.False(s.Running);
    }

    [Fact]
    public void SmoothFillerAmount_SnapsToTheGivenStart_AndEndsAtTheTarget()
    {
        using var s = new TweenScene();
        var image = AddImage(s, Color.White, 0.9f);
        s.Start(LerpFunctions.SmoothFillerAmount(image, 0.2f, 0.8f, 1f));
        // The 0.9 is dropped at once. The first step already moves on from the given start: 0.2 +
        // 0.6 / 16 = 0.2375.
        Assert.Equal(0.2375f, image.FillAmount, 5);

        Assert.Equal(16, s.RunToEnd());
        Assert.Equal(0.8f, image.FillAmount);
    }

    /// <summary>
    /// A speed of 1 covers the whole way in the first step. The task still needs one more frame to
    /// notice that it has arrived.
    /// </summary>
    [Fact]
    public void smoothChangeSizeDelta_NeverChangesTheHeight_AndWithSpeedOneArrivesInOnePass()
    {
        using var s = new TweenScene();
        var rect = s.Target.SceneObject.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(300f, 75f);
        s.Start(LerpFunctions.smoothChangeSizeDelta(rect, 20f, 1f, 0f));

        Assert.Equal(new Vector2(20f, 75f), rect.SizeDelta);
        s.Frame();
        Assert.False(s.Running);
    }

    /// <summary>
    /// The tween ends on reaching its target, but the camera holds the field of view at 179, so 200
    /// is never reached. After 50 frames, over 3 s for a tween of 0.25 s, it still runs, and only
    /// StopTask ends it.
    /// </summary>
    [Fact]
    public void AValueTween_WhoseTargetTheCameraClamps_RunsUntilStopped()
    {
        using var s = new TweenScene();
        var camera = s.Target.SceneObject.AddComponent<Camera>();
        var task = s.Start(LerpFunctions.SmoothCameraFOWDelay(camera, 200f, 0.25f, 0f));
        s.Frames(50);

        Assert.True(s.Running);
        Assert.Equal(179f, camera.FieldOfView);
        s.Runner.StopTask(task);
        s.Frame();
        Assert.False(s.Running);
    }

    [Fact]
    public void smoothFloat_RunsAboutItsTime_AndChangesNothingVisible()
    {
        using var s = new TweenScene();
        var before = (s.Target.LocalPosition, s.Target.LocalScale, s.Camera.Position);
        s.Start(LerpFunctions.smoothFloat(0f, 1f, 2f));

        // Two seconds at 16 frames a second.
        Assert.Equal(32, s.RunToEnd());
        Assert.Equal(before, (s.Target.LocalPosition, s.Target.LocalScale, s.Camera.Position));
    }

    [Fact]
    public void ChangeNumberSmooth_WithADivisorBelowOne_IsRefusedAtTheCall()
    {
        using var s = new TweenScene();
        // The task is never started here. An iterator method would check its argument only at the
        // first step, so the check has to run in the call itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => LerpFunctions.ChangeNumberSmooth(s.Target.SceneObject, 0f, 10f, 0));
    }

    /// <summary>
    /// A larger divisor means smaller and more steps, which shrink toward the target: from 0 to 100
    /// by 3 the gains are 34, 23, 15, 11, 6, 5, 3 and 3. A divisor of 1 arrives at once, and equal
    /// ends show nothing, so the text stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 2, new[] { "6", "10" })]
    [InlineData(10f, 0f, 2, new[] { "4", "0" })]
    [InlineData(0f, 100f, 3, new[] { "34", "57", "72", "83", "89", "94", "97", "100" })]
    [InlineData(0f, 5000f, 1, new[] { "5.0K" })]
    [InlineData(5f, 5f, 2, new string[0])]
    public void ChangeNumberSmooth_ShowsEachStepOfTheCount_AndEndsAFrameAfterShowingTheTarget(float from, float to, int del, string[] shown)
    {
        // The decimal separator in "5.0K" depends on the current culture.
        using var culture = new CultureScope();
        using var s = new TweenScene();
        var text = s.Target.SceneObject.AddComponent<Text>();
        text.Content = "start";
        var seen = new List<string>();
        s.Start(LerpFunctions.ChangeNumberSmooth(s.Target.SceneObject, from, to, del));
        while (s.Running)
        {
            // Sampled before each frame, so the first entry is what Start wrote. The target
            // appears just once because the frame after it ends the task.
            seen.Add(text.Content);
            s.Frame();
        }

        Assert.Equal(shown, seen);
        Assert.Equal(shown.Length == 0 ? "start" : shown[^1], text.Content);
    }

    /// <summary>
    /// Rounding to the millisecond comes first, then whole seconds are cut off: 59.9996 becomes
    /// 60.000 and shows 01:00, while 59.4 shows 00:59. Hours are dropped, so 3725 s, or 1:02:05,
    /// shows 02:05.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(3725f, "02:05")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(59.4f, "00:59")]
    [InlineData(0.5f, "00:00")]
    public void TimeToText_ShowsMinutesAndSeconds_OfTheTimeRoundedToTheMillisecond(float time, string first)
    {
        using var culture = new CultureScope();
        using var s = new TweenScene();
        var text = s.Target.SceneObject.AddComponent<Text>();
        s.Start(LerpFunctions.TimeToText(text, time));

        Assert.Equal(first, text.Content);
    }

    [Fact]
    public void TimeToText_CountsDownWithTheFrameTime_AndLeavesTheTextOfTheLastPositiveTime()
    {
        using var culture = new CultureScope();
        using var s = new TweenScene();
        var text = s.Target.SceneObject.AddComponent<Text>();
        s.Start(LerpFunctions.TimeToText(text, 61f));
        Assert.Equal("01:01", text.Content);

        s.Frames(16);
        Assert.Equal("01:00", text.Content);
        // The 61 s take 976 frames, of which 16 have passed. The last time written is 1/16 s,
        // which reads 00:00.
        Assert.Equal((61 * 16) - 16, s.RunToEnd());
        Assert.Equal("00:00", text.Content);
    }

    /// <summary>
    /// The remaining time is checked before the text is first written, so zero or less leaves the
    /// text alone.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void TimeToText_WithNoTimeLeft_EndsAtOnce_LeavingTheText(float time)
    {
        using var s = new TweenScene();
        var text = s.Target.SceneObject.AddComponent<Text>();
        text.Content = "keep";
        s.Start(LerpFunctions.TimeToText(text, time));

        Assert.False(s.Running);
        Assert.Equal("keep", text.Content);
    }
}
