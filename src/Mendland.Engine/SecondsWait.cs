namespace Mendland.Engine;

/// <summary>
/// What a tween task yields to be resumed after a number of seconds of game time. Yielding
/// <c>null</c> instead resumes the task in the next frame's task pass.
/// </summary>
public sealed class SecondsWait
{
    public SecondsWait(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Seconds of game time to wait, counted from the step that yields this request.</summary>
    public float Seconds { get; }
}
