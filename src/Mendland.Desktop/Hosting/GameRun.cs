using System.Diagnostics;
using System.Runtime.ExceptionServices;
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

        if (options.Headless)
        {
            var started = Start(options);
            if (started.Session is null)
            {
                return Refuse(started, error);
            }

            if (options.Autoplay)
            {
                // The bot's level is played once in a throwaway host first, so that the run's own
                // frames meet no code for the first time; never longer than the run itself.
                _ = started.Session.RehearsePlay(Math.Min(options.Frames ?? int.MaxValue, GameSession.MaxPlayRehearsalFrames));
                started.Session.Host.MakeCurrent();
            }

            return Play(started, options, output, error, null);
        }

        // The window library's set-up is the longest step of a start, and needs nothing of the game
        // but the window's size: the session is made on another thread meanwhile and handed over
        // before the window is shown (every window and graphics call stays on this thread).
        var size = WindowFrame.OpeningSize(options, DataFolder.Resolve(options.DataDir));
        // Before the run's threads start: it sets a variable of the native environment.
        _ = ComposeTable.LeaveEmpty();
        // What the window's run needs that takes no window call is made on a thread of its own,
        // which the session's thread starts, so that the window's set-up begins at once.
        var preparation = new WindowPreparation(size);
        var starting = SessionStart.Begin(options, size, preparation.Start);
        WindowRunner.HiddenWindow window;
        try
        {
            window = WindowRunner.Open(options, size, preparation);
        }
        catch (GraphicsUnavailableException e)
        {
            starting.Join().Dispose();
            error.WriteLine($"mendland: {e.Message} Try --headless to run without a window.");
            return Program.ExitFailure;
        }

        using (window)
        {
            var started = starting.Join();
            if (started.Session is null)
            {
                return Refuse(started, error);
            }

            // The host is made current where its frames run from now on.
            started.Session.Host.MakeCurrent();

            // Once the first picture is shown, a level is played once in a throwaway host on
            // another thread, so that the player's first strike, pick-up and finish find their code
            // compiled (it ends well before any of them: the bot needs seconds to get there).
            using var rehearsal = new PlayRehearsal(started.Session, size);
            return Play(started, options, output, error, window, rehearsal.Start);
        }
    }

    /// <summary>
    /// Makes the session and, with --record, the recording: the session, or the exit status and
    /// message of why there is none.
    /// </summary>
    internal static Started Start(LaunchOptions options)
    {
        GameSession session;
        try
        {
            session = GameSession.Create(options);
        }
        catch (DataFolderInUseException e)
        {
            return new Started(null, null, Program.ExitUsage, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new Started(null, null, Program.ExitFailure, $"cannot open the data folder: {e.Message} Give another folder with --data-dir DIR.");
        }

        if (options.RecordPath is { } recordPath)
        {
            try
            {
                return new Started(session, RecordingSession.Start(session, options, recordPath), Program.ExitOk, null);
            }
            catch (IOException e)
            {
                session.Dispose();
                return new Started(null, null, Program.ExitFailure, e.Message);
            }
        }

        return new Started(session, null, Program.ExitOk, null);
    }

    private static int Refuse(Started started, TextWriter error)
    {
        error.WriteLine($"mendland: {started.Error}");
        return started.ExitCode;
    }

    private static int Play(Started started, LaunchOptions options, TextWriter output, TextWriter error, WindowRunner.HiddenWindow? window, Action? firstPictureShown = null)
    {
        var session = started.Session!;
        var recording = started.Recording;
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
                    : WindowRunner.Run(run, session.Host, options, figures, window: window, firstPictureShown: firstPictureShown);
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

    /// <summary>A made session (with its recording, if any), or why there is none.</summary>
    internal sealed record Started(GameSession? Session, RecordingSession? Recording, int ExitCode, string? Error) : IDisposable
    {
        public void Dispose() => ((IGameSession?)Recording ?? Session)?.Dispose();
    }

    /// <summary>
    /// <see cref="GameSession.RehearsePlay"/> on a thread of its own, beside the session's frames,
    /// from <see cref="Start"/> on; disposing it stops the rehearsal before its next frame and
    /// waits for the thread.
    /// </summary>
    internal sealed class PlayRehearsal : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stopped;
        private bool _started;

        public PlayRehearsal(GameSession session, (int Width, int Height) screen)
        {
            _thread = new Thread(() => Rehearse(session, screen), maxStackSize: 8 * 1024 * 1024)
            {
                Name = "play rehearsal",
                IsBackground = true,
            };
        }

        /// <summary>What the rehearsal did, once it has ended; null before, while it runs, or when it failed.</summary>
        public PlayRehearsalResult? Result { get; private set; }

        /// <summary>Starts rehearsing the session's first level; a second call does nothing.</summary>
        public void Start()
        {
            if (!_started && !_stopped)
            {
                _started = true;
                _thread.Start();
            }
        }

        private void Rehearse(GameSession session, (int Width, int Height) screen)
        {
            try
            {
                Result = session.RehearsePlay(GameSession.MaxPlayRehearsalFrames, screen, () => !_stopped);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A rehearsal only saves the session compile time; its failure must not end the run.
                session.Host.Services.Diagnostics.Report($"The rehearsal of play failed and was left: {e.Message}");
            }
        }

        /// <summary>Stops the rehearsal and waits for its thread.</summary>
        public void Dispose()
        {
            _stopped = true;
            if (_started)
            {
                _thread.Join();
            }
        }
    }

    /// <summary>
    /// Makes the session on a thread of its own, then rehearses its first level there. Nothing else
    /// touches the session until <see cref="Join"/> has taken it, which waits for the session alone
    /// (the signal also makes all the thread wrote visible here): the rehearsal goes on beside the
    /// window's start, in a host of its own that reads only what the session holds unchanged (its
    /// seed, its starting settings, its options). A failure the session reports is in the result,
    /// anything else thrown while it was made is thrown again by the join; a failed rehearsal is
    /// reported in the session's diagnostics and left.
    /// </summary>
    internal sealed class SessionStart
    {
        private readonly Thread _thread;
        // A signal that needs no disposing: the thread goes on after the join.
        private readonly TaskCompletionSource _made = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Started? _started;
        private ExceptionDispatchInfo? _failure;

        private SessionStart(LaunchOptions options, (int Width, int Height) screen, Action? first)
        {
            // The main thread's stack size: building a level runs on it too.
            _thread = new Thread(() => Make(options, screen, first), maxStackSize: 8 * 1024 * 1024)
            {
                Name = "session start",
                IsBackground = true,
            };
        }

        /// <summary>
        /// Starts making the session, then rehearsing its first level at the given screen size;
        /// <paramref name="first"/>, when given, is done on that thread before all that.
        /// </summary>
        public static SessionStart Begin(LaunchOptions options, (int Width, int Height) screen, Action? first = null)
        {
            var start = new SessionStart(options, screen, first);
            start._thread.Start();
            return start;
        }

        /// <summary>Waits for the session (not for its rehearsal).</summary>
        public Started Join()
        {
            _made.Task.Wait();
            _failure?.Throw();
            return _started!;
        }

        /// <summary>Waits for the thread: the session and the rehearsal of its first level (for tests).</summary>
        internal void Finish() => _thread.Join();

        private void Make(LaunchOptions options, (int Width, int Height) screen, Action? first)
        {
            try
            {
                first?.Invoke();
                _started = Start(options);
            }
            catch (Exception e)
            {
                // Thrown again on the thread that waits for the session.
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _made.SetResult();
            }

            // The first level's build, rehearsed while the window opens (and, when the window is
            // ready first, beside its first steps): the session's first frame then finds its code
            // compiled and the shapes all hosts share made, or follows the rehearsal through the
            // rest. Both hosts build the same level; neither sees the other.
            if (_started?.Session is { } session)
            {
                try
                {
                    _ = session.Rehearse(screen.Width, screen.Height);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A rehearsal only saves the session compile time; its failure must not end the run.
                    session.Host.Services.Diagnostics.Report($"The rehearsal of the first level's build failed and was left: {e.Message}");
                }
            }
        }
    }
}
