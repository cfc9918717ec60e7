using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Tween;

// The loops under the routines. Most tweens are one of two shapes: a fraction tween, which drives a
// property from a start value to an end value as a fraction of its time passes (Drive, for
// vectors, angles, single values and colours), or a one-sided fade of an alpha (Fade). A routine
// names its target, its end value and its course; the driver does the waits, reads and writes in
// the order the tween's behaviour fixes. Targets are structs and the value kinds are static, so a
// running pass calls no delegate and allocates nothing.
public sealed partial class LerpFunctions
{
    /// <summary>What decides, at the top of each pass of a fraction tween, that it goes on.</summary>
    private enum Until
    {
        /// <summary>The fraction is below 1: the pass that reaches 1 is the last.</summary>
        FractionBelowOne,

        /// <summary>The fraction is at most 1: a fraction that lands exactly on 1 makes one more pass.</summary>
        FractionUpToOne,

        /// <summary>The value, read afresh, is farther from the end than the accuracy.</summary>
        Farther,

        /// <summary><see cref="Farther"/>, and the fraction is below <see cref="RotationFractionLimit"/>.</summary>
        FartherAndShortOfLimit,
    }

    /// <summary>The ways in which fraction tweens differ besides their test.</summary>
    [Flags]
    private enum Pass
    {
        None = 0,

        /// <summary>The tween goes on only while its target exists, tested before anything else.</summary>
        WhileExists = 1,

        /// <summary>The start value is read only if the target exists (if not, the test ends the tween at once).</summary>
        ReadIfExists = 2,

        /// <summary>The given start value is written at once, before the first pass.</summary>
        WriteStart = 4,

        /// <summary>The first pass runs without the test.</summary>
        FirstPassFree = 8,

        /// <summary>The fraction goes through <see cref="Smooth2"/> before it is applied.</summary>
        Smooth = 16,

        /// <summary>After the last pass the end value is written once more.</summary>
        WriteEnd = 32,
    }

    /// <summary>
    /// How a fraction tween runs: its test, its variations, the accuracy of a distance test, the
    /// delay before it starts (none when null) and the fraction it starts at.
    /// </summary>
    private readonly record struct Course(Until Until, Pass Pass = Pass.None, float Accuracy = 0f, float? Delay = null, float StartFraction = 0f)
    {
        public bool Has(Pass pass) => (Pass & pass) != 0;
    }

    /// <summary>
    /// A property that a tween drives. <see cref="Begin"/> runs when the tween starts its work, after
    /// its delay: what a tween looks up or changes before it reads its start value happens there.
    /// </summary>
    private interface ITweened<T>
    {
        /// <summary>True while the target's scene object has not been destroyed.</summary>
        bool Exists { get; }

        void Begin();

        T Read();

        void Write(T value);
    }

    /// <summary>How values of one kind mix: the interpolation and the distance of the tests.</summary>
    private interface IValueKind<T>
    {
        static abstract T Mix(T from, T to, float fraction);

        static abstract float Distance(T value, T end);
    }

    private readonly struct Vectors : IValueKind<Vector3>
    {
        public static Vector3 Mix(Vector3 from, Vector3 to, float fraction) => Lerp(from, to, fraction);

        public static float Distance(Vector3 value, Vector3 end) => Vector3.Distance(value, end);
    }

    /// <summary>Euler angles in degrees, each turning the short way round.</summary>
    private readonly struct Angles : IValueKind<Vector3>
    {
        public static Vector3 Mix(Vector3 from, Vector3 to, float fraction) =>
            new(AngleLerp(from.X, to.X, fraction), AngleLerp(from.Y, to.Y, fraction), AngleLerp(from.Z, to.Z, fraction));

        public static float Distance(Vector3 value, Vector3 end) => Vector3.Distance(value, end);
    }

    private readonly struct Floats : IValueKind<float>
    {
        public static float Mix(float from, float to, float fraction) => Lerp(from, to, fraction);

        public static float Distance(float value, float end) => MathF.Abs(end - value);
    }

    private readonly struct Colors : IValueKind<Color>
    {
        public static Color Mix(Color from, Color to, float fraction) => Lerp(from, to, fraction);

        public static float Distance(Color value, Color end) =>
            Vector4.Distance(new Vector4(value.R, value.G, value.B, value.A), new Vector4(end.R, end.G, end.B, end.A));
    }

    /// <summary>
    /// The working values of a fraction tween: the fraction and its rate (1 / time, so a time of 0
    /// gives +∞), advanced by the frame time of the host that runs the task, looked up once.
    /// </summary>
    private struct Fraction(float time, float start)
    {
        private readonly Host _clock = Host.Current;
        private readonly float _rate = 1f / time;

        public float Value { get; private set; } = start;

        public float Advance() => Value += _clock.FrameTime * _rate;
    }

    /// <summary>Moves a vector of a transform (position, scale or Euler angles component by component).</summary>
    private static IEnumerator Approach(PoseTarget target, Vector3 to, float time, Course course, Vector3? from = null) =>
        Drive<Vector3, Vectors, PoseTarget>(target, to, time, course, from);

    /// <summary>Turns Euler angles of a transform, each the short way round.</summary>
    private static IEnumerator Turn(PoseTarget target, Vector3 to, float time, Course course) =>
        Drive<Vector3, Angles, PoseTarget>(target, to, time, course, null);

    /// <summary>Drives a single value: a fill amount, a volume, a camera's view, a weight, an alpha.</summary>
    private static IEnumerator Glide<TTarget>(TTarget target, float to, float time, Course course, float? from = null)
        where TTarget : struct, ITweened<float> =>
        Drive<float, Floats, TTarget>(target, to, time, course, from);

    /// <summary>Blends a colour on all four channels.</summary>
    private static IEnumerator Blend<TTarget>(TTarget target, Color to, float time, Course course, Color? from = null)
        where TTarget : struct, ITweened<Color> =>
        Drive<Color, Colors, TTarget>(target, to, time, course, from);

    /// <summary>
    /// The fraction tween: after the course's delay, starts the fraction, reads the start value
    /// (unless one is given), then in each pass that the test lets through advances the fraction by
    /// the frame time × the rate, writes the value at that fraction and waits one frame. The start
    /// and the first pass run in the same step.
    /// </summary>
    private static IEnumerator Drive<T, TKind, TTarget>(TTarget target, T to, float time, Course course, T? from)
        where T : struct
        where TKind : IValueKind<T>
        where TTarget : struct, ITweened<T>
    {
        if (course.Delay is { } delay)
        {
            yield return new SecondsWait(delay);
        }

        var fraction = new Fraction(time, course.StartFraction);
        target.Begin();
        var start = from ?? (course.Has(Pass.ReadIfExists) && !target.Exists ? default : target.Read());
        if (course.Has(Pass.WriteStart))
        {
            target.Write(start);
        }

        var free = course.Has(Pass.FirstPassFree);
        while (free || GoesOn<T, TKind, TTarget>(ref target, to, fraction.Value, course))
        {
            free = false;
            var f = fraction.Advance();
            target.Write(TKind.Mix(start, to, course.Has(Pass.Smooth) ? Smooth2(f) : f));
            yield return null;
        }

        if (course.Has(Pass.WriteEnd))
        {
            target.Write(to);
        }
    }

    private static bool GoesOn<T, TKind, TTarget>(ref TTarget target, T to, float fraction, in Course course)
        where T : struct
        where TKind : IValueKind<T>
        where TTarget : struct, ITweened<T>
    {
        if (course.Has(Pass.WhileExists) && !target.Exists)
        {
            return false;
        }

        return course.Until switch
        {
            Until.FractionBelowOne => fraction < 1f,
            Until.FractionUpToOne => fraction <= 1f,
            Until.Farther => TKind.Distance(target.Read(), to) > course.Accuracy,
            Until.FartherAndShortOfLimit => TKind.Distance(target.Read(), to) > course.Accuracy && fraction < RotationFractionLimit,
            _ => throw new UnreachableException(),
        };
    }

    /// <summary>
    /// The one-sided fade: after the delay (none when null), reads the start alpha, then while the
    /// alpha (read afresh) is still short of <paramref name="end"/> on the side the fade comes from,
    /// advances the fraction and writes the alpha at it, keeping red, green and blue as they are in
    /// that pass. An alpha already at or past the end ends the fade at once without writing.
    /// </summary>
    private static IEnumerator Fade(AlphaTarget alpha, float end, float time, bool up, bool whileExists = false, float? delay = null)
    {
        if (delay is { } wait)
        {
            yield return new SecondsWait(wait);
        }

        var fraction = new Fraction(time, 0f);
        var from = alpha.Read();
        while ((!whileExists || alpha.Exists) && (up ? alpha.Read() < end : alpha.Read() > end))
        {
            alpha.Write(Lerp(from, end, fraction.Advance()));
            yield return null;
        }
    }
}
