using System.Collections;
using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Tween;

// Further movements: linear and smooth variants, a movement on game time and a proportional
// approach.
public sealed partial class LerpFunctions
{
    // Two positions are the same for smoothMoveByTime when their squared distance is below this
    // (a distance below 0.00001).
    private const float SamePositionSquared = 9.99999944e-11f;

    /// <summary>
    /// Moves the local position linearly to <paramref name="targetPos"/> over <paramref name="time"/>
    /// seconds and finally sets it to <paramref name="targetPos"/>. <paramref name="accuracy"/> is
    /// accepted and ignored. No existence test.
    /// </summary>
    public static IEnumerator LocalLinearMovement(Transform objectToMove, Vector3 targetPos, float time, float accuracy)
    {
        _ = accuracy;
        return Approach(new PoseTarget<LocalPositionPose>(objectToMove), new BelowOne(), targetPos, time, new(Ends.WriteEnd));
    }

    /// <summary>Moves the world position in a straight line to <paramref name="targetPos"/> over <paramref name="time"/> seconds; ends quietly if the object is destroyed.</summary>
    public static IEnumerator Throw(Transform objectToMove, Vector3 targetPos, float time) =>
        Approach(new PoseTarget<PositionPose>(objectToMove), WhileExisting(new BelowOne()), targetPos, time);

    /// <summary>
    /// Moves the world position linearly towards <paramref name="targetPos"/> over
    /// <paramref name="time"/> seconds while it is farther than <paramref name="accuracy"/> from it:
    /// it can stop up to <paramref name="accuracy"/> short, and it ends only by that distance test.
    /// </summary>
    public static IEnumerator lerpByTimeNotLocal(Transform objectToMove, Vector3 targetPos, float time, float accuracy) =>
        Approach(new PoseTarget<PositionPose>(objectToMove), new Farther(accuracy), targetPos, time);

    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="time"/> seconds on the <see cref="Smooth2"/> curve; ends quietly if the transform is destroyed.</summary>
    public static IEnumerator SmoothMovement(Transform transform, Vector3 to, float time) =>
        SmoothApproach(new PoseTarget<PositionPose>(transform), WhileExisting(new BelowOne()), to, time);

    /// <summary>Waits <paramref name="delayTime"/> seconds, then runs <see cref="LocalSmoothMovement"/> with the position read after the wait.</summary>
    public static IEnumerator LocalSmoothMovementWithDelay(float delayTime, Transform transform, Vector3 to, float time) =>
        SmoothApproach(new PoseTarget<LocalPositionPose>(transform), WhileExisting(new BelowOne()), to, time, new(Delay: delayTime));

    /// <summary>
    /// Moves the local position towards <paramref name="end_pos"/> on game time: at elapsed time e
    /// it is start + (end − start) × e / <paramref name="time"/>. The pass that finds the elapsed
    /// fraction at 1 or more ends the task without moving, so <paramref name="end_pos"/> itself is
    /// never written; the object stops about one frame's distance short.
    /// </summary>
    public static IEnumerator smoothMoveByTime(Transform objectToMove, Vector3 end_pos, float time)
    {
        var clock = Host.Current;
        var startime = clock.GameTime;
        var speed = 1f / time;
        var start_pos = objectToMove.LocalPosition;
        var direction = end_pos - objectToMove.LocalPosition;
        while ((objectToMove.LocalPosition - end_pos).LengthSquared() >= SamePositionSquared
            && (clock.GameTime - startime) * speed < 1f)
        {
            var f = Lerp(0f, 1f, (clock.GameTime - startime) * speed);
            objectToMove.LocalPosition = start_pos + (direction * f);
            yield return null;
        }
    }

    /// <summary>
    /// Each frame moves the local position the fraction c(<paramref name="speed"/>) of the way that
    /// is left to <paramref name="targetPos"/>, until it is within <paramref name="accuracy"/>.
    /// With a speed of 0 or less it never moves and runs until stopped.
    /// </summary>
    public static IEnumerator smoothMove(Transform objectToMove, Vector3 targetPos, float speed, float accuracy)
    {
        while (Vector3.Distance(objectToMove.LocalPosition, targetPos) > accuracy)
        {
            objectToMove.LocalPosition = Lerp(objectToMove.LocalPosition, targetPos, speed);
            yield return null;
        }
    }
}
