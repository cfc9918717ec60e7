namespace Mendland.Engine;

/// <summary>
/// Names one started tween task. The default handle names no task; stopping it does nothing.
/// </summary>
public readonly record struct TaskHandle(long Id)
{
    /// <summary>True when the handle came from a start (it may name a task that has since ended).</summary>
    public bool IsValid => Id != 0;
}
