namespace Mendland.Desktop.Hosting;

/// <summary>
/// Runs the game without a window: every frame simulates exactly
/// <see cref="Launch.LaunchOptions.HeadlessFrameSeconds"/>, as fast as the machine allows, so a run
/// with the same seed and flags is the same run every time.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// Runs until <paramref name="maxFrames"/> frames have run (when given) or the game asks to quit;
    /// returns the frame count. With <paramref name="figures"/>, every frame is timed.
    /// </summary>
    public static long Run(IGameSession session, int? maxFrames, RunFigures? figures = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        long frames = 0;
        while ((maxFrames is null || frames < maxFrames) && !session.QuitRequested)
        {
            RunFigures.Frame(figures, session, Launch.LaunchOptions.HeadlessFrameSeconds);

            frames++;
        }

        return frames;
    }
}
