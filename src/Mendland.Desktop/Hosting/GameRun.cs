using System.Diagnostics;
using Mendland.Desktop.Launch;
using Mendland.Engine;
using Mendland.Game.Content;
using Mendland.Engine.Services;
using Mendland.Desktop.Recording;

namespace Mendland.Desktop.Hosting;

/// <summary>One run of the game with checked options: make the session, run it headless or in a window, report.</summary>
internal static class GameRun
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        GameSession session;
        try
        {
            session = GameSession.Create(options);
        }
        catch (DataFolderInUseException e)
        {
            error.WriteLine($"mendland: {e.Message}");
            return Program.ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"mendland: cannot open the data folder: {e.Message} Give another folder with --data-dir DIR.");
            return Program.ExitFailure;
        }

        RecordingSession? recording = null;
        if (options.RecordPath is { } recordPath)
        {
            try
            {
                recording = RecordingSession.Start(session, options, recordPath);
            }
            catch (IOException e)
            {
                session.Dispose();
                error.WriteLine($"mendland: {e.Message}");
                return Program.ExitFailure;
            }
        }

        using (IGameSession run = recording is null ? session : recording)
        {
            var clock = Stopwatch.StartNew();
            var figures = options.Stats ? new RunFigures() : null;
            session.HeapNotOfTheGame = figures is null ? null : () => figures.RetainedBytes;
            long frames;
            try
            {
                frames = options.Headless
                    ? HeadlessRunner.Run(run, options.Frames, figures)
                    : WindowRunner.Run(run, session.Host, options, figures);
            }
            catch (IOException e)
            {
                error.WriteLine($"mendland: {e.Message}");
                return Program.ExitFailure;
            }
            catch (GraphicsUnavailableException e)
            {
                // The window or its graphics could not be set up (no OpenGL 3.3, a refused window).
                error.WriteLine($"mendland: {e.Message} Try --headless to run without a window.");
                return Program.ExitFailure;
            }

            if (options.Stats)
            {
                var play = session.Game.Stats;
                var stats = new RunStats
                {
                    Mode = options.Headless ? "headless" : "window",
                    Frames = frames,
                    SimSeconds = Math.Round(session.GameSeconds, 3),
                    LevelsFinished = play.LevelsFinished,
                    Strikes = play.Strikes,
                    Pickups = play.Pickups,
                    Handovers = play.Handovers,
                    Repairs = play.Repairs,
                    MoneyBags = play.MoneyBags,
                    LevelSeconds = [.. play.LevelSeconds.Select(s => Math.Round(s, 2))],
                    LevelDigests = [.. session.LevelDigests.Select(StateDigest.Format)],
                    Digest = StateDigest.Format(StateDigest.Of(session.Host)),
                    WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 3),
                    Seed = session.Seed,
                    Diagnostics = (int)Math.Min(int.MaxValue, session.Host.Services.Diagnostics.ReportCount),
                    Screenshot = options.ScreenshotPath,
                    Stalled = play.Stall is not null ? true : null,
                    HeapReferenceBytes = session.HeapAtReferenceReload,
                    HeapReferenceLevel = session.HeapReferenceLevel,
                    HeapLastReloadBytes = session.HeapAtLastReload,
                };
                output.WriteLine(figures!.Fill(stats).ToJsonLine());
            }

            if (recording is not null)
            {
                recording.Finish();
                if (!recording.IsComplete)
                {
                    error.WriteLine($"mendland: the recording '{options.RecordPath}' could not be written whole and cannot be replayed (see the diagnostics log).");
                    return Program.ExitFailure;
                }
            }

            return ExitStatusOf(session.Game.Stats);
        }
    }

    /// <summary>
    /// The exit status of a run that ended by itself: a failure when the bot stopped making
    /// progress (the stall is already on standard error and in the diagnostics log), so that a
    /// stall is a failure a script sees, never an endless run.
    /// </summary>
    internal static int ExitStatusOf(PlayStats play) => play.Stall is null ? Program.ExitOk : Program.ExitFailure;
}
