namespace Mendland.Engine;

/// <summary>
/// The clocks of the host running on this thread, as 32-bit floats. Game code and tweens read
/// time here; the host advances it (time is never read from the wall clock).
/// </summary>
public static class Clock
{
    /// <summary>Game time in seconds (inside a physics step: the end of that step).</summary>
    public static float GameTime => Host.Current.GameTime;

    /// <summary>Duration of the current frame in seconds, clamped.</summary>
    public static float FrameTime => Host.Current.FrameTime;

    /// <summary>Seconds simulated by one physics step.</summary>
    public static float PhysicsStepTime => Host.PhysicsStep;
}
