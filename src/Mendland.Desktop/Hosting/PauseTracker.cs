namespace Mendland.Desktop.Hosting;

/// <summary>
/// Turns the window's focus and minimised state, read every frame, into the application's pause
/// and resume: one call on each change, none while the state holds.
/// </summary>
internal sealed class PauseTracker
{
    private readonly Action<bool> _setPaused;

    public PauseTracker(Action<bool> setPaused)
    {
        _setPaused = setPaused;
    }

    public bool IsPaused { get; private set; }

    /// <summary>Reads this frame's window state; returns true when the application resumed in this call.</summary>
    public bool Update(bool focused, bool minimised)
    {
        bool paused = !focused || minimised;
        if (paused == IsPaused)
        {
            return false;
        }

        IsPaused = paused;
        _setPaused(paused);
        return !paused;
    }
}
