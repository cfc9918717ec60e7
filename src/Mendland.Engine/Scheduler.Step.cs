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
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref _tasks[i];
            if (entry.Task is null || entry.StartedInFrame == frame)
            {
                continue;
            }

            if (entry.Host!.SceneObject.IsDestroyed)
            {
                entry.Task = null;
                continue;
            }

            if (!double.IsNaN(entry.ResumeAt)
                && (entry.RequestedInFrame == frame || entry.ResumeAt > now + Host.TimeTolerance))
            {
                continue;
            }

            StepAt(i);
        }

        Compact();
    }

    /// <summary>
    /// Runs one step of the task in slot <paramref name="index"/> and records its wait request. The
    /// step may start other tasks (which can grow the array) or stop itself, so the slot is read
    /// afresh afterwards.
    /// </summary>
    private void StepAt(int index)
    {
        var task = _tasks[index].Task!;
        var hostComponent = _tasks[index].Host!;
        bool more;
        try
        {
            more = task.MoveNext();
        }
        catch (Exception e)
        {
            _tasks[index].Task = null;
            _host.ReportFailure($"task {task.GetType().Name}", hostComponent, e);
            return;
        }

        ref var entry = ref _tasks[index];
        if (!more || entry.Task is null)
        {
            entry.Task = null;
            return;
        }

        entry.RequestedInFrame = _host.FrameCount;
        entry.ResumeAt = task.Current is SecondsWait wait ? _host.GameTimeExact + wait.Seconds : double.NaN;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _taskCount; read++)
        {
            if (_tasks[read].Task is not null)
            {
                if (write != read)
                {
                    _tasks[write] = _tasks[read];
                }

                write++;
            }
        }

        for (var i = write; i < _taskCount; i++)
        {
            _tasks[i] = default;
        }

        _taskCount = write;
    }
}
