/*
 * Checks that a paused host passes on input and nothing else, and that running resumes as if no
 * time had gone by. One component logs all that the clock drives, and a shared set-up brings it to
 * the same point for each test. One test looks at the log during a pause and just after it. The
 * other compares a paused host with one that ran straight through.
 */
using System.Collections;
using System.Globalization;
using Mendland.Engine.Input;

namespace Mendland.Engine.Tests.Core;

public class PausedFrameTests
{
    /// <summary>
    /// Everything the clock drives, logged: physics steps, frames, a tween task that adds up its frame
    /// times, a delayed call and a timed destroy; a key press starts a second tween.
    /// </summary>
    private sealed class Clockwork : Component
    {
        public List<string> Log { get; } = [];

        public float Tweened { get; private set; }

        public SceneObject Doomed { get; set; } = null!;

        /// <summary>
        /// Called at game time 0.01, so the ring and the destruction both fall due at 0.11.
        /// </summary>
        public void Begin()
        {
            StartTask(Tween("t"));
            CallLater(nameof(Ring), 0.1f);
            Doomed.Destroy(0.1f);
        }

        protected internal override void OnPhysicsStep() => Log.Add("step");

        protected internal override void OnFrame() => Log.Add("frame");

        protected internal override void OnKey(KeyEvent e)
        {
            Log.Add($"key {e.Kind} {e.Key}");
            if (e.Kind == KeyEventKind.Down)
            {
                StartTask(Tween("k"));
            }
        }

        private void Ring() => Log.Add(string.Create(CultureInfo.InvariantCulture, $"ring@{Host.GameTime:0.000}"));

        /// <summary>
        /// Never ends by itself. Its log entries show each frame in which it was resumed, and the
        /// check inside fails if that happens in a paused frame.
        /// </summary>
        private IEnumerator Tween(string name)
        {
            var clock = Host.Current;
            while (true)
            {
                Assert.True(clock.FrameTime > 0f, "a tween never sees a frame of no time");
                Tweened += clock.FrameTime;
                Log.Add(string.Create(CultureInfo.InvariantCulture, $"{name}+{clock.FrameTime:0.000}"));
                yield return null;
            }
        }
    }

    /// <summary>
    /// Hands over a host at game time 0.05 (0.01 + 2 x 0.02) with the tween running and both delays
    /// pending. The caller must dispose the host.
    /// </summary>
    private static (Host Host, Clockwork Clock) Scene()
    {
        var host = TestHost.Create();
        var clock = host.CreateObject("clock").AddComponent<Clockwork>();
        clock.Doomed = host.CreateObject("doomed");
        host.Frame(0.01);
        clock.Begin();
        host.Frames(2, 0.02);
        return (host, clock);
    }

    [Fact]
    public void WhilePaused_OnlyInputIsDispatched_NoClockMoves_AndTweensStartedThenWaitForTheResume()
    {
        var (host, clock) = Scene();
        using var _ = host;
        var (time, steps, frames, tweened) = (host.GameTime, host.PhysicsStepCount, host.FrameCount, clock.Tweened);
        clock.Log.Clear();

        host.SetPaused(true);
        host.Frame(0.05);
        host.Keys.Press(Key.Space);
        host.Frame(0.1);
        host.Keys.Release(Key.Space);
        // The paused frames add up to 1.15 s, far past the 0.1 s delays, so a clock that still ran
        // would show.
        host.Frames(20, 0.05);

        // The key press has started tween "k", but it leaves no entry before the resume.
        Assert.Equal(["key Down Space", "key Up Space"], clock.Log);
        Assert.Equal((time, steps, frames, tweened), (host.GameTime, host.PhysicsStepCount, host.FrameCount, clock.Tweened));
        Assert.False(clock.Doomed.IsDestroyed);

        clock.Log.Clear();
        host.SetPaused(false);
        host.Frame(0.02);
        // The clock goes from 0.05 to 0.07, past the one step at 0.06. Tween "k" gets only this
        // frame's time, not that of the pause.
        Assert.Equal(["step", "frame", "t+0.020", "k+0.020"], clock.Log);
        // These frames end at 0.09, 0.11 and 0.13; the second brings the ring and the destruction.
        host.Frames(3, 0.02);
        Assert.Contains("ring@0.110", clock.Log);
        Assert.True(clock.Doomed.IsDestroyed);
    }

    [Fact]
    public void APause_LeavesTheRunningFrames_AsIfItNeverHappened()
    {
        var (paused, pausedClock) = Scene();
        var (straight, straightClock) = Scene();
        using var a = paused;
        using var b = straight;

        paused.Frames(3, 0.02);
        paused.SetPaused(true);
        paused.Frames(30, 0.1);
        paused.SetPaused(false);
        paused.Frames(10, 0.02);
        // As many frames as the other host ran unpaused, 3 + 10.
        straight.Frames(13, 0.02);

        Assert.Equal(straightClock.Log, pausedClock.Log);
        // Compared without tolerance: both clocks must have added the same numbers in the same
        // order.
        Assert.Equal(straight.GameTime, paused.GameTime);
        Assert.Equal(straight.PhysicsStepCount, paused.PhysicsStepCount);
        Assert.Equal(straightClock.Tweened, pausedClock.Tweened);
    }
}
