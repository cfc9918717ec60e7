using System.Collections;

namespace Mendland.Engine;

/// <summary>
/// A task written as a small state machine rather than as a C# iterator. It is started and
/// behaves like any other task (it is an <see cref="IEnumerator"/> whose <see cref="IEnumerator.Current"/>
/// is <c>null</c> for a one-frame wait or a <see cref="SecondsWait"/>), but the scheduler steps it
/// through one virtual call and reads its wait request from a field.
/// </summary>
public abstract class SteppedTask : IEnumerator
{
    /// <summary>
    /// The wait request of the last step that returned true: <c>null</c> for the next frame, or a
    /// <see cref="SecondsWait"/>. A step sets it before it returns true.
    /// </summary>
    protected object? Wait { get; set; }

    object? IEnumerator.Current => Wait;

    /// <summary>The wait request, for the scheduler (the same as <see cref="IEnumerator.Current"/>).</summary>
    internal object? Request => Wait;

    /// <summary>
    /// What a step that returned <paramref name="more"/> asks for, told from its wait request: for
    /// a kind whose step returns a bool (see <see cref="ITaskKind.Step"/>).
    /// </summary>
    public StepOutcome Outcome(bool more) =>
        !more ? StepOutcome.Ended : Wait is null ? StepOutcome.NextFrame : StepOutcome.AsRequested;

    /// <summary>Runs the task up to its next wait (true: resume it as <see cref="Wait"/> asks) or to its end (false).</summary>
    public abstract bool Step();

    bool IEnumerator.MoveNext() => Step();

    /// <summary>A task runs once; it cannot be restarted.</summary>
    void IEnumerator.Reset() => throw new NotSupportedException("A task runs once; it cannot be restarted.");

    /// <summary>
    /// Steps, in the scheduler's pass, the task in slot <paramref name="index"/> (this one) and
    /// returns the slot after it; a task of a kind steps the whole run of its kind there.
    /// </summary>
    internal virtual int StepRun(Scheduler scheduler, int index, int count) =>
        scheduler.StepRun<AnyKind>(index, count);

    /// <summary>
    /// A step in the scheduler's pass, with the pass's frame time: for the first task of a run,
    /// which is stepped out of line.
    /// </summary>
    internal virtual StepOutcome StepInPass(float frameTime) => Outcome(Step());

    /// <summary>The task is started in <paramref name="scheduler"/>: a task of a lane kind moves its state into that scheduler's lane.</summary>
    internal virtual void Enter(Scheduler scheduler)
    {
    }

    /// <summary>The task's slot is emptied (it ended, failed or was stopped): a task of a lane kind takes its state back.</summary>
    internal virtual void Leave()
    {
    }

    /// <summary>The scheduler compacts its slots, visiting the live tasks in order: a task of a lane kind moves its state down its lane.</summary>
    internal virtual void Relocate()
    {
    }

    /// <summary>Stepped tasks of no kind of their own, each through the virtual call.</summary>
    private readonly struct AnyKind : ITaskKind
    {
        public static StepOutcome Step(SteppedTask task, float frameTime) => task.Outcome(task.Step());
    }
}

/// <summary>
/// A <see cref="SteppedTask"/> of a kind that <typeparamref name="TKind"/> names. The tasks of one
/// kind that follow each other in the scheduler's stepping order (10,000 scale tweens started one
/// after another, say) are stepped in one loop compiled for that kind, with each step inlined
/// where the runtime can: no call per task and nothing spilled around one. The order of the steps
/// is the order of the tasks, as for any other task.
/// </summary>
/// <typeparam name="TKind">A struct that steps a task of the kind: one task type has it, and only that one.</typeparam>
public abstract class SteppedTask<TKind> : SteppedTask
    where TKind : struct, ITaskKind
{
    internal override int StepRun(Scheduler scheduler, int index, int count) =>
        scheduler.StepRun<TKind>(index, count);

    internal override StepOutcome StepInPass(float frameTime) => TKind.Step(this, frameTime);
}

/// <summary>
/// A <see cref="SteppedTask"/> of a kind that <typeparamref name="TKind"/> names, whose working
/// state (<typeparamref name="TState"/>, what its passes read and write) the scheduler that runs it
/// keeps: the states of a kind's tasks lie side by side in an array of that scheduler (the kind's
/// lane), in the order the tasks were started. A run of these tasks in the stepping order is a
/// run of neighbouring states in the lane, so the pass walks that array rather than the task
/// objects, and reaches a task only where a step leaves its running pass. Outside a scheduler
/// (made and not started, or after its end) the task keeps its state itself.
/// </summary>
/// <typeparam name="TKind">A struct that steps a task of the kind on its state: one task type has it, and only that one.</typeparam>
/// <typeparam name="TState">What the task's passes read and write.</typeparam>
public abstract class SteppedTask<TKind, TState> : SteppedTask
    where TKind : struct, ITaskKind<TState>
    where TState : struct
{
    private TaskLane<TState>? _lane;
    private int _laneIndex;
    private TState _own;

    /// <summary>
    /// The task's state: in its scheduler's lane while it runs there, in the task otherwise. A step
    /// that may start tasks (which can grow the lane) reads it afresh after that.
    /// </summary>
    protected ref TState State => ref _lane is { } lane ? ref lane.Items[_laneIndex] : ref _own;

    internal override int StepRun(Scheduler scheduler, int index, int count) =>
        _lane is { } lane ? scheduler.StepLaneRun<TKind, TState>(index, count, lane, _laneIndex) : scheduler.StepRun<Unlaned>(index, count);

    internal override StepOutcome StepInPass(float frameTime) => TKind.Step(ref State, this, frameTime);

    internal override void Enter(Scheduler scheduler)
    {
        if (_lane is not null)
        {
            throw new InvalidOperationException("The task is running already; a task runs once.");
        }

        var lane = scheduler.Lane<TKind, TState>();
        _laneIndex = lane.Add(_own);
        _lane = lane;
        _own = default;
    }

    internal override void Leave()
    {
        if (_lane is { } lane)
        {
            _own = lane.Items[_laneIndex];
            _lane = null;
        }
    }

    internal override void Relocate()
    {
        if (_lane is { } lane)
        {
            _laneIndex = lane.MoveDown(_laneIndex);
        }
    }

    /// <summary>A task of the kind that is in no lane of the scheduler that meets it (never the case in play): stepped one at a time.</summary>
    private readonly struct Unlaned : ITaskKind
    {
        public static StepOutcome Step(SteppedTask task, float frameTime) => task.StepInPass(frameTime);
    }
}

/// <summary>
/// How the scheduler steps the tasks of one kind of <see cref="SteppedTask{TKind, TState}"/>, on the
/// state that the scheduler keeps for each.
/// </summary>
/// <typeparam name="TState">What the kind's passes read and write.</typeparam>
public interface ITaskKind<TState>
    where TState : struct
{
    /// <summary>
    /// Steps <paramref name="task"/>, which is of this kind and whose state is <paramref name="state"/>,
    /// as <see cref="ITaskKind.Step"/> does. <paramref name="state"/> lies in the scheduler's lane: a
    /// step that may start tasks (which can grow the lane) must not use it after that, and reaches
    /// the state through the task instead.
    /// </summary>
    static abstract StepOutcome Step(ref TState state, SteppedTask task, float frameTime);
}

/// <summary>The lanes of one scheduler: the states of each kind of <see cref="SteppedTask{TKind, TState}"/>.</summary>
internal abstract class TaskLane
{
    /// <summary>Number of states in the lane, of live tasks and of those ended since the last compaction.</summary>
    public int Count { get; protected set; }

    /// <summary>Where the compaction writes the next live state.</summary>
    protected int Written { get; set; }

    public void BeginCompaction() => Written = 0;

    /// <summary>Drops what the compaction left above the live states.</summary>
    public abstract void EndCompaction();
}

/// <summary>The states of one kind's tasks in one scheduler, in the order the tasks were started.</summary>
internal sealed class TaskLane<TState> : TaskLane
    where TState : struct
{
    public TState[] Items { get; private set; } = new TState[16];

    public int Add(in TState state)
    {
        if (Count == Items.Length)
        {
            var items = Items;
            Array.Resize(ref items, Count * 2);
            Items = items;
        }

        Items[Count] = state;
        return Count++;
    }

    /// <summary>Moves the state at <paramref name="index"/> to the next place the compaction writes (never above it) and returns that place.</summary>
    public int MoveDown(int index)
    {
        var to = Written++;
        if (to != index)
        {
            Items[to] = Items[index];
        }

        return to;
    }

    public override void EndCompaction()
    {
        Array.Clear(Items, Written, Count - Written);
        Count = Written;
    }
}

/// <summary>
/// How the scheduler steps the tasks of one kind of <see cref="SteppedTask{TKind}"/>. The scheduler
/// tells a task's kind by the type argument its task type gives, so a kind belongs to one task type.
/// </summary>
public interface ITaskKind
{
    /// <summary>
    /// Steps <paramref name="task"/>, which is of this kind: what its <see cref="SteppedTask.Step"/>
    /// does, and says what the step asks for, which must agree with the task's wait request
    /// (<see cref="StepOutcome.NextFrame"/> only with none; <see cref="SteppedTask.Outcome"/> tells it
    /// from the request). A step that knows it asks for the next frame returns that outright, and
    /// the scheduler then reads nothing more of the task. <paramref name="frameTime"/> is the frame
    /// time of the host whose pass runs it (what <see cref="Host.FrameTime"/> gives there), handed
    /// over so that a task need not look it up.
    /// </summary>
    static abstract StepOutcome Step(SteppedTask task, float frameTime);
}

/// <summary>What a step of a <see cref="SteppedTask"/> asks the scheduler for.</summary>
public enum StepOutcome
{
    /// <summary>The task goes on in the next frame: it set no wait request.</summary>
    NextFrame,

    /// <summary>The task goes on as its wait request asks (a <see cref="SecondsWait"/>, say).</summary>
    AsRequested,

    /// <summary>The task has ended.</summary>
    Ended,
}
