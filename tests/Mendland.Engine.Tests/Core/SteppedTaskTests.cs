using System.Collections;

namespace Mendland.Engine.Tests.Core;

/// <summary>
/// Tasks written as state machines, of a kind the scheduler steps in runs: mixed with iterators and
/// with each other they keep the start order, and what a step does to the scheduler (stopping the
/// next task of its run, starting tasks until the array grows, throwing, waiting seconds) works as
/// it does for any task.
/// </summary>
public class SteppedTaskTests
{
    private sealed class Holder : Component
    {
        public List<string> Log { get; } = [];
    }

    /// <summary>Logs "name+i" in each step for <c>count</c> steps; a step may also do something to the scene.</summary>
    private sealed class Counting(List<string> log, string name, int count, Action<int>? inStep = null, float waitSeconds = 0f)
        : SteppedTask<Counting.Kind>
    {
        private int _done;

        public override bool Step()
        {
            if (_done == count)
            {
                log.Add($"{name}.end");
                return false;
            }

            log.Add($"{name}{_done}");
            inStep?.Invoke(_done);
            _done++;
            Wait = waitSeconds > 0f ? new SecondsWait(waitSeconds) : null;
            return true;
        }

        public readonly struct Kind : ITaskKind
        {
            public static StepOutcome Step(SteppedTask task, float frameTime) => task.Outcome(((Counting)task).Step());
        }
    }

    /// <summary>Asks, step after step, for the waits given (0: the next frame; more: that many seconds), then ends.</summary>
    private sealed class Waits(float[] waits) : SteppedTask<Waits.Kind>
    {
        private int _done;

        public override bool Step()
        {
            if (_done == waits.Length)
            {
                return false;
            }

            var seconds = waits[_done++];
            Wait = seconds > 0f ? new SecondsWait(seconds) : null;
            return true;
        }

        public readonly struct Kind : ITaskKind
        {
            public static StepOutcome Step(SteppedTask task, float frameTime) => task.Outcome(((Waits)task).Step());
        }
    }

    /// <summary>
    /// <see cref="Counting"/> with its count of steps kept in the scheduler's lane of its kind: the
    /// step logs and counts first, then does what it does to the scene (which may start tasks and
    /// grow the lane), and leaves the state alone after that.
    /// </summary>
    private sealed class Tally(List<string> log, string name, int count, Action<int>? inStep = null)
        : SteppedTask<Tally.Kind, Tally.Counts>
    {
        private readonly List<string> _log = log;
        private readonly string _name = name;
        private readonly int _count = count;
        private readonly Action<int>? _inStep = inStep;

        public override bool Step() => Kind.Step(ref State, this, 0f) != StepOutcome.Ended;

        public struct Counts
        {
            public int Done;
        }

        public readonly struct Kind : ITaskKind<Counts>
        {
            public static StepOutcome Step(ref Counts state, SteppedTask task, float frameTime)
            {
                var tally = (Tally)task;
                var done = state.Done;
                if (done == tally._count)
                {
                    tally._log.Add($"{tally._name}.end");
                    return StepOutcome.Ended;
                }

                tally._log.Add($"{tally._name}{done}");
                state.Done = done + 1;
                tally._inStep?.Invoke(done);
                return StepOutcome.NextFrame;
            }
        }
    }

    private static IEnumerator WaitsAsIterator(float[] waits)
    {
        foreach (var seconds in waits)
        {
            yield return seconds > 0f ? new SecondsWait(seconds) : null;
        }
    }

    /// <summary>A stepped task of no kind: stepped one at a time.</summary>
    private sealed class Single(List<string> log, string name, int count) : SteppedTask
    {
        private int _done;

        public override bool Step()
        {
            log.Add(_done == count ? $"{name}.end" : $"{name}{_done}");
            return _done++ < count;
        }
    }

    private static IEnumerator Iterator(List<string> log, string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }

        log.Add($"{name}.end");
    }

    private static (Host Host, Holder Holder) Scene()
    {
        var host = TestHost.Create();
        return (host, host.CreateObject("holder").AddComponent<Holder>());
    }

    [Fact]
    public void RunsOfAKind_IteratorsAndTasksOfNoKind_AreSteppedInStartOrder()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        holder.StartTask(new Counting(log, "a", 2));
        holder.StartTask(new Counting(log, "b", 1));
        holder.StartTask(Iterator(log, "i", 2));
        holder.StartTask(new Counting(log, "c", 2));
        holder.StartTask(new Single(log, "s", 2));
        holder.StartTask(new Counting(log, "d", 2));
        Assert.Equal(["a0", "b0", "i0", "c0", "s0", "d0"], log);

        log.Clear();
        host.Frame(0.016);
        Assert.Equal(["a1", "b.end", "i1", "c1", "s1", "d1"], log);

        log.Clear();
        host.Frame(0.016);
        Assert.Equal(["a.end", "i.end", "c.end", "s.end", "d.end"], log);
        Assert.Equal(0, host.RunningTaskCount);
    }

    // At step 1 the stopped tasks have not been stepped by a pass yet; at step 3 they have been by
    // every pass since their start, which a run tells from their slots alone.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AStepThatStopsTheNextTaskOfItsRun_OrItself_IsHonouredAtOnce(int stopAt)
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        TaskHandle next = default;
        TaskHandle self = default;
        holder.StartTask(new Counting(log, "a", 8, i =>
        {
            if (i == stopAt)
            {
                holder.StopTask(next);
            }
        }));
        next = holder.StartTask(new Counting(log, "b", 8));
        self = holder.StartTask(new Counting(log, "c", 8, i =>
        {
            if (i == stopAt)
            {
                holder.StopTask(self);
            }
        }));
        var last = holder.StartTask(new Counting(log, "d", 8));

        for (var i = 1; i < stopAt; i++)
        {
            log.Clear();
            host.Frame(0.016);
            Assert.Equal([$"a{i}", $"b{i}", $"c{i}", $"d{i}"], log);
        }

        log.Clear();
        host.Frame(0.016);
        Assert.Equal([$"a{stopAt}", $"c{stopAt}", $"d{stopAt}"], log);

        log.Clear();
        host.Frame(0.016);
        Assert.Equal([$"a{stopAt + 1}", $"d{stopAt + 1}"], log);
        Assert.Equal(2, host.RunningTaskCount);

        // A stop between frames empties the slot at once, as a stop in a step does.
        holder.StopTask(last);
        log.Clear();
        host.Frame(0.016);
        Assert.Equal([$"a{stopAt + 2}"], log);
        Assert.Equal(1, host.RunningTaskCount);
    }

    [Fact]
    public void TasksStartedInsideARun_GrowingTheArray_TakeTheirFirstStepThere_AndMoveOnInTheNextFrame()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;

        // The scheduler starts with room for 64 tasks: 100 started from one step outgrow it.
        holder.StartTask(new Counting(log, "a", 3, i =>
        {
            if (i == 1)
            {
                for (var k = 0; k < 100; k++)
                {
                    holder.StartTask(new Counting(log, $"n{k}.", 1));
                }
            }
        }));
        holder.StartTask(new Counting(log, "b", 3));

        log.Clear();
        host.Frame(0.016);
        Assert.Equal(102, log.Count);
        Assert.Equal("a1", log[0]);
        Assert.Equal("n0.0", log[1]);
        Assert.Equal("n99.0", log[100]);
        Assert.Equal("b1", log[101]);

        log.Clear();
        host.Frame(0.016);
        Assert.Equal(102, log.Count);
        Assert.Equal(["a2", "b2", "n0..end"], log.Take(3));
        Assert.Equal(2, host.RunningTaskCount);
    }

    [Fact]
    public void AThrowingStepInARun_EndsOnlyThatTask_AndTheRunGoesOn()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        holder.StartTask(new Counting(log, "a", 3));
        holder.StartTask(new Counting(log, "x", 3, i =>
        {
            if (i == 1)
            {
                throw new InvalidOperationException("broken step");
            }
        }));
        holder.StartTask(new Counting(log, "b", 3));

        log.Clear();
        host.Frames(3);
        Assert.Equal(["a1", "x1", "b1", "a2", "b2", "a.end", "b.end"], log);
        Assert.Single(host.Services.Diagnostics.Lines, l => l.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondsWaitInARun_HoldsOnlyThatTask()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        holder.StartTask(new Counting(log, "a", 3));
        holder.StartTask(new Counting(log, "w", 3, waitSeconds: 0.25f));
        holder.StartTask(new Counting(log, "b", 3));

        log.Clear();
        host.Frames(3, 0.1);
        Assert.Equal(["a1", "b1", "a2", "b2", "a.end", "w1", "b.end"], log);
    }

    [Fact]
    public void TheStateDigest_OfRunsOfSteppedTasks_IsThatOfTheSameTasksAsIterators()
    {
        // One-frame waits, a seconds wait in between and more one-frame waits after it; tasks
        // started at different frames, one of them stopped: what the scheduler records for each
        // (its last stepped frame, the end of its wait) must read the same either way.
        float[][] patterns = [[0, 0, 0, 0, 0, 0, 0, 0], [0, 0, 0.05f, 0, 0, 0, 0, 0], [0.03f, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 0, 0, 0, 0]];
        using var stepped = TestHost.Create();
        using var iterated = TestHost.Create();
        var a = stepped.CreateObject("holder").AddComponent<Holder>();
        var b = iterated.CreateObject("holder").AddComponent<Holder>();
        var handles = new List<(TaskHandle A, TaskHandle B)>();
        for (var frame = 0; frame < 14; frame++)
        {
            if (frame < patterns.Length)
            {
                handles.Add((a.StartTask(new Waits(patterns[frame])), b.StartTask(WaitsAsIterator(patterns[frame]))));
            }

            if (frame == 6)
            {
                a.StopTask(handles[0].A);
                b.StopTask(handles[0].B);
            }

            stepped.Frame(0.02);
            iterated.Frame(0.02);
            Assert.Equal(stepped.RunningTaskCount, iterated.RunningTaskCount);
            Assert.True(StateDigest.Of(stepped) == StateDigest.Of(iterated), $"The digests parted after frame {stepped.FrameCount}.");
        }

        Assert.Equal(0, stepped.RunningTaskCount);
    }

    /// <summary>
    /// Tasks whose states the scheduler keeps in lanes step as the same tasks keeping their own: of
    /// different lengths (so that they end in different frames and the lanes are compacted under
    /// the runs), started in different frames, mixed with another kind and with iterators, some
    /// stopped between frames and one stopping the next task of its run, with a step that starts
    /// more of its own kind than the lane has room for.
    /// </summary>
    [Fact]
    public void TasksKeptInLanes_StepAsTheSameTasksKeepingTheirOwnState()
    {
        var laned = Script((log, name, count, inStep) => new Tally(log, name, count, inStep));
        var own = Script((log, name, count, inStep) => new Counting(log, name, count, inStep));
        Assert.Equal(own.Count, laned.Count);
        for (var frame = 0; frame < own.Count; frame++)
        {
            Assert.Equal(own[frame], laned[frame]);
        }
    }

    private static List<List<string>> Script(Func<List<string>, string, int, Action<int>?, IEnumerator> make)
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        var frames = new List<List<string>>();
        var handles = new List<TaskHandle>();
        for (var frame = 0; frame < 12; frame++)
        {
            if (frame < 6)
            {
                for (var k = 0; k < 5; k++)
                {
                    handles.Add(holder.StartTask(make(log, $"t{frame}.{k}.", 1 + ((frame * 5) + (k * 3)) % 7, null)));
                }

                holder.StartTask(Iterator(log, $"i{frame}.", 2));
                holder.StartTask(new Waits([0f, 0.05f, 0f]));
            }

            if (frame == 1)
            {
                TaskHandle next = default;
                holder.StartTask(make(log, "grow.", 4, i =>
                {
                    if (i == 1)
                    {
                        for (var k = 0; k < 40; k++)
                        {
                            holder.StartTask(make(log, $"g{k}.", 1 + (k % 3), null));
                        }

                        holder.StopTask(next);
                    }
                }));
                next = holder.StartTask(make(log, "stopped.", 5, null));
            }

            if (frame is 3 or 4)
            {
                holder.StopTask(handles[frame * 2]);
                holder.StopTask(handles[(frame * 3) + 1]);
            }

            log.Clear();
            host.Frame(0.02);
            frames.Add([.. log, $"running {host.RunningTaskCount}"]);
        }

        Assert.Equal(0, host.RunningTaskCount);
        return frames;
    }

    [Fact]
    public void ATaskKeptInALane_TakesItsStateBackWhenStopped_AndCannotRunTwiceAtOnce()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        var task = new Tally(log, "a", 5);
        var handle = holder.StartTask(task);
        holder.StartTask(new Tally(log, "b", 5));
        host.Frame(0.02);

        using var other = TestHost.Create();
        var elsewhere = other.CreateObject("holder").AddComponent<Holder>();
        Assert.Throws<InvalidOperationException>(() => elsewhere.StartTask(task));
        Assert.Equal(0, other.RunningTaskCount);

        holder.StopTask(handle);
        host.Frame(0.02);
        IEnumerator stopped = task;
        log.Clear();
        Assert.True(stopped.MoveNext());
        Assert.Equal(["a2"], log);

        // The other task's state moved down its lane when the stopped one's slot was swept.
        log.Clear();
        host.Frame(0.02);
        Assert.Equal(["b3"], log);
    }

    [Fact]
    public void ASteppedTask_IsAnEnumeratorThatCannotBeRestarted()
    {
        var log = new List<string>();
        IEnumerator task = new Counting(log, "a", 1, waitSeconds: 2f);
        Assert.True(task.MoveNext());
        Assert.Equal(2f, Assert.IsType<SecondsWait>(task.Current).Seconds);
        Assert.False(task.MoveNext());
        Assert.Throws<NotSupportedException>(task.Reset);
    }
}
