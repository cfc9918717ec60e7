using System.Collections;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;

namespace Mendland.Game.Tween;

// The tweens that gameplay starts: activation and collider switches after a wait, local scale and
// position, world position after a delay, facing a target, local Euler rotation, a blend-shape
// weight, a fill amount and an image's fade.
public sealed partial class LerpFunctions
{
    // The fill amount within which SmoothFillAmount counts as arrived.
    private const float FillTolerance = 0.001f;

    /// <summary>After <paramref name="time"/> seconds, deactivates <paramref name="g"/> if it still exists.</summary>
    public static IEnumerator Deactivate(SceneObject g, float time)
    {
        yield return new SecondsWait(time);
        if (Exists(g))
        {
            g.SetActive(false);
        }
    }

    /// <summary>After <paramref name="time"/> seconds, enables the first collider of <paramref name="g"/> (no existence test).</summary>
    public static IEnumerator ActivateCollider(SceneObject g, float time)
    {
        yield return new SecondsWait(time);
        Require<Collider>(g).Enabled = true;
    }

    /// <summary>After <paramref name="time"/> seconds, activates or deactivates <paramref name="g"/> (no existence test).</summary>
    public static IEnumerator ActivateStatus(SceneObject g, float time, bool status)
    {
        yield return new SecondsWait(time);
        g.SetActive(status);
    }

    /// <summary>
    /// Drives the local scale linearly from its current value to <paramref name="to"/> over
    /// <paramref name="time"/> seconds; ends quietly if the transform is destroyed.
    /// </summary>
    public static IEnumerator LocalScale(Transform transform, Vector3 to, float time) =>
        Approach(new PoseTarget<LocalScalePose>(transform), WhileExisting(new BelowOne()), to, time, new(Ends.ReadIfExists));

    /// <summary>Waits <paramref name="delayTime"/> seconds, then runs <see cref="LocalScale"/> with the scale read after the wait.</summary>
    public static IEnumerator LocalScaleWithDelay(float delayTime, Transform transform, Vector3 to, float time) =>
        Approach(new PoseTarget<LocalScalePose>(transform), WhileExisting(new BelowOne()), to, time, new(Ends.ReadIfExists, delayTime));

    /// <summary>
    /// Moves the local position to <paramref name="to"/> over <paramref name="time"/> seconds on the
    /// <see cref="Smooth2"/> curve. The start read fails for a destroyed transform; later passes end quietly.
    /// </summary>
    public static IEnumerator LocalSmoothMovement(Transform transform, Vector3 to, float time) =>
        SmoothApproach(new PoseTarget<LocalPositionPose>(transform), WhileExisting(new BelowOne()), to, time);

    /// <summary>
    /// Moves the local position to <paramref name="to"/> at constant speed over <paramref name="time"/>
    /// seconds. The start read fails for a destroyed transform; later passes end quietly.
    /// </summary>
    public static IEnumerator LocalLinearMovement(Transform transform, Vector3 to, float time) =>
        Approach(new PoseTarget<LocalPositionPose>(transform), WhileExisting(new BelowOne()), to, time);

    /// <summary>Waits <paramref name="delayTime"/> seconds (note: the last argument), then runs the three-argument <see cref="LocalLinearMovement(Transform, Vector3, float)"/>.</summary>
    public static IEnumerator LocalLinearMovementWithDelay(Transform transform, Vector3 to, float time, float delayTime) =>
        Approach(new PoseTarget<LocalPositionPose>(transform), WhileExisting(new BelowOne()), to, time, new(Delay: delayTime));

    /// <summary>
    /// Waits <paramref name="delayTime"/> seconds, optionally detaches the transform from its parent
    /// (keeping its world pose; it stays detached), then moves its world position to
    /// <paramref name="to"/> over <paramref name="time"/> seconds on the <see cref="Smooth2"/> curve.
    /// </summary>
    public static IEnumerator SmoothMovementWithDelay(float delayTime, Transform transform, Vector3 to, float time, bool deParent)
    {
        if (deParent)
        {
            return SmoothApproach(new PoseTarget<DetachedPositionPose>(transform), WhileExisting(new BelowOne()), to, time, new(Delay: delayTime));
        }

        return SmoothApproach(new PoseTarget<PositionPose>(transform), WhileExisting(new BelowOne()), to, time, new(Delay: delayTime));
    }

    /// <summary>
    /// Waits <paramref name="delayTime"/> seconds, moves the world position linearly to
    /// <paramref name="targetPos"/> over <paramref name="time"/> seconds and finally sets it to
    /// <paramref name="targetPos"/> once more. No existence test: a destroyed object fails the next step.
    /// </summary>
    public static IEnumerator LinearMovementWithDelay(Transform objectToMove, Vector3 targetPos, float time, float delayTime) =>
        Approach(new PoseTarget<PositionPose>(objectToMove), new BelowOne(), targetPos, time, new(Ends.WriteEnd, delayTime));

    /// <summary>
    /// Keeps <paramref name="obj"/> facing the current world position of <paramref name="target"/>
    /// (world up as the up hint) for about <paramref name="time"/> seconds: up to and including the
    /// pass that lifts the fraction above 1. A destroyed target is not faced; a destroyed
    /// <paramref name="obj"/> fails the step.
    /// </summary>
    public static IEnumerator LookAtCamera(Transform obj, Transform target, float time)
    {
        var clock = Host.Current;
        var ratio = 0f;
        var multiplier = 1f / time;
        do
        {
            ratio += clock.FrameTime * multiplier;
            if (Exists(target))
            {
                obj.LookAt(target.Position, Axis.Up);
            }
            else
            {
                // Without a target there is no turn, but the object itself is still required.
                _ = obj.LocalRotation;
            }

            yield return null;
        }
        while (ratio <= 1f);
    }

    /// <summary>
    /// Turns each local Euler angle the short way to <paramref name="targetRotate"/> over
    /// <paramref name="time"/> seconds. The start read fails for a destroyed transform; later passes
    /// end quietly.
    /// </summary>
    public static IEnumerator RotateLocalEuler(Transform objectToRotate, Vector3 targetRotate, float time) =>
        Turn(new PoseTarget<LocalEulerPose>(objectToRotate), WhileExisting(new UpToOne()), targetRotate, time);

    /// <summary>
    /// After <paramref name="delay"/> seconds sets the weight of blend shape 0 of <paramref name="m"/>
    /// to <paramref name="from"/> and drives it linearly to <paramref name="to"/> over
    /// <paramref name="time"/> seconds; only shape 0 is touched. No existence test.
    /// </summary>
    public static IEnumerator ChangeBlendshape(BlendShapeRenderer m, float from, float to, float time, float delay) =>
        Glide(AmountTarget.Of(m, Amount.BlendShape), new UpToOne(), to, time, new(Ends.WriteStart, delay), from);

    /// <summary>
    /// Drives the fill amount of <paramref name="img"/> linearly from its current value to
    /// <paramref name="am"/> over <paramref name="time"/> seconds, while it is more than 0.001 away
    /// (read afresh in every pass); it can end up to 0.001 short. No existence test.
    /// </summary>
    public static IEnumerator SmoothFillAmount(Image img, float am, float time) =>
        Glide(AmountTarget.Of(img, Amount.FillAmount), new Farther(FillTolerance), am, time);

    /// <summary>
    /// After <paramref name="delay"/> seconds fades the alpha of <paramref name="s"/> linearly from
    /// its value then to 0 over <paramref name="time"/> seconds, keeping red, green and blue as they
    /// are in each pass. An image already transparent ends unchanged. No existence test.
    /// </summary>
    public static IEnumerator ImageAlphaToZero(Image s, float time, float delay) =>
        Fade(new(s), 0f, time, up: false, delay: delay);
}
