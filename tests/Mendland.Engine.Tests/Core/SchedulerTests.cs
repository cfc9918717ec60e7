/*
 * Pins down when the scheduler runs tasks and delayed calls, in what order, and what ends them.
 * Each test gets a host and a Holder from Scene, starts iterators or named calls on the holder,
 * drives time forward with Frame, Frames or Advance, and then reads the holder's log. The order
 * and number of log entries are therefore the evidence in nearly all tests. Failures inside a task
 * or call are looked for in the host's diagnostics instead, since they do not reach the test as
 * exceptions.
 */
using System.Collections;

namespace Mendland.Engine.Tests.Core;

public class SchedulerTests
{
    private sealed class Holder : Component
    {
        public List<string> Log { get; } = [];

        public int Calls { get; private set; }

        // The delayed calls reach private methods too, as the game's components use them; the
        // names are handed out from inside, where the methods are visible to nameof.
        public const string PingName = nameof(Ping), PongName = nameof(Pong), BoomName = nameof(Boom);

        private void Ping() => Log.Add($"ping@{Host.GameTime:0.00}");

        private void Pong() => Log.Add($"pong@{Host.GameTime:0.00}");

        private void Boom() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Public, unlike the other targets, so that a test can name it with nameof from outside
        /// the class.
        /// </summary>
        public void Count() => Calls++;
    }

    /// <summary>
    /// Takes count + 1 steps to finish: with count 2 they log a0, a1 and a.end. A missing ".end"
    /// therefore shows that a task was cut off.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }

        log.Add($"{name}.end");
    }

    /// <summary>
    /// Being static, it has no component to ask for the time and reads it from Host.Current when it
    /// resumes.
    /// </summary>
    private static IEnumerator WaitThen(List<string> log, float seconds)
    {
        log.Add("asked");
        yield return new SecondsWait(seconds);
        log.Add($"resumed@{Host.Current.GameTime:0.000}");
    }

    /// <summary>
    /// The caller owns the host and has to dispose it, which the tests do with a using on the
    /// deconstructed value.
    /// </summary>
    private static (Host Host, Holder Holder) Scene()
    {
        var host = TestHost.Create();
        var holder = host.CreateObject("holder").AddComponent<Holder>();
        return (host, holder);
    }

    [Fact]
    public void StartTask_RunsTheFirstStepInsideTheCall_ThenOneStepPerFrame()
    {
        var (host, holder) = Scene();
        using var _ = host;
        holder.StartTask(Steps(holder.Log, "a", 2));
        Assert.Equal(["a0"], holder.Log);
        host.Frame(0.016);
        Assert.Equal(["a0", "a1"], holder.Log);
        host.Frame(0.016);
        Assert.Equal(["a0", "a1", "a.end"], holder.Log);
        // One frame more than the task needs, to show that a finished task is not stepped again.
        host.Frame(0.016);
        Assert.Equal(3, holder.Log.Count);
        Assert.Equal(0, host.RunningTaskCount);
    }

    /// <summary>
    /// The wait ends on a frame, never between two: 0.35 s in steps of 0.1 s resumes at frame 4
    /// (0.4 s), while 0.3 s resumes at frame 3. A wait of zero still costs one frame and does not
    /// go on inside StartTask.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1, 5)]
    [InlineData(0.3f, 0.1, 3)]
    [InlineData(0.35f, 0.1, 4)]
    [InlineData(0f, 0.1, 1)]
    public void SecondsWait_ResumesAtTheFirstPassAfterTheTimeHasPassed(float seconds, double dt, int framesUntilResume)
    {
        var (host, holder) = Scene();
        using var _ = host;
        holder.StartTask(WaitThen(holder.Log, seconds));
        // Runs the frames before the last one, each of which must leave the task waiting; for a
        // count of 1 there are none.
        for (var i = 1; i < framesUntilResume; i++)
        {
            host.Frame(dt);
            Assert.Equal(["asked"], holder.Log);
        }

        host.Frame(dt);
        Assert.Equal(2, holder.Log.Count);
    }

    [Fact]
    public void StopTask_EndsTheTaskWithoutRunningItsEnd_AndStoppingTwiceDoesNothing()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var handle = holder.StartTask(Steps(holder.Log, "a", 5));
        host.Frame(0.016);
        holder.StopTask(handle);
        // Four more steps would have reached "a.end", so five frames are enough to expose a task
        // that is still running.
        host.Frames(5);
        Assert.Equal(["a0", "a1"], holder.Log);
        holder.StopTask(handle);
        // A default handle, which belongs to no task, is accepted as quietly as a stale one.
        holder.StopTask(default);
    }

    [Fact]
    public void Tasks_AreSteppedInStartOrder_AlsoAfterFinishedOnesAreRemoved()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var other = host.CreateObject("other").AddComponent<Holder>();
        holder.StartTask(Steps(holder.Log, "a", 1));
        // Runs on another component but writes to the same log, so the order seen is that of
        // starting, not one grouped by component.
        other.StartTask(Steps(holder.Log, "b", 3));
        holder.StartTask(Steps(holder.Log, "c", 3));
        // Drops a0, b0 and c0, which the three StartTask calls have already logged.
        holder.Log.Clear();
        host.Frame(0.016);
        Assert.Equal(["a.end", "b1", "c1"], holder.Log);
        holder.Log.Clear();
        host.Frame(0.016);
        Assert.Equal(["b2", "c2"], holder.Log);
    }

    [Fact]
    public void ThrowingTask_IsEndedAndReportedOnce_WhileOtherTasksGoOn()
    {
        var (host, holder) = Scene();
        using var _ = host;
        static IEnumerator Throws(List<string> log)
        {
            log.Add("t0");
            yield return null;
            throw new InvalidOperationException("broken tween");
        }

        // Started first, so its failure in the first frame comes before the other task's step in
        // the same pass.
        holder.StartTask(Throws(holder.Log));
        holder.StartTask(Steps(holder.Log, "ok", 3));
        host.Frames(4);
        Assert.Equal(["t0", "ok0", "ok1", "ok2", "ok.end"], holder.Log);
        Assert.Single(host.Services.Diagnostics.Lines, l => l.Contains("broken tween", StringComparison.Ordinal));
    }

    [Fact]
    public void TasksAndDelayedCalls_EndWithTheirHostObject()
    {
        var (host, holder) = Scene();
        using var _ = host;
        holder.StartTask(Steps(holder.Log, "a", 10));
        holder.CallLater(Holder.PingName, 0.1f);
        holder.SceneObject.Destroy();
        // The destroy is only carried out in this frame, after the task has taken one more step;
        // hence a1 in the log. The call due at 0.1 s never runs.
        host.Frame(0.016);
        host.Frames(20);
        Assert.Equal(["a0", "a1"], holder.Log);
        Assert.Equal(0, host.RunningTaskCount);
    }

    [Fact]
    public void StartTask_OnAnInactiveHost_IsAnError()
    {
        var (host, holder) = Scene();
        using var _ = host;
        holder.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => holder.StartTask(Steps(holder.Log, "a", 1)));
    }

    /// <summary>
    /// Calls are sorted by due time, and calls due together keep the order they were asked for:
    /// pong comes before the second ping at 0.30.
    /// </summary>
    [Fact]
    public void CallLater_RunsByName_InTheOrderCallsFallDue()
    {
        var (host, holder) = Scene();
        using var _ = host;
        holder.CallLater(Holder.PongName, 0.3f);
        holder.CallLater(Holder.PingName, 0.1f);
        holder.CallLater(Holder.PingName, 0.3f);
        host.Advance(0.5, 0.05);
        Assert.Equal(["ping@0.10", "pong@0.30", "ping@0.30"], holder.Log);
    }

    [Fact]
    public void CallLater_CanBeCancelled_AndAFailingCallIsReportedWithoutStoppingOthers()
    {
        var (host, holder) = Scene();
        using var _ = host;
        holder.CallLater(Holder.PingName, 0.1f);
        holder.CallLater(Holder.BoomName, 0.1f);
        // Falls due after the failing call, so a count of 1 shows that later calls survive the
        // exception.
        holder.CallLater(nameof(Holder.Count), 0.2f);
        Assert.True(holder.IsCallLaterPending(Holder.PingName));
        holder.CancelCallLater(Holder.PingName);
        host.Advance(0.3, 0.05);
        Assert.Empty(holder.Log);
        Assert.Equal(1, holder.Calls);
        Assert.Single(host.Services.Diagnostics.Lines, l => l.Contains("boom", StringComparison.Ordinal));
        // An unknown name is refused when the call is asked for, not when it falls due.
        Assert.Throws<ArgumentException>(() => holder.CallLater("NoSuchMethod", 1f));
    }
}
