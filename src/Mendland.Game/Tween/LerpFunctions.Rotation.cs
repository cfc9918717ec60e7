using System.Collections;
using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Tween;

// Euler rotations by the shortest angle and with a distance test, a full turn about x and a
// half orbit about a centre. Euler angles are used exactly as the transform reports them: in
// degrees, each in [0, 360), x within [0, 90] or [270, 360).
public sealed partial class LerpFunctions
{
    // The rotations with a distance test give up just short of the end of their fraction, so that
    // a target the reported angles can never equal (such as −90, reported as 270) still ends them.
    private const float RotationFractionLimit = 0.999f;

    // How near to 90° or 270° a reported x angle counts as at the pole for Rotate (degrees). The
    // conversion folds y and z together within about 0.026° of the pole; the margin takes in the
    // readings just beside it, whose y and z carry little precision.
    private const float PoleHair = 0.1f;

    /// <summary>Turns each world Euler angle the short way to <paramref name="targetRotate"/> over <paramref name="time"/> seconds; ends quietly if the object is destroyed.</summary>
    public static IEnumerator RotateEuler(Transform objectToRotate, Vector3 targetRotate, float time) =>
        Turn(new PoseTarget<EulerPose>(objectToRotate), WhileExisting(new UpToOne()), targetRotate, time);

    /// <summary>Waits <paramref name="delay"/> seconds, then runs <see cref="RotateEuler"/> with the angles read after the wait.</summary>
    public static IEnumerator RotateEulerDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delay) =>
        Turn(new PoseTarget<EulerPose>(objectToRotate), WhileExisting(new UpToOne()), targetRotate, time, new(Delay: delay));

    /// <summary>
    /// Waits <paramref name="delay"/> seconds, then moves the world Euler angles linearly (component
    /// by component, not the short way) towards <paramref name="targetRotate"/> over
    /// <paramref name="time"/> seconds, while the object exists, the reported angles are farther than
    /// <paramref name="accuracy"/> from the target (as a plain vector) and the fraction is below 0.999.
    /// </summary>
    public static IEnumerator RotateByTimeWithDelay(float delay, Transform objectToRotate, Vector3 targetRotate, float time, float accuracy) =>
        Approach(new PoseTarget<EulerPose>(objectToRotate), WhileExisting(new FartherShortOfLimit(accuracy)), targetRotate, time, new(Delay: delay));

    /// <summary><see cref="RotateByTimeWithDelay"/> on the local Euler angles, without a delay.</summary>
    public static IEnumerator rotateLocalEulerByTime(Transform objectToRotate, Vector3 targetRotate, float time, float accuracy) =>
        Approach(new PoseTarget<LocalEulerPose>(objectToRotate), WhileExisting(new FartherShortOfLimit(accuracy)), targetRotate, time);

    /// <summary><see cref="RotateByTimeWithDelay"/> on the local Euler angles, after a wait of <paramref name="delayTime"/> seconds (note: the fourth argument).</summary>
    public static IEnumerator RotateLocalEulerWithDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delayTime, float accuracy) =>
        Approach(new PoseTarget<LocalEulerPose>(objectToRotate), WhileExisting(new FartherShortOfLimit(accuracy)), targetRotate, time, new(Delay: delayTime));

    /// <summary>
    /// One full turn of the world Euler x angle over <paramref name="duration"/> seconds, from where
    /// it is back to the same angle; y and z are read afresh in every pass and written back (at
    /// x = 90° or 270°, where they cannot be told apart, the ones written last are kept). A
    /// duration of 0 or less ends at once. No existence test.
    /// </summary>
    public static IEnumerator Rotate(Transform obj, float duration)
    {
        var clock = Host.Current;
        var start = obj.EulerAngles;
        var startRotation = start.X;
        var endRotation = startRotation + 360f;
        var t = 0f;
        var written = start;
        while (t < duration)
        {
            t += clock.FrameTime;
            var x = Lerp(startRotation, endRotation, t / duration) % 360f;
            var (y, z) = OtherAxes(obj.EulerAngles, written);
            written = new Vector3(x, y, z);
            obj.EulerAngles = written;
            yield return null;
        }
    }

    /// <summary>
    /// Orbits <paramref name="cameraTransform"/> half-way round the vertical line through the
    /// current world position of <paramref name="centerTransform"/> in about <paramref name="time"/>
    /// seconds, by 180 × frame time / time degrees about the up axis per frame (position and
    /// orientation turn together). The total is 180 × the final fraction: a little over 180 degrees.
    /// No existence test.
    /// </summary>
    public static IEnumerator RotateAroundObject(Transform cameraTransform, Transform centerTransform, float time)
    {
        var clock = Host.Current;
        var ratio = 0f;
        var multiplier = 1f / time;
        do
        {
            var frameTime = clock.FrameTime;
            ratio += frameTime * multiplier;
            var degrees = -180f * (frameTime / time);

            // A time of 0 would turn by an infinite angle and leave the pose undefined; the whole
            // half turn happens in the one pass instead.
            if (!float.IsFinite(degrees))
            {
                degrees = -180f;
            }

            cameraTransform.RotateAround(centerTransform.Position, new Vector3(0f, -1f, 0f), degrees);
            yield return null;
        }
        while (ratio <= 1f);
    }

    /// <summary>
    /// The y and z angles to write back with a new x, given the angles the transform reports and
    /// those written in the last pass (or read at the start).
    /// <para>
    /// The transform reports an orientation whose x lies beyond ±90° as the equivalent triple
    /// (180 − x, y + 180, z + 180); a full turn about x passes through those angles, so y and z are
    /// taken from whichever of the two equivalent triples has its x nearest the x that was last
    /// written. Taking them as reported would flip the object by 180° about y and z each time x
    /// passed 90° or 270°, and could leave it upside down at the end of the turn.
    /// </para>
    /// <para>
    /// At x = 90° or 270° y and z turn about the same axis, so the transform reports their sum or
    /// difference as y and 0 as z, and just beside those angles it reports them with little
    /// precision. A pass that lands there keeps the y and z it wrote last instead: reading them back
    /// would lose them for the rest of the turn.
    /// </para>
    /// </summary>
    private static (float Y, float Z) OtherAxes(Vector3 reported, Vector3 written)
    {
        if (AngleDistance(reported.X, 90f) < PoleHair || AngleDistance(reported.X, 270f) < PoleHair)
        {
            return (written.Y, written.Z);
        }

        var flippedX = 180f - reported.X;
        if (AngleDistance(flippedX, written.X) < AngleDistance(reported.X, written.X))
        {
            return (Euler.Wrap(reported.Y + 180f), Euler.Wrap(reported.Z + 180f));
        }

        return (reported.Y, reported.Z);
    }

    private static float AngleDistance(float a, float b)
    {
        var d = MathF.Abs((b - a) % 360f);
        return d > 180f ? 360f - d : d;
    }
}
