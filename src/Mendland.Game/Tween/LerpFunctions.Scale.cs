using System.Collections;
using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Tween;

// Scale tweens besides the ones gameplay starts: resuming part-way, a distance test, and a given
// start scale.
public sealed partial class LerpFunctions
{
    /// <summary>
    /// Resumes a scale animation from <paramref name="from"/> to <paramref name="to"/> at the
    /// fraction <paramref name="done"/>, finishing the rest of <paramref name="time"/>; nothing is
    /// read from the scene. A <paramref name="done"/> of 1 or more ends at once. Ends quietly if the
    /// transform is destroyed.
    /// </summary>
    public static IEnumerator LocalScaleContinueFrom(Transform transform, Vector3 from, Vector3 to, float time, float done) =>
        Approach(new PoseTarget<LocalScalePose>(transform), WhileExisting(new BelowOne()), to, time, new(StartFraction: done), from);

    /// <summary>
    /// Scales linearly from the current local scale towards <paramref name="targetScale"/> over
    /// <paramref name="time"/> seconds while the object exists and its scale is farther than
    /// <paramref name="accuracy"/> from the target: it can stop up to <paramref name="accuracy"/> short.
    /// </summary>
    public static IEnumerator scaleByTime(Transform objectToScale, Vector3 targetScale, float time, float accuracy) =>
        Approach(new PoseTarget<LocalScalePose>(objectToScale), WhileExisting(new Farther(accuracy)), targetScale, time);

    /// <summary>
    /// Scales from the given <paramref name="fromScale"/> (whatever the current scale is) to
    /// <paramref name="targetScale"/> over <paramref name="time"/> seconds. No existence test.
    /// </summary>
    public static IEnumerator ScaleFromToByTime(Transform objectToScale, Vector3 fromScale, Vector3 targetScale, float time) =>
        Approach(new PoseTarget<LocalScalePose>(objectToScale), AfterTheFirstPass(new UpToOne()), targetScale, time, from: fromScale);
}
