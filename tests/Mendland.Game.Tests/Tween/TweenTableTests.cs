/*
 * Runs LerpFunctions tasks in a simulated scene and checks, frame by frame, what they write and
 * when they end. Each row of a static table pairs a factory for the task with a reader that
 * flattens the observed state into a float array, so one test method can judge positions, colours,
 * flags and texts alike. For a given row name the test builds a fresh scene, lets the row arrange
 * its components, starts the task and records the state and the running flag after each frame. The
 * assertions then compare those two recordings with the frames and values in the row. Small
 * helpers add components, read them back and turn them into arrays.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Audio;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;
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
    /// <summary>
    /// Four frames of 1/16 s, so a linear tween advances by exactly 0.25 per pass and the expected
    /// values need no rounding. Changing it shifts the expected first values and end frames of the
    /// rows that use it.
    /// </summary>
    private const float Time = 0.25f;
    /// <summary>
    /// Two frames of 1/16 s. A delayed tween therefore has the same first value as its undelayed
    /// twin, but two frames later: LocalScale writes 1.5 in frame 0 and ends in frame 4,
    /// LocalScaleWithDelay writes 1.5 in frame 2 and ends in frame 6.
    /// </summary>
    private const float Delay = 0.125f;

    // Smooth2(0.25), exact in single precision.
    private const float S25 = 0.06561279296875f;

    /// <summary>
    /// Arrange runs before the first Read, so it must add whatever components Read and Make look
    /// up. FirstWrite and End need as many elements as Read returns, because a different length
    /// fails the row. Tolerance applies to each element separately; the rows that read Euler angles
    /// under a turned parent widen it to 1e-3.
    /// </summary>
    internal sealed record TweenCase(
        Func<TweenScene, IEnumerator> Make,
        Func<TweenScene, float[]> Read,
        int FirstWriteFrame,
        float[] FirstWrite,
        float[] End,
        int EndFrame,
        Action<TweenScene>? Arrange = null,
        float Tolerance = 1e-4f);


    /// <summary>
    /// Lets a row list its expected numbers inline, and gives the readers the same array type to
    /// return.
    /// </summary>
    private static float[] V(params float[] values) => values;

    /// <summary>
    /// Maps true to 1 and false to 0, so that on/off states pass through the same numeric
    /// comparison as the other values.
    /// </summary>
    private static float[] Flag(bool b) => [b ? 1f : 0f];

    /// <summary>
    /// Expresses a rotation as directions instead of angles, because several angle triples describe
    /// one rotation. A pitch of 100° with a yaw of 30°, as the Rotate row expects at first, is the
    /// same rotation as pitch 80°, yaw 210°, roll 180°, so comparing angles could fail on a correct
    /// result.
    /// </summary>
    private static float[] Facing(Vector3 eulerDegrees)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        // Rotating the unit forward and up axes gives the same six numbers that the Rotate row
        // reads from the transform's Forward and Up.
        return Facing(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Axis.Up, q));
    }

    /// <summary>
    /// Forward alone would leave the roll around it open; forward and up together fix the whole
    /// rotation.
    /// </summary>
    private static float[] Facing(Vector3 forward, Vector3 up) => [forward.X, forward.Y, forward.Z, up.X, up.Y, up.Z];

    private static float[] LocalScale(TweenScene s) => V(s.Target.LocalScale.X, s.Target.LocalScale.Y, s.Target.LocalScale.Z);

    /// <summary>
    /// Starts at (1, 2, 3) in the scene, against (11, 2, 3) for the world position, so a tween that
    /// wrote in the wrong space would miss its expected values by 10 on X.
    /// </summary>
    private static float[] LocalPosition(TweenScene s) => V(s.Target.LocalPosition.X, s.Target.LocalPosition.Y, s.Target.LocalPosition.Z);

    private static float[] Position(TweenScene s) => V(s.Target.Position.X, s.Target.Position.Y, s.Target.Position.Z);

    /// <summary>
    /// Relative to the parent. With the parent turned by 30° this starts at yaw 0, so a quarter of
    /// the way to 90° reads 22.5°.
    /// </summary>
    private static float[] LocalEuler(TweenScene s) => V(s.Target.LocalEulerAngles.X, s.Target.LocalEulerAngles.Y, s.Target.LocalEulerAngles.Z);

    /// <summary>
    /// Includes the parent's turn. With the parent at 30° this starts at yaw 30, so a quarter of
    /// the way to 90° reads 30 + 0.25 × 60 = 45°.
    /// </summary>
    private static float[] WorldEuler(TweenScene s) => V(s.Target.EulerAngles.X, s.Target.EulerAngles.Y, s.Target.EulerAngles.Z);

    /// <summary>
    /// The null-forgiving operator only silences the compiler: a row that uses this must add the
    /// controller in its Arrange step.
    /// </summary>
    private static AnimationController Animator(TweenScene s) => s.Target.SceneObject.GetComponent<AnimationController>()!;

    private static void AddAnimator(TweenScene s) => s.Target.SceneObject.AddComponent<AnimationController>();

    private static PhysicsBody Body(TweenScene s) => s.Target.SceneObject.GetComponent<PhysicsBody>()!;

    // A body in free space that keeps its speed between passes: no gravity, no drag.
    private static void AddFreeBody(TweenScene s)
    {
        var body = s.Target.SceneObject.AddComponent<PhysicsBody>();
        // Gravity and both drags are switched off so that the tween alone changes the speeds. The
        // SmoothDisableRigidbody row expects a factor of 0.95 per pass, and any other slowing
        // would add up over its 100 passes.
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        s.Target.SceneObject.AddComponent<SphereCollider>();
        // The starting speeds are the base of the expected numbers: 10 and 1 become 9.5 and 0.95
        // after the first pass, and about 0.059 and 0.0059 after the hundredth.
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
    }

    /// <summary>
    /// One shared instance, because the ChangeMaterialDelay row hands it to the tween and then
    /// checks by reference that the renderer holds this very object. An equal copy would not count.
    /// </summary>
    private static readonly Material s_swapped = new("Swapped", Color.Red);

    private static T Get<T>(TweenScene s)
        where T : class => s.Target.SceneObject.GetComponent<T>()!;

    /// <summary>
    /// Returns nothing, so a row can pass the method itself, as in Add&lt;Text&gt;, for its Arrange
    /// step.
    /// </summary>
    private static void Add<T>(TweenScene s)
        where T : Component, new() => s.Target.SceneObject.AddComponent<T>();

    /// <summary>
    /// Adds the component and gives it a starting colour, which the fade-in rows need: from
    /// Color.Clear the alpha climbs from 0 and reads 0.25 after the first pass.
    /// </summary>
    private static void Add<T>(TweenScene s, Color color)
        where T : Component, new()
    {
        // The switch expression itself adds the component, so it is added whatever its type. A
        // type that matches neither case keeps the colour it was created with, and no error is
        // raised.
        switch (s.Target.SceneObject.AddComponent<T>())
        {
            case UIDrawable d:
                d.Color = color;
                break;
            case SpriteRenderer r:
                r.Color = color;
                break;
        }
    }

    private static Image Img(TweenScene s) => Get<Image>(s);

    /// <summary>
    /// Returns the new image so that an Arrange lambda can set its fill or colour in the same
    /// expression.
    /// </summary>
    private static Image AddImage(TweenScene s) => s.Target.SceneObject.AddComponent<Image>();

    private static BlendShapeRenderer Blend(TweenScene s) => Get<BlendShapeRenderer>(s);

    private static void AddBlend(TweenScene s)
    {
        var renderer = s.Target.SceneObject.AddComponent<BlendShapeRenderer>();
        // The mesh gets a single blend shape, which is the index 0 that the ChangeBlendshape row
        // reads. Its deltas are zero vectors, since only the weight is observed and not the shape.
        renderer.Mesh = new BlendShapeMesh(Mesh.Cube(), new BlendShape("whole", new Vector3[24]));
        // White is the starting point of the colour row: towards (0, 0, 1, 0.5) a quarter step
        // gives 0.75, 0.75, 1 and 0.875. The material is created anew for each scene, so a row
        // cannot inherit colours from an earlier one.
        renderer.SharedMaterial = new Material("Shared", Color.White);
    }

    /// <summary>
    /// The MeshRenderer counterpart of AddBlend, also starting from a new white material. The
    /// ChangeMaterialDelay row relies on this material being a different object from s_swapped.
    /// </summary>
    private static void AddMesh(TweenScene s)
    {
        var renderer = s.Target.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube();
        renderer.SharedMaterial = new Material("Shared", Color.White);
    }

    private static float[] Rgba(Color c) => [c.R, c.G, c.B, c.A];

    // The main colour and the emission colour's red, green and blue of the renderer's own material.
    private static float[] MaterialColors(MaterialRenderer r) =>
        [.. Rgba(r.Material.Color), r.Material.EmissionColor.R, r.Material.EmissionColor.G, r.Material.EmissionColor.B];

    /// <summary>
    /// Text that is not a number becomes -1, which makes a row fail with a readable mismatch
    /// instead of an exception. Parsing is invariant, matching the culture that the test sets while
    /// the tween writes its text.
    /// </summary>
    private static float Number(Text t) => float.TryParse(t.Content, CultureInfo.InvariantCulture, out var v) ? v : -1f;

    // The seconds that an "mm:ss" text reads, or -1 for any other text.
    private static float Seconds(Text t) =>
        t.Content.Length == 5 && t.Content[2] == ':'
            ? (int.Parse(t.Content[..2], CultureInfo.InvariantCulture) * 60) + int.Parse(t.Content[3..], CultureInfo.InvariantCulture)
            : -1f;

    /// <summary>
    /// Gives the target a world yaw of 30° while its local yaw stays 0, so that the local and world
    /// rotation tweens must produce different first values (22.5° and 45°).
    /// </summary>
    private static void TurnParent(TweenScene s) => s.Parent.EulerAngles = new Vector3(0f, 30f, 0f);

    /// <summary>
    /// The target's scale starts at 1, so a quarter step towards 3 is 1 + 0.25 × 2 = 1.5.
    /// </summary>
    private static readonly Vector3 Three = new(3f, 3f, 3f);
    /// <summary>
    /// The same point as WorldGoal, seen from the parent at (10, 0, 0). Both goals lie 4 units from
    /// the start along X only, so a linear quarter step moves exactly 1 unit and Y and Z must stay
    /// put.
    /// </summary>
    private static readonly Vector3 LocalGoal = new(5f, 2f, 3f);
    private static readonly Vector3 WorldGoal = new(15f, 2f, 3f);
    private static readonly Vector3 Quarter = new(0f, 90f, 0f);

    /// <summary>
    /// Keys must be unique: with this indexer syntax a repeated key silently replaces the earlier
    /// row, and that tween would go untested. An undelayed four-pass row writes in frames 0 to 3
    /// and ends when resumed in frame 4; rows with 5 take one more frame to finish. Accuracy can
    /// end a row early: lerpByTimeNotLocal moves X through 12, 13 and 14, where the remaining gap
    /// of 1 is within 1.5, so it ends in frame 3 at 14.
    /// </summary>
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
        ["ChangeBlendshape"] = new(s => LerpFunctions.ChangeBlendshape(Blend(s), 10f, 50f, Time, Delay), s => V(Blend(s).GetBlendShapeWeight(0)), 2, V(20f), V(50f), 7, AddBlend),
        ["SmoothFillAmount"] = new(s => LerpFunctions.SmoothFillAmount(Img(s), 0.75f, Time), s => V(Img(s).FillAmount), 0, V(0.375f), V(0.75f), 4, s => AddImage(s).FillAmount = 0.25f),
        ["ImageAlphaToZero"] = new(s => LerpFunctions.ImageAlphaToZero(Img(s), Time, Delay), s => Rgba(Img(s).Color), 2, V(1f, 1f, 1f, 0.75f), V(1f, 1f, 1f, 0f), 6, s => AddImage(s)),

        ["alphaToZero"] = new(s => LerpFunctions.alphaToZero(Img(s), Time), s => V(Img(s).Color.A), 0, V(0.75f), V(0f), 4, s => AddImage(s)),
        ["alphaToOne"] = new(s => LerpFunctions.alphaToOne(Img(s), Time), s => V(Img(s).Color.A), 0, V(0.25f), V(1f), 4, s => AddImage(s).Color = Color.Clear),
        ["fromAlphaToAlpha"] = new(s => LerpFunctions.fromAlphaToAlpha(Img(s), 0f, 0.5f, Time), s => V(Img(s).Color.A), 0, V(0.875f), V(0.5f), 4, s => AddImage(s)),
        ["alphaToZeroRaw down to its limit"] = new(s => LerpFunctions.alphaToZeroRaw(Get<RawImage>(s), Time, 0.5f), s => V(Get<RawImage>(s).Color.A), 0, V(0.875f), V(0.5f), 4, Add<RawImage>),
        ["alphaToOneRaw"] = new(s => LerpFunctions.alphaToOneRaw(Get<RawImage>(s), Time), s => V(Get<RawImage>(s).Color.A), 0, V(0.25f), V(1f), 4, s => Add<RawImage>(s, Color.Clear)),
        ["alphaToZeroText"] = new(s => LerpFunctions.alphaToZeroText(Get<Text>(s), Time), s => V(Get<Text>(s).Color.A), 0, V(0.75f), V(0f), 4, Add<Text>),
        ["alphaToOneText"] = new(s => LerpFunctions.alphaToOneText(Get<Text>(s), Time), s => V(Get<Text>(s).Color.A), 0, V(0.25f), V(1f), 4, s => Add<Text>(s, Color.Clear)),
        ["AlphaToZeroTextMesh"] = new(s => LerpFunctions.AlphaToZeroTextMesh(Get<WorldText>(s), Time), s => V(Get<WorldText>(s).Color.A), 0, V(0.75f), V(0f), 4, Add<WorldText>),
        ["alphaToZeroSprite"] = new(s => LerpFunctions.alphaToZeroSprite(Get<SpriteRenderer>(s), Time), s => V(Get<SpriteRenderer>(s).Color.A), 0, V(0.75f), V(0f), 4, Add<SpriteRenderer>),
        ["alphaToOneSprite"] = new(s => LerpFunctions.alphaToOneSprite(Get<SpriteRenderer>(s), Time), s => V(Get<SpriteRenderer>(s).Color.A), 0, V(0.25f), V(1f), 4, s => Add<SpriteRenderer>(s, Color.Clear)),
        ["alphaToFloatSprite"] = new(s => LerpFunctions.alphaToFloatSprite(Get<SpriteRenderer>(s), 0.5f, Time), s => V(Get<SpriteRenderer>(s).Color.A), 0, V(0.125f), V(0.5f), 4, s => Add<SpriteRenderer>(s, Color.Clear)),
        ["ColorToColor"] = new(s => LerpFunctions.ColorToColor(Img(s), Color.Red, Color.Blue, Time), s => Rgba(Img(s).Color), 0, V(0.75f, 0f, 0.25f, 1f), V(0f, 0f, 1f, 1f), 5, s => AddImage(s).Color = Color.Green),
        ["ChangeMaterialColor"] = new(
            s => LerpFunctions.ChangeMaterialColor(s.Target.SceneObject, new Color(0f, 0f, 1f, 0.5f), Time),
            s => MaterialColors(Get<BlendShapeRenderer>(s)),
            0, V(0.75f, 0.75f, 1f, 0.875f, 0.75f, 0.75f, 1f), V(0f, 0f, 1f, 0.5f, 0f, 0f, 1f), 5, AddBlend),
        ["ChangeMaterialMeshColor"] = new(
            s => LerpFunctions.ChangeMaterialMeshColor(s.Target.SceneObject, new Color(0f, 0f, 1f, 0.5f), Time),
            s => MaterialColors(Get<MeshRenderer>(s)),
            0, V(0.75f, 0.75f, 1f, 0.875f, 0.75f, 0.75f, 1f), V(0f, 0f, 1f, 0.5f, 0f, 0f, 1f), 5, AddMesh),
        ["ChangeMaterialDelay"] = new(
            s => LerpFunctions.ChangeMaterialDelay(s.Target.SceneObject, s_swapped, Delay),
            s => Flag(ReferenceEquals(Get<MeshRenderer>(s).SharedMaterial, s_swapped)),
            2, Flag(true), Flag(true), 2, AddMesh),

        ["PlayAnimatorWithDelay with no delay"] = new(s => LerpFunctions.PlayAnimatorWithDelay(Animator(s), 0f, "Run"), s => V(Animator(s).PlayCount), 1, V(1f), V(1f), 1, AddAnimator),
        ["ActivateBuildingButton"] = new(
            s => LerpFunctions.ActivateBuildingButton(s.Target.SceneObject, Delay),
            s => [.. Flag(Get<PointerTrigger>(s).Enabled), Img(s).FillAmount, .. Rgba(Img(s).Color)],
            2, V(1f, 1f, 1f, 1f, 1f, 1f), V(1f, 1f, 1f, 1f, 1f, 1f), 2,
            s =>
            {
                // The trigger, the fill and every colour channel but red start away from the
                // expected 1, so the row passes only if the tween sets them, and the check on
                // frame 1 shows that it waits for the delay.
                s.Target.SceneObject.AddComponent<PointerTrigger>().Enabled = false;
                var image = AddImage(s);
                image.FillAmount = 0.3f;
                image.Color = new Color(1f, 0f, 0f, 0.5f);
            }),
        ["smoothChangeSizeDelta"] = new(
            s => LerpFunctions.smoothChangeSizeDelta(Get<UIRect>(s), 200f, 0.5f, 10f),
            s => V(Get<UIRect>(s).SizeDelta.X, Get<UIRect>(s).SizeDelta.Y),
            0, V(150f, 40f), V(193.75f, 40f), 4,
            s => s.Target.SceneObject.AddComponent<UIRect>().SizeDelta = new Vector2(100f, 40f)),
        ["smoothAudioFloat"] = new(s => LerpFunctions.smoothAudioFloat(Get<AudioSource>(s), 0.5f, Time), s => V(Get<AudioSource>(s).Volume), 0, V(0.875f), V(0.5f), 4, s => s.Target.SceneObject.AddComponent<AudioSource>()),
        ["SmoothCameraFOWDelay"] = new(s => LerpFunctions.SmoothCameraFOWDelay(Get<Camera>(s), 80f, Time, Delay), s => V(Get<Camera>(s).FieldOfView), 2, V(65f), V(80f), 6, s => s.Target.SceneObject.AddComponent<Camera>()),
        ["SmoothCameraOrthoSize"] = new(s => LerpFunctions.SmoothCameraOrthoSize(Get<Camera>(s), 7f, Time), s => V(Get<Camera>(s).OrthographicSize), 0, V(5.5f), V(7f), 4, s => s.Target.SceneObject.AddComponent<Camera>()),
        ["SmoothFillerAmount"] = new(s => LerpFunctions.SmoothFillerAmount(Img(s), 0.2f, 0.8f, Time), s => V(Img(s).FillAmount), 0, V(0.35f), V(0.8f), 4, s => AddImage(s)),
        ["SmoothFillerAmountWithDelay"] = new(s => LerpFunctions.SmoothFillerAmountWithDelay(Img(s), 0.2f, 0.8f, Time, Delay), s => V(Img(s).FillAmount), 2, V(0.35f), V(0.8f), 6, s => AddImage(s)),
        ["ChangeNumberSmooth"] = new(s => LerpFunctions.ChangeNumberSmooth(s.Target.SceneObject, 0f, 10f, 2), s => V(Number(Get<Text>(s))), 0, V(6f), V(10f), 2, Add<Text>),
        ["TimeToText"] = new(s => LerpFunctions.TimeToText(Get<Text>(s), 2.125f), s => V(Seconds(Get<Text>(s))), 0, V(2f), V(0f), 34, Add<Text>),
        ["smoothFloat"] = new(s => LerpFunctions.smoothFloat(0f, 1f, Time), _ => [], 0, [], [], 4),
    };

    /// <summary>
    /// Hands out keys instead of rows, because TweenCase is internal and cannot appear in the type
    /// of a public member. The name also identifies the row in test results and starts each
    /// assertion message.
    /// </summary>
    public static TheoryData<string> Names => [.. s_cases.Keys];

    /// <summary>
    /// Records the whole run first and asserts afterwards, so the checks can look back at the frame
    /// before the first write as well as ahead to the frames after the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Tween_WritesFirstAndLastValues_AndEndsInItsFrame(string name)
    {
        var row = s_cases[name];
        // Declared before the scene and therefore disposed after it. Under the invariant culture,
        // tweens that write numbers as text give the same result on every machine.
        using var culture = new CultureScope();
        using var s = new TweenScene();
        // Must come before the first read, since many readers dereference a component that only
        // this step adds.
        row.Arrange?.Invoke(s);
        var before = row.Read(s);

        var task = row.Make(s);
        // Creating the task must not touch the scene: an iterator's body runs only once it is
        // stepped. The comparison is exact, as nothing should have changed at all.
        Assert.Equal(before, row.Read(s));
        s.Start(task);

        // Index i holds the state after frame i. Entry 0 is taken right after Start, which already
        // runs the task's first step, so undelayed tweens show their first write there.
        var trace = new List<float[]> { row.Read(s) };
        var running = new List<bool> { s.Running };
        // Runs two frames past the expected end, so that a late write or a task that goes on too
        // long shows up. With an EndFrame of 4 the lists hold entries 0 to 6.
        for (var frame = 1; frame <= row.EndFrame + 2; frame++)
        {
            s.Frame();
            trace.Add(row.Read(s));
            running.Add(s.Running);
        }

        // A first write in frame 0 has no earlier entry to compare, and the index would be -1. For
        // a delayed row this checks that frame 1 still shows the starting state.
        if (row.FirstWriteFrame > 0)
        {
            AssertClose(before, trace[row.FirstWriteFrame - 1], row.Tolerance, $"{name}: no write before frame {row.FirstWriteFrame}");
        }

        AssertClose(row.FirstWrite, trace[row.FirstWriteFrame], row.Tolerance, $"{name}: first write");
        // Together with the check after the loop this pins the end to one exact frame. With an
        // EndFrame of 0 the loop is skipped and the task must have finished inside Start, as when
        // LocalScaleContinueFrom is already done.
        for (var frame = 0; frame < row.EndFrame; frame++)
        {
            Assert.True(running[frame], $"{name}: still running after frame {frame}");
        }

        Assert.False(running[row.EndFrame], $"{name}: ended in frame {row.EndFrame}");
        // The last write may be older than this frame: LocalScale reaches 3 in frame 3 and ends in
        // frame 4, so this also checks that the closing step leaves the value alone.
        AssertClose(row.End, trace[row.EndFrame], row.Tolerance, $"{name}: end value");
        AssertClose(row.End, trace[^1], row.Tolerance, $"{name}: nothing written after the end");
        // A run with the right values still fails if the scene's host logged anything along the
        // way.
        Assert.Empty(s.Diagnostics);
    }

    private static void AssertClose(float[] expected, float[] actual, float tolerance, string what)
    {
        // Checked before the loop, which counts by the expected length: a shorter reading would
        // run out of range and a longer one would pass with its extra values unseen. Two empty
        // arrays are equal, so the smoothFloat row tests timing only.
        Assert.True(expected.Length == actual.Length, what);
        for (var i = 0; i < expected.Length; i++)
        {
            // A difference equal to the tolerance passes. NaN fails, because comparing it with the
            // tolerance yields false.
            Assert.True(
                MathF.Abs(expected[i] - actual[i]) <= tolerance,
                $"{what}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");
        }
    }
}
