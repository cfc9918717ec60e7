using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mendland.Engine;

namespace Mendland.Game.Tween;

// The loops under the routines. Most tweens are one of two shapes: a fraction tween, which drives a
// property from a start value to an end value as a fraction of its time passes (Drive, for
// vectors, angles, single values and colours), or a one-sided fade of an alpha (Fade). A routine
// names its target, the test that keeps it going, its end value and what it does at its start
// and end; the driver does the waits, reads and writes in the order the tween's behaviour fixes.
// Targets, tests and value kinds are structs given as type arguments, so the runtime compiles a
// loop of its own for each combination, with no call through a delegate, no test of a flag the
// tween does not have, and no allocation in a running pass.
public sealed partial class LerpFunctions
{
    /// <summary>What a fraction tween does at its start and end, besides its passes.</summary>
    [Flags]
    private enum Ends
    {
        None = 0,

        /// <summary>The start value is read only if the target exists (if not, the test ends the tween at once).</summary>
        ReadIfExists = 1,

        /// <summary>The given start value is written at once, before the first pass.</summary>
        WriteStart = 2,

        /// <summary>After the last pass the end value is written once more.</summary>
        WriteEnd = 4,

        /// <summary>The start value was given, not read (kept by the task itself).</summary>
        GivenStart = 8,

        /// <summary>The tween waits out a delay before its start (kept by the task itself).</summary>
        Delayed = 16,
    }

    /// <summary>
    /// The start and end of a fraction tween: what it does there, the delay before it starts (none
    /// when null) and the fraction it starts at.
    /// </summary>
    private readonly record struct Course(Ends Ends = Ends.None, float? Delay = null, float StartFraction = 0f);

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

    /// <summary>Values of <typeparamref name="TKind"/> mixed at the fraction put through <see cref="Smooth2"/>.</summary>
    private readonly struct Smoothed<TKind, T> : IValueKind<T>
        where TKind : IValueKind<T>
    {
        public static T Mix(T from, T to, float fraction) => TKind.Mix(from, to, Smooth2(fraction));

        public static float Distance(T value, T end) => TKind.Distance(value, end);
    }

    /// <summary>
    /// What decides, at the top of each pass of a fraction tween, that it goes on: a test of the
    /// fraction, or of the distance between the value (read afresh) and the end.
    /// </summary>
    private interface IUntil
    {
        /// <summary>The test needs the distance between the value and the end.</summary>
        static abstract bool Measures { get; }

        /// <summary>The tween goes on only while its target exists, tested before anything else.</summary>
        static abstract bool WhileExists { get; }

        bool GoesOn(float fraction, float distance);
    }

    /// <summary>The fraction is below 1: the pass that reaches 1 is the last.</summary>
    private readonly struct BelowOne : IUntil
    {
        public static bool Measures => false;

        public static bool WhileExists => false;

        public bool GoesOn(float fraction, float distance) => fraction < 1f;
    }

    /// <summary>The fraction is at most 1: a fraction that lands exactly on 1 makes one more pass.</summary>
    private readonly struct UpToOne : IUntil
    {
        public static bool WhileExists => false;

        public static bool Measures => false;

        public bool GoesOn(float fraction, float distance) => fraction <= 1f;
    }

    /// <summary>The value is farther from the end than <paramref name="accuracy"/>.</summary>
    private readonly struct Farther(float accuracy) : IUntil
    {
        public static bool Measures => true;

        public static bool WhileExists => false;

        public bool GoesOn(float fraction, float distance) => distance > accuracy;
    }

    /// <summary><see cref="Farther"/>, and the fraction is below <see cref="RotationFractionLimit"/>.</summary>
    private readonly struct FartherShortOfLimit(float accuracy) : IUntil
    {
        public static bool Measures => true;

        public static bool WhileExists => false;

        public bool GoesOn(float fraction, float distance) => distance > accuracy && fraction < RotationFractionLimit;
    }

    /// <summary>The test of <typeparamref name="TUntil"/>, asked only while the target exists.</summary>
    private readonly struct Existing<TUntil>(TUntil until) : IUntil
        where TUntil : struct, IUntil
    {
        public static bool Measures => TUntil.Measures;

        public static bool WhileExists => true;

        public bool GoesOn(float fraction, float distance) => until.GoesOn(fraction, distance);
    }

    /// <summary>
    /// The test of <typeparamref name="TUntil"/>, from the second pass on: the first pass runs
    /// without it (the tweens that use it test only their fraction, so nothing else is asked first).
    /// </summary>
    private struct AfterFirstPass<TUntil>(TUntil until) : IUntil
        where TUntil : struct, IUntil
    {
        private bool _passed;

        public static bool Measures => TUntil.Measures;

        public static bool WhileExists => TUntil.WhileExists;

        public bool GoesOn(float fraction, float distance)
        {
            if (!_passed)
            {
                _passed = true;
                return true;
            }

            return until.GoesOn(fraction, distance);
        }
    }

    private static Existing<TUntil> WhileExisting<TUntil>(TUntil until)
        where TUntil : struct, IUntil => new(until);

    private static AfterFirstPass<TUntil> AfterTheFirstPass<TUntil>(TUntil until)
        where TUntil : struct, IUntil => new(until);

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
    private static DriveTask<Vector3, Vectors, PoseTarget<TPose>, TUntil> Approach<TPose, TUntil>(PoseTarget<TPose> target, TUntil until, Vector3 to, float time, Course course = default, Vector3? from = null)
        where TPose : struct, IPose
        where TUntil : struct, IUntil =>
        Drive<Vector3, Vectors, PoseTarget<TPose>, TUntil>(target, until, to, time, course, from);

    /// <summary><see cref="Approach"/> on the <see cref="Smooth2"/> curve.</summary>
    private static DriveTask<Vector3, Smoothed<Vectors, Vector3>, PoseTarget<TPose>, TUntil> SmoothApproach<TPose, TUntil>(PoseTarget<TPose> target, TUntil until, Vector3 to, float time, Course course = default)
        where TPose : struct, IPose
        where TUntil : struct, IUntil =>
        Drive<Vector3, Smoothed<Vectors, Vector3>, PoseTarget<TPose>, TUntil>(target, until, to, time, course, null);

    /// <summary>Turns Euler angles of a transform, each the short way round.</summary>
    private static DriveTask<Vector3, Angles, PoseTarget<TPose>, TUntil> Turn<TPose, TUntil>(PoseTarget<TPose> target, TUntil until, Vector3 to, float time, Course course = default)
        where TPose : struct, IPose
        where TUntil : struct, IUntil =>
        Drive<Vector3, Angles, PoseTarget<TPose>, TUntil>(target, until, to, time, course, null);

    /// <summary>Drives a single value: a fill amount, a volume, a camera's view, a weight, an alpha.</summary>
    private static DriveTask<float, Floats, TTarget, TUntil> Glide<TTarget, TUntil>(TTarget target, TUntil until, float to, float time, Course course = default, float? from = null)
        where TTarget : struct, ITweened<float>
        where TUntil : struct, IUntil =>
        Drive<float, Floats, TTarget, TUntil>(target, until, to, time, course, from);

    /// <summary>Blends a colour on all four channels.</summary>
    private static DriveTask<Color, Colors, TTarget, TUntil> Blend<TTarget, TUntil>(TTarget target, TUntil until, Color to, float time, Color? from = null)
        where TTarget : struct, ITweened<Color>
        where TUntil : struct, IUntil =>
        Drive<Color, Colors, TTarget, TUntil>(target, until, to, time, default, from);

    /// <summary>
    /// The fraction tween: after the course's delay, starts the fraction, reads the start value
    /// (unless one is given), then in each pass that the test lets through advances the fraction by
    /// the frame time × the rate, writes the value at that fraction and waits one frame. The start
    /// and the first pass run in the same step.
    /// </summary>
    private static DriveTask<T, TKind, TTarget, TUntil> Drive<T, TKind, TTarget, TUntil>(TTarget target, TUntil until, T to, float time, Course course, T? from)
        where T : struct
        where TKind : IValueKind<T>
        where TTarget : struct, ITweened<T>
        where TUntil : struct, IUntil =>
        new(target, until, to, time, course, from);

    /// <summary>
    /// <see cref="Drive"/> as a small state machine, which the scheduler steps in runs of its kind
    /// on states it keeps side by side (see <see cref="SteppedTask{TKind, TState}"/>): the state is
    /// 0 when made, 1 while waiting out the delay (tweens with one), 2 while it runs, and −1 while
    /// its start runs and once it has ended. The running pass is tested first (against a constant)
    /// and is the only part compiled into the scheduler's loop; it reads and writes only the state.
    /// </summary>
    private sealed class DriveTask<T, TKind, TTarget, TUntil> : SteppedTask<DriveTask<T, TKind, TTarget, TUntil>.Kind, DriveTask<T, TKind, TTarget, TUntil>.Passes>
        where T : struct
        where TKind : IValueKind<T>
        where TTarget : struct, ITweened<T>
        where TUntil : struct, IUntil
    {
        private const int Made = 0;
        private const int Delaying = 1;
        private const int Running = 2;
        private const int Ended = -1;

        // What only the start and the end read: a pass reads none of it.
        private readonly float _delay;
        private readonly Ends _ends;

        // The host the tween started its work on, looked up once: its frame time is what a step
        // outside the scheduler's pass reads.
        private Host? _clock;

        public DriveTask(TTarget target, TUntil until, T to, float time, Course course, T? from)
        {
            // What every pass reads and writes, side by side (in the scheduler's lane once the task
            // is started). The target and the test may keep values of their own from pass to pass,
            // so they are changed in place, never copied.
            ref var p = ref State;
            p.Target = target;
            p.Until = until;
            p.To = to;
            p.State = Made;
            p.Start = from ?? default;

            // The rate and the fraction the start sets (nothing read from the scene), made now.
            p.Rate = 1f / time;
            p.Fraction = course.StartFraction;
            _delay = course.Delay ?? 0f;
            _ends = course.Ends | (from.HasValue ? Ends.GivenStart : Ends.None) | (course.Delay.HasValue ? Ends.Delayed : Ends.None);
        }

        /// <summary>A step outside the scheduler's runs: the frame time is that of the host the tween started on.</summary>
        public override bool Step() => StepInline(ref State, this, _clock?.FrameTime ?? 0f) != StepOutcome.Ended;

        /// <summary>
        /// The step of the task whose state is <paramref name="p"/>, with the frame time of the host
        /// that runs it: the running pass inline, the start and the end out of line. A running pass
        /// leaves the state at its wait; one that throws is ended by the host, which never steps the
        /// task again.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static StepOutcome StepInline(ref Passes p, DriveTask<T, TKind, TTarget, TUntil> task, float frameTime) =>
            p.State == Running ? Pass(ref p, task, frameTime) : task.StartOrEnd();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static StepOutcome Pass(ref Passes p, DriveTask<T, TKind, TTarget, TUntil> task, float frameTime)
        {
            if ((!TUntil.WhileExists || p.Target.Exists)
                && p.Until.GoesOn(p.Fraction, TUntil.Measures ? TKind.Distance(p.Target.Read(), p.To) : 0f))
            {
                p.Fraction += frameTime * p.Rate;
                p.Target.Write(TKind.Mix(p.Start, p.To, p.Fraction));
                return StepOutcome.NextFrame;
            }

            return task.End();
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private StepOutcome StartOrEnd()
        {
            var state = State.State;
            State.State = Ended;
            if (state == Made && (_ends & Ends.Delayed) != 0)
            {
                Wait = new SecondsWait(_delay);
                State.State = Delaying;
                return StepOutcome.AsRequested;
            }

            // Made without a delay, or at the end of the delay's wait: the start, then the first pass.
            if (state != Made && state != Delaying)
            {
                return StepOutcome.Ended;
            }

            Begin();

            // The start may have started tasks (growing the lane): the state is read afresh.
            ref var p = ref State;
            p.State = Running;
            return Pass(ref p, this, _clock!.FrameTime);
        }

        /// <summary>The start, after the delay: the fraction and its rate, the target's own start, the start value.</summary>
        private void Begin()
        {
            Wait = null;
            _clock = Host.Current;

            // The target's own start may start tasks (growing the lane), so the state is read afresh after it.
            State.Target.Begin();
            ref var p = ref State;
            if ((_ends & Ends.GivenStart) == 0)
            {
                p.Start = (_ends & Ends.ReadIfExists) != 0 && !p.Target.Exists ? default : p.Target.Read();
            }

            if ((_ends & Ends.WriteStart) != 0)
            {
                p.Target.Write(p.Start);
            }
        }

        /// <summary>The end by the tween's own test: the final write of the tweens that have one.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private StepOutcome End()
        {
            ref var p = ref State;
            p.State = Ended;
            if ((_ends & Ends.WriteEnd) != 0)
            {
                p.Target.Write(p.To);
            }

            return StepOutcome.Ended;
        }

        /// <summary>The scheduler's view of the kind: a run of these tasks is stepped in one loop, each pass inline on its state.</summary>
        public readonly struct Kind : ITaskKind<Passes>
        {
            public static StepOutcome Step(ref Passes state, SteppedTask task, float frameTime) =>
                StepInline(ref state, Unsafe.As<DriveTask<T, TKind, TTarget, TUntil>>(task), frameTime);
        }

        /// <summary>
        /// What the passes read and write: the state (0 when made, 1 while waiting out a delay, 2
        /// while running, −1 while the start runs and once the task has ended), the target, the
        /// test, the fraction, its rate, the start and the end.
        /// </summary>
        /// <remarks>
        /// In this order the runtime packs a scale tween's passes into 48 bytes (56 with the state
        /// first), which is what a run reads for each task.
        /// </remarks>
        public struct Passes
        {
            public T Start;
            public T To;
            public float Fraction;

            /// <summary>The fraction's rate, 1 / time (a time of 0 gives +∞).</summary>
            public float Rate;
            public int State;
            public TUntil Until;
            public TTarget Target;
        }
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
