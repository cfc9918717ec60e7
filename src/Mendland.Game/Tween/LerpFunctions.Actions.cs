using System.Collections;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;
using Mendland.Engine.UI;

namespace Mendland.Game.Tween;

// Tweens that wait and then act once (play an animation state, make a button usable, switch an
// animation controller), and the animation speed and rigid-body damping tweens. None of the acting
// ones tests that its target still exists.
public sealed partial class LerpFunctions
{
    // The share of its velocities a body keeps in each pass of SmoothDisableRigidbody, and the
    // number of passes.
    private const float DampingPerPass = 0.95f;
    private const int DampingPasses = 100;

    /// <summary>After <paramref name="delay"/> seconds, asks <paramref name="g"/> to play the state named <paramref name="animationName"/> at once, from its start.</summary>
    public static IEnumerator PlayAnimatorWithDelay(AnimationController g, float delay, string animationName)
    {
        yield return new SecondsWait(delay);
        Live(g).Play(animationName);
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds makes the button on <paramref name="go"/> usable:
    /// enables its pointer trigger (the element that passes presses and releases to its handlers)
    /// and shows its image full and opaque white (fill amount 1, colour (1, 1, 1, 1)), whatever fill
    /// and colour it had.
    /// </summary>
    public static IEnumerator ActivateBuildingButton(SceneObject go, float delay)
    {
        yield return new SecondsWait(delay);
        Require<PointerTrigger>(go).Enabled = true;
        var image = Require<Image>(go);
        image.FillAmount = 1f;
        image.Color = Color.White;
    }

    /// <summary>After <paramref name="time"/> seconds, enables the animation controller of <paramref name="t"/> if <paramref name="status"/> is true, disables it if false.</summary>
    public static IEnumerator WorkingAnimator(SceneObject t, float time, bool status)
    {
        yield return new SecondsWait(time);
        Require<AnimationController>(t).Enabled = status;
    }

    /// <summary>
    /// Drives the playback speed of the animation controller of <paramref name="t"/> linearly from
    /// its current value to <paramref name="to"/> over <paramref name="time"/> seconds, looking the
    /// controller up again in every pass; ends quietly if <paramref name="t"/> is destroyed.
    /// </summary>
    public static IEnumerator SmoothAnimatorSpeed(SceneObject t, float to, float time) =>
        Glide(AmountTarget.AnimatorSpeedOf(t), WhileExisting(new UpToOne()), to, time);

    /// <summary>
    /// Damps a rigid body over 100 frames: each pass multiplies its velocity and angular velocity by
    /// 0.95. The body is not switched off and physics goes on between passes, so a coasting body
    /// keeps about 0.6% of its speed. No existence test.
    /// </summary>
    public static IEnumerator SmoothDisableRigidbody(PhysicsBody t)
    {
        var i = 0;
        do
        {
            Live(t).Velocity *= DampingPerPass;
            t.AngularVelocity *= DampingPerPass;
            i++;
            yield return null;
        }
        while (i < DampingPasses);
    }
}
