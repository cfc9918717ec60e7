using System.Collections;
using System.Reflection;

namespace Mendland.Engine;

/// <summary>
/// Runs tween tasks and delayed calls for one host. Tasks are kept in flat arrays in the order
/// they were started; finished ones are compacted out after each pass, keeping that order, so that
/// of two tasks writing the same property the later-started one always wins. Stepping a running
/// task allocates nothing. What the pass reads for every task (the task and the frame of its last
/// step) lies in one array and what only starts, stops, digests and seconds waits need (the id, the
/// host and the end of the wait) in another of the same order, so that a pass over many tasks reads
/// as little memory as it can.
/// </summary>
internal sealed partial class Scheduler
{
    private readonly Host _host;
    private TaskEntry[] _tasks = new TaskEntry[64];
    private TaskOwner[] _owners = new TaskOwner[64];
    private int _taskCount;

    // The lanes of the lane kinds whose tasks started here, by the kind's number (RunMark.Lane).
    private TaskLane?[] _lanes = [];

    // Slots emptied since the last compaction (an overcount only costs a sweep).
    private int _ended;

    // The slot whose step is running in the frame pass, for reporting a step that throws.
    private int _stepping;

    // The frame of the last pass: the last step of every task marked with its kind's run mark.
    private long _lastPassFrame;

    // The frame and game time of the running pass, for the steps that record a wait.
    private long _passFrame;
    private double _passNow;
    private long _nextTaskId = 1;

    private readonly List<DelayedCall> _calls = [];
    private long _nextCallSerial = 1;

    public Scheduler(Host host)
    {
        _host = host;
    }

    /// <summary>Number of tasks that have not finished.</summary>
    public int RunningTaskCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _taskCount; i++)
            {
                if (_tasks[i].Task is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Writes the running tasks (in stepping order: id, host, last stepped frame, end of a seconds
    /// wait) and the pending delayed calls (host, method, due time) to a state digest. What a task
    /// keeps in its own locals shows in what it writes to objects, not here.
    /// </summary>
    public void WriteDigest(DigestWriter digest)
    {
        digest.Add(_nextTaskId);
        for (var i = 0; i < _taskCount; i++)
        {
            ref var t = ref _tasks[i];
            if (t.Task is null)
            {
                continue;
            }

            digest.Add(_owners[i].Id);
            digest.Add(_owners[i].Host?.Serial ?? 0);
            digest.Add(IsRunMark(t.SteppedInFrame) ? _lastPassFrame : t.SteppedInFrame);
            digest.Add(_owners[i].ResumeAt);
        }

        digest.Add(_nextCallSerial);
        foreach (var c in _calls)
        {
            digest.Add(c.Serial);
            digest.Add(c.Host.Serial);
            digest.Add(c.MethodName);
            digest.Add(c.DueAt);
        }
    }

    public TaskHandle Start(Component hostComponent, IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!hostComponent.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"A task cannot be started on '{hostComponent.SceneObject.Name}': the object is inactive.");
        }

        // A task of a lane kind moves its state into this scheduler's lane, in the stepping order.
        (task as SteppedTask)?.Enter(this);
        var id = _nextTaskId++;
        var entry = new TaskEntry
        {
            Task = task,
            SteppedInFrame = _host.FrameCount,
        };

        if (_taskCount == _tasks.Length)
        {
            Array.Resize(ref _tasks, _tasks.Length * 2);
            Array.Resize(ref _owners, _tasks.Length);
        }

        // The slot is taken before the first step so that a task started from inside that step
        // comes after this one in the stepping order.
        var index = _taskCount++;
        _tasks[index] = entry;
        _owners[index] = new TaskOwner(id, hostComponent) { ResumeAt = double.NaN };

        // While the game is paused the clock stands, so the first step waits for the next running
        // frame's pass (the entry counts as stepped in an earlier frame); otherwise it runs inside
        // the start, so a tween captures its start value now, reading the clocks of the host that
        // runs it.
        if (_host.IsPaused)
        {
            _tasks[index].SteppedInFrame = _host.FrameCount - 1;
            return new TaskHandle(id);
        }

        _host.MakeCurrent();
        StepAt(index);
        return new TaskHandle(id);
    }

    public void Stop(TaskHandle handle)
    {
        if (!handle.IsValid)
        {
            return;
        }

        for (var i = 0; i < _taskCount; i++)
        {
            if (_owners[i].Id == handle.Id)
            {
                Empty(i);
                return;
            }
        }
    }

    public void CallLater(Component hostComponent, string methodName, float seconds)
    {
        var action = DelayedCallTable.Resolve(hostComponent.GetType(), methodName);
        var call = new DelayedCall(hostComponent, methodName, action, _host.GameTimeExact + seconds, _nextCallSerial++);

        // Kept sorted by due time, then by the order of scheduling.
        var index = _calls.Count;
        while (index > 0 && _calls[index - 1].DueAt > call.DueAt)
        {
            index--;
        }

        _calls.Insert(index, call);
    }

    public void CancelCallLater(Component hostComponent, string? methodName)
    {
        _calls.RemoveAll(c => ReferenceEquals(c.Host, hostComponent) && (methodName is null || c.MethodName == methodName));
    }

    public bool IsCallLaterPending(Component hostComponent, string methodName)
    {
        foreach (var c in _calls)
        {
            if (ReferenceEquals(c.Host, hostComponent) && c.MethodName == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Drops every task and delayed call whose host object has been destroyed. Objects are destroyed
    /// only where the host applies its destroys, which calls this at once, so the pass never meets
    /// a task whose host is gone.
    /// </summary>
    public void ForgetDestroyedHosts()
    {
        for (var i = 0; i < _taskCount; i++)
        {
            var h = _owners[i].Host;
            if (h is not null && h.SceneObject.IsDestroyed)
            {
                Empty(i);
            }
        }

        Compact();
        _calls.RemoveAll(c => c.Host.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// True when <paramref name="steppedInFrame"/> is a kind's run mark (<see cref="RunMark{TKind}"/>)
    /// rather than a frame number: marks lie far below any frame, counted from 0.
    /// </summary>
    private static bool IsRunMark(long steppedInFrame) => steppedInFrame < long.MinValue / 2;

    /// <summary>Empties slot <paramref name="index"/>: its task ended, failed or was stopped.</summary>
    private void Empty(int index)
    {
        ref var entry = ref _tasks[index];
        (entry.Task as SteppedTask)?.Leave();
        entry.Task = null;

        // No run mark stays behind, so a run never meets an empty slot as one of its kind.
        entry.SteppedInFrame = 0;
        _ended++;
    }

    /// <summary>
    /// The run mark of the kind <typeparamref name="TKind"/>: what <see cref="TaskEntry.SteppedInFrame"/>
    /// holds instead of a frame for a task of that kind that was stepped by every pass since it last
    /// asked for the next frame. Never a frame number, and one for each kind (numbered in the order
    /// the kinds are first run in the process; the number never reaches a digest or play).
    /// </summary>
    private static class RunMark<TKind>
        where TKind : struct
    {
        public static readonly long Value = long.MinValue + RunMarks.Next();

        /// <summary>The kind's number, counted from 0: where a scheduler keeps the kind's lane.</summary>
        public static readonly int Lane = (int)(Value - long.MinValue - 1);
    }

    private static class RunMarks
    {
        private static long s_last;

        public static long Next() => Interlocked.Increment(ref s_last);
    }

    /// <summary>What the pass reads and writes for a task.</summary>
    private struct TaskEntry
    {
        /// <summary>The task; null once it has ended or was stopped.</summary>
        public IEnumerator? Task;

        /// <summary>
        /// Frame of the task's last step (its start counts): a task is stepped at most once a frame,
        /// so one started during a frame's pass, or whose wait was asked for in it, moves on in a
        /// later frame. The run mark of its kind (<see cref="RunMark{TKind}"/>) for a stepped task
        /// that was stepped by each pass since it last asked for the next frame: its last step is
        /// the last pass's (the digest, taken between frames, reads that), the pass need not write
        /// the frame again, and a run tells from the mark alone that the task is of its kind and due.
        /// </summary>
        public long SteppedInFrame;
    }

    /// <summary>
    /// Who a task belongs to (its handle's id and its host) and when its seconds wait is over:
    /// what a pass over tasks that wait only for the next frame does not read.
    /// </summary>
    private struct TaskOwner(long id, Component host)
    {
        public readonly long Id = id;
        public readonly Component Host = host;

        /// <summary>Game time at which a seconds wait is over; NaN for a one-frame wait.</summary>
        public double ResumeAt;
    }

    private sealed record DelayedCall(Component Host, string MethodName, Action<Component> Action, double DueAt, long Serial);

    /// <summary>Resolves a method name to a callable delegate once per component type.</summary>
    private static class DelayedCallTable
    {
        private static readonly Dictionary<(Type, string), Action<Component>> s_cache = [];
        private static readonly Lock s_lock = new();

        public static Action<Component> Resolve(Type type, string methodName)
        {
            lock (s_lock)
            {
                if (s_cache.TryGetValue((type, methodName), out var cached))
                {
                    return cached;
                }

                var method = Find(type, methodName)
                    ?? throw new ArgumentException(
                        $"'{type.Name}' has no parameterless method named '{methodName}' to call later.", nameof(methodName));
                var make = typeof(DelayedCallTable).GetMethod(nameof(MakeOpen), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(method.DeclaringType!);
                var action = (Action<Component>)make.Invoke(null, [method])!;
                s_cache[(type, methodName)] = action;
                return action;
            }
        }

        private static MethodInfo? Find(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name == name && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                    {
                        return m;
                    }
                }
            }

            return null;
        }

        private static Action<Component> MakeOpen<T>(MethodInfo method)
            where T : Component
        {
            if (method.ReturnType == typeof(void))
            {
                var open = method.CreateDelegate<Action<T>>();
                return c => open((T)c);
            }

            return c => method.Invoke(c, null);
        }
    }
}
