using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mendland.Engine;

internal sealed partial class Scheduler
{
    /// <summary>
    /// Runs the delayed calls that have come due, in the order they fall due, then steps every
    /// running task once (or resumes it when its seconds wait is over), in the order the tasks were
    /// started. Tasks started during this frame are not stepped again in this pass.
    /// </summary>
    public void RunFramePass()
    {
        RunDueCalls();
        StepTasks();
    }

    private void RunDueCalls()
    {
        var now = _host.GameTimeExact;
        var lastSerial = _nextCallSerial;
        var i = 0;
        while (i < _calls.Count)
        {
            var call = _calls[i];
            if (call.DueAt > now + Host.TimeTolerance)
            {
                break;
            }

            if (call.Serial >= lastSerial)
            {
                i++;
                continue;
            }

            _calls.RemoveAt(i);
            if (call.Host.SceneObject.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Action(call.Host);
            }
            catch (Exception e)
            {
                _host.ReportFailure($"delayed call {call.Host.GetType().Name}.{call.MethodName}", call.Host, e);
            }

            // A call may have scheduled or cancelled others: look again from the front.
            i = 0;
        }
    }

    private void StepTasks()
    {
        var frame = _host.FrameCount;
        var now = _host.GameTimeExact;
        var count = _taskCount;
        _passFrame = frame;
        _passNow = now;
        var next = 0;
        while (next < count)
        {
            // The steps run in a loop without an exception handler of its own, which keeps that
            // loop's locals in registers; a throwing step leaves its slot in _stepping, is ended
            // and reported here, and the pass goes on with the task after it.
            try
            {
                StepRange(next, count, frame, now);
                break;
            }
            catch (Exception e)
            {
                var failed = _stepping;
                Fail(failed, e);
                next = failed + 1;
            }
        }

        _lastPassFrame = frame;
        Compact();
    }

    /// <summary>Steps the due tasks in slots [<paramref name="from"/>, <paramref name="count"/>), in order.</summary>
    private void StepRange(int from, int count, long frame, double now)
    {
        var tasks = _tasks;
        var i = from;
        while (i < count)
        {
            var task = tasks[i].Task;

            // A stepped task steps itself and the run of its kind that follows it.
            if (task is SteppedTask stepped)
            {
                i = stepped.StepRun(this, i, count);
                tasks = _tasks;
                continue;
            }

            _stepping = i;
            if (task is null || !IsDue(i, frame, now))
            {
                i++;
                continue;
            }

            var more = task.MoveNext();

            // The step may have started tasks (growing the array) or stopped itself.
            tasks = _tasks;
            RecordStep(i, more, more ? task.Current : null, frame, now);
            i++;
        }
    }

    /// <summary>
    /// Steps the due tasks of kind <typeparamref name="TKind"/> from slot <paramref name="index"/>
    /// (which holds one) for as long as the slots hold tasks of that kind marked as stepped by every
    /// pass, and returns the slot after the run. Compiled once per kind, so a task's step is a
    /// direct call that the runtime can inline. The mark names the kind, so one test of the next
    /// slot's entry tells that its task is of this kind and due, without reading the task. The
    /// first slot may hold a task without the mark (started in this frame, or waiting for seconds):
    /// it is handled out of line, as is a step that ends or asks for seconds, so that the loop keeps
    /// nothing of the pass's frame and time.
    /// </summary>
    internal int StepRun<TKind>(int index, int count)
        where TKind : struct, ITaskKind
    {
        // The pass never shrinks the array and only a step can grow it (the array is read afresh
        // after each), so every slot below count lies in it: the loop reads them unchecked.
        Debug.Assert(count <= _tasks.Length);
        var mark = RunMark<TKind>.Value;
        var frameTime = _host.FrameTime;
        var i = index;
        if (Slot(_tasks, i).SteppedInFrame != mark)
        {
            _stepping = i;
            StepMarkless(i, frameTime, mark);
            i++;
        }

        var tasks = _tasks;
        while (i < count && Slot(tasks, i).SteppedInFrame == mark)
        {
            _stepping = i;
            var task = Unsafe.As<SteppedTask>(Slot(tasks, i).Task!);
            var outcome = TKind.Step(task, frameTime);

            // The step may have started tasks (growing the array) or stopped itself.
            tasks = _tasks;
            if (outcome != StepOutcome.NextFrame)
            {
                RecordRunStep(i, outcome);
            }

            i++;
        }

        return i;
    }

    /// <summary>
    /// Steps the due tasks of the lane kind <typeparamref name="TKind"/> from slot
    /// <paramref name="index"/> (which holds one, whose state is <paramref name="lane"/>'s
    /// <paramref name="laneIndex"/>) as <see cref="StepRun{TKind}"/> does, and returns the slot after
    /// the run. The lane holds the states of the kind's tasks in the stepping order, one for each
    /// slot of the kind (those of ended tasks until the compaction), so the slots of a run have
    /// neighbouring states: the loop walks the slots for their marks and the lane for the states,
    /// and reads no task object unless a step leaves its running pass.
    /// </summary>
    internal int StepLaneRun<TKind, TState>(int index, int count, TaskLane<TState> lane, int laneIndex)
        where TKind : struct, ITaskKind<TState>
        where TState : struct
    {
        Debug.Assert(count <= _tasks.Length);
        Debug.Assert(ReferenceEquals(lane, _lanes[RunMark<TKind>.Lane]));
        var mark = RunMark<TKind>.Value;
        var frameTime = _host.FrameTime;
        var i = index;
        var k = laneIndex;
        if (Slot(_tasks, i).SteppedInFrame != mark)
        {
            _stepping = i;
            StepMarkless(i, frameTime, mark);
            i++;
            k++;
        }

        // Every slot of the run lies below count and its state below the lane's count (the arrays
        // only grow during a pass): both are read unchecked. A step may start tasks (growing the
        // arrays) or stop itself, so both arrays are read afresh for each step; the loop keeps no
        // more than its place in each, which leaves it enough registers to keep nothing on the stack.
        while (i < count)
        {
            ref var slot = ref Slot(_tasks, i);
            if (slot.SteppedInFrame != mark)
            {
                break;
            }

            _stepping = i;
            var outcome = TKind.Step(
                ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(lane.Items), k), Unsafe.As<SteppedTask>(slot.Task!), frameTime);
            if (outcome != StepOutcome.NextFrame)
            {
                RecordRunStep(i, outcome);
            }

            i++;
            k++;
        }

        return i;
    }

    /// <summary>The lane of the kind <typeparamref name="TKind"/> in this scheduler, made when the kind's first task starts here.</summary>
    internal TaskLane<TState> Lane<TKind, TState>()
        where TKind : struct, ITaskKind<TState>
        where TState : struct
    {
        var number = RunMark<TKind>.Lane;
        if (number >= _lanes.Length)
        {
            Array.Resize(ref _lanes, Math.Max(number + 1, _lanes.Length * 2));
        }

        if (_lanes[number] is not TaskLane<TState> lane)
        {
            lane = new TaskLane<TState>();
            _lanes[number] = lane;
        }

        return lane;
    }

    /// <summary>
    /// Steps, in a run, the task in slot <paramref name="index"/> that is not marked as stepped by
    /// every pass, if it is due, and marks it with <paramref name="mark"/> when its step asks for
    /// the next frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepMarkless(int index, float frameTime, long mark)
    {
        if (!IsDue(index, _passFrame, _passNow))
        {
            return;
        }

        var task = Unsafe.As<SteppedTask>(_tasks[index].Task!);
        var outcome = task.StepInPass(frameTime);
        if (outcome != StepOutcome.NextFrame)
        {
            RecordRunStep(index, outcome);
            return;
        }

        // A task that keeps asking for the next frame is stepped by every pass, so its last step
        // is the last pass's: once marked (with no seconds wait), nothing is written for it pass
        // after pass. A task that stopped itself has its slot emptied already and stays so.
        ref var entry = ref _tasks[index];
        if (entry.Task is not null)
        {
            entry.SteppedInFrame = mark;
            _owners[index].ResumeAt = double.NaN;
        }
    }

    /// <summary>
    /// Records, in a run, a step of the task in slot <paramref name="index"/> that ended it or asked
    /// for what its wait request says (a seconds wait). A task that stopped itself has its slot
    /// emptied already, and nothing is recorded for it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RecordRunStep(int index, StepOutcome outcome)
    {
        ref var entry = ref _tasks[index];
        if (entry.Task is not SteppedTask task)
        {
            return;
        }

        if (outcome == StepOutcome.Ended)
        {
            Empty(index);
            return;
        }

        entry.SteppedInFrame = _passFrame;
        _owners[index].ResumeAt = task.Request is { } request ? ResumeTime(request, _passNow) : double.NaN;
    }

    /// <summary>Slot <paramref name="index"/> of <paramref name="tasks"/>, which the caller knows to lie in it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref TaskEntry Slot(TaskEntry[] tasks, int index) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(tasks), index);

    /// <summary>
    /// True when the running task in slot <paramref name="index"/> is to be stepped in this pass: it
    /// was not stepped in this frame already (by its start) and a seconds wait it asked for is over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsDue(int index, long frame, double now)
    {
        if (_tasks[index].SteppedInFrame == frame)
        {
            return false;
        }

        var resumeAt = _owners[index].ResumeAt;
        return double.IsNaN(resumeAt) || resumeAt <= now + Host.TimeTolerance;
    }

    /// <summary>Records the outcome of a step in the pass: the task ended, or it waits as <paramref name="request"/> asks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RecordStep(int index, bool more, object? request, long frame, double now)
    {
        ref var after = ref _tasks[index];
        if (!more || after.Task is null)
        {
            Empty(index);
            return;
        }

        after.SteppedInFrame = frame;
        _owners[index].ResumeAt = request is null ? double.NaN : ResumeTime(request, now);
    }

    private static double ResumeTime(object request, double now) =>
        request is SecondsWait wait ? now + wait.Seconds : double.NaN;

    private void Fail(int index, Exception e)
    {
        var task = _tasks[index].Task!;
        var hostComponent = _owners[index].Host;
        Empty(index);
        _host.ReportFailure($"task {task.GetType().Name}", hostComponent, e);
    }

    /// <summary>
    /// Runs one step of the task in slot <paramref name="index"/> and records its wait request. The
    /// step may start other tasks (which can grow the array) or stop itself, so the slot is read
    /// afresh afterwards.
    /// </summary>
    private void StepAt(int index)
    {
        var task = _tasks[index].Task!;
        var stepped = task as SteppedTask;
        bool more;
        try
        {
            more = stepped is not null ? stepped.Step() : task.MoveNext();
        }
        catch (Exception e)
        {
            Fail(index, e);
            return;
        }

        ref var entry = ref _tasks[index];
        if (!more || entry.Task is null)
        {
            Empty(index);
            return;
        }

        entry.SteppedInFrame = _host.FrameCount;
        var request = stepped is not null ? stepped.Request : task.Current;
        _owners[index].ResumeAt = request is SecondsWait wait ? _host.GameTimeExact + wait.Seconds : double.NaN;
    }

    private void Compact()
    {
        // A pass in which no task ended leaves nothing to remove; skipping the sweep keeps the pass
        // over many long-running tweens to the steps themselves.
        if (_ended == 0)
        {
            return;
        }

        _ended = 0;
        foreach (var lane in _lanes)
        {
            lane?.BeginCompaction();
        }

        var write = 0;
        for (var read = 0; read < _taskCount; read++)
        {
            if (_tasks[read].Task is { } task)
            {
                // The lanes keep the stepping order too, so a live task's state moves down as its slot does.
                if (task is SteppedTask stepped)
                {
                    stepped.Relocate();
                }

                if (write != read)
                {
                    _tasks[write] = _tasks[read];
                    _owners[write] = _owners[read];
                }

                write++;
            }
        }

        for (var i = write; i < _taskCount; i++)
        {
            _tasks[i] = default;
            _owners[i] = default;
        }

        _taskCount = write;
        foreach (var lane in _lanes)
        {
            lane?.EndCompaction();
        }
    }
}
