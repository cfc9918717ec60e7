namespace Mendland.Engine;

/// <summary>
/// What a tween task yields to be resumed after a number of seconds of game time. Yielding
/// <c>null</c> instead resumes the task in the next frame's task pass.
/// </summary>
public sealed class SecondsWait
{
    /// <summary>A wait of <paramref name="seconds"/> of game time; 0 or less resumes the task in the next task pass.</summary>
    public SecondsWait(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Seconds of game time to wait, counted from the step that yields this request.</summary>
    public float Seconds { get; }
}
