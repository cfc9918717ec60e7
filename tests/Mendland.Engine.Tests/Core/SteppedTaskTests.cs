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
            public static bool Is(object? task) => task is Counting;

            public static bool Step(SteppedTask task, float frameTime) => ((Counting)task).Step();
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

    [Fact]
    public void AStepThatStopsTheNextTaskOfItsRun_OrItself_IsHonouredAtOnce()
    {
        var (host, holder) = Scene();
        using var _ = host;
        var log = holder.Log;
        TaskHandle next = default;
        TaskHandle self = default;
        holder.StartTask(new Counting(log, "a", 5, i =>
        {
            if (i == 1)
            {
                holder.StopTask(next);
            }
        }));
        next = holder.StartTask(new Counting(log, "b", 5));
        self = holder.StartTask(new Counting(log, "c", 5, i =>
        {
            if (i == 1)
            {
                holder.StopTask(self);
            }
        }));
        holder.StartTask(new Counting(log, "d", 5));

        log.Clear();
        host.Frame(0.016);
        Assert.Equal(["a1", "c1", "d1"], log);

        log.Clear();
        host.Frame(0.016);
        Assert.Equal(["a2", "d2"], log);
        Assert.Equal(2, host.RunningTaskCount);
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
