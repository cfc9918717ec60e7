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
