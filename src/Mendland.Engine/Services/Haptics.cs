namespace Mendland.Engine.Services;

/// <summary>
/// The haptics service. A light tap is counted and announced; the front end turns it into a
/// short rumble of a connected gamepad and a small nudge of the view.
/// </summary>
public sealed class Haptics
{
    /// <summary>How many light taps were asked for.</summary>
    public int TapCount { get; private set; }

    /// <summary>Raised after each light tap is counted.</summary>
    public event Action? Tapped;

    /// <summary>Asks for one light tap.</summary>
    public void LightTap()
    {
        TapCount++;
        Tapped?.Invoke();
    }
}
