namespace Mendland.Desktop.Hosting;

/// <summary>
/// Watches the window's focus and minimised state, read every frame: losing the focus or being
/// minimised pauses the game once (the game then shows its pause menu). Regaining the focus does not
/// resume: the menu stays up until the player resumes, as after a pause of their own. A window that
/// opens without the focus has not lost it: the game runs until the window has had the focus once
/// (a pause before the game's first frame would hold it before it has a menu to show).
/// </summary>
internal sealed class PauseTracker
{
    private readonly Action _pause;
    private bool _focusedOnce;

    public PauseTracker(Action pause)
    {
        _pause = pause;
    }

    /// <summary>True while the window is unfocused or minimised.</summary>
    public bool IsAway { get; private set; }

    /// <summary>Reads this frame's window state; returns true when the window went away in this call (and the game was paused).</summary>
    public bool Update(bool focused, bool minimised)
    {
        _focusedOnce |= focused && !minimised;
        bool away = _focusedOnce && (!focused || minimised);
        if (away == IsAway)
        {
            return false;
        }

        IsAway = away;
        if (away)
        {
            _pause();
        }

        return away;
    }
}
