namespace Mendland.Engine;

/// <summary>
/// The clocks of the host running on this thread, as 32-bit floats. Game code and tweens read
/// time here; the host advances it (time is never read from the wall clock).
/// </summary>
public static class Clock
{
    /// <summary>Duration of the current frame in seconds, clamped.</summary>
    public static float FrameTime => Host.Current.FrameTime;
}
