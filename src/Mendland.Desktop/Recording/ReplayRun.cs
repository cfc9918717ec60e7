using System.Globalization;
using System.Text.Json;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;
using Mendland.Desktop.Launch;
using Mendland.Engine.Services;
using Raylib_cs;

namespace Mendland.Desktop.Recording;

/// <summary>
/// <c>--replay FILE</c>: checks the file, makes a fresh data folder in the temporary folder that
/// holds the recorded starting settings (the player's own data is never touched), starts the game
/// as the recording was started, and plays it headless, or in a window with <c>--window</c>.
/// Prints the digest at every level's end and at the end; with <c>--verify</c>, the first
/// digest that differs from the recording ends the run with status 1. With <c>--record NEW</c>
/// the same input is recorded again into NEW with this build's digests: how a replay kept as a
/// test fixture is brought up to date when play changes on purpose.
/// </summary>
internal static class ReplayRun
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string path = options.ReplayPath ?? throw new ArgumentException("no replay was asked for", nameof(options));

        ReplayFile file;
        try
        {
            // Recording a replay again is how it is brought up to date with a change of play or of
            // the build: its input is read whatever build recorded it.
            file = options.RecordPath is null ? ReplayReader.Open(path) : ReplayReader.Open(path, buildVersion: null);
        }
        catch (ReplayFormatException e)
        {
            error.WriteLine($"mendland: cannot replay '{path}': {e.Message}.");
            return Program.ExitUsage;
        }

        var header = file.Header;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"replay of build {header.BuildVersion}: seed {header.Seed}, {(header.AutoplayUpgrades ? "autoplay with upgrades, " : header.Autoplay ? "autoplay, " : "")}{file.Frames} frames recorded {(header.Headless ? "headless" : "in the window")}"));

        var folder = Directory.CreateTempSubdirectory("mendland-replay-");
        RecordingSession? recording = null;
        try
        {
            WriteSettings(folder.FullName, header.Settings);
            var launch = new LaunchOptions
            {
                DataDir = folder.FullName,
                Headless = options.Headless,
                Autoplay = header.Autoplay,
                AutoplayUpgrades = header.AutoplayUpgrades,
                Seed = header.Seed,
                WindowSize = WindowSide(file.FirstScreenSize ?? (PointerInputDefaults.Width, PointerInputDefaults.Height)),
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAt = options.ScreenshotAt,
            };

            using var session = GameSession.Create(launch);
            recording = options.RecordPath is { } again ? RecordingSession.Again(session, header, again) : null;
            ReplayPlayer player;
            try
            {
                player = new ReplayPlayer(file, session, output, stopAtMismatch: options.Verify, feed: recording);
                if (options.Headless)
                {
                    while (player.PlayFrame() is not null)
                    {
                    }
                }
                else
                {
                    player.Pointer = new ResizingPointer(player.Pointer);
                    WindowRunner.Run((IGameSession?)recording ?? session, session.Host, launch, feed: new ReplayFeed(player));
                }

                if (recording is not null)
                {
                    recording.Finish();
                    if (!recording.IsComplete)
                    {
                        error.WriteLine($"mendland: the recording '{options.RecordPath}' could not be written whole (see the diagnostics log).");
                        return Program.ExitFailure;
                    }

                    output.WriteLine($"recorded again as '{options.RecordPath}'");
                }
            }
            finally
            {
                // Closes the file also when the run failed, so that what was played is on the disk.
                recording?.Finish();
            }

            return Report(player, file, options.Verify, output, error);
        }
        catch (GraphicsUnavailableException e)
        {
            error.WriteLine($"mendland: {e.Message} Replay without --window to play it headless.");
            return Program.ExitFailure;
        }
        catch (IOException e)
        {
            error.WriteLine($"mendland: {e.Message}");
            return Program.ExitFailure;
        }
        finally
        {
            TryDelete(folder);
        }
    }

    private static int Report(ReplayPlayer player, ReplayFile file, bool verify, TextWriter output, TextWriter error)
    {
        if (player.Mismatch is { } mismatch)
        {
            if (verify)
            {
                error.WriteLine($"mendland: {mismatch.Describe()}.");
                return Program.ExitFailure;
            }

            output.WriteLine($"note: {mismatch.Describe()}.");
            return Program.ExitOk;
        }

        if (!player.IsDone || player.Frames != file.Frames)
        {
            // The window was closed before the replay's end: nothing was compared after that.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stopped at frame {player.Frames} of {file.Frames}; {player.Checks} digests matched the recording"));
            return verify ? Program.ExitFailure : Program.ExitOk;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(verify ? "verified" : "matches the recording")}: {player.Checks} digests over {player.Frames} frames"));
        return Program.ExitOk;
    }

    /// <summary>Writes the recorded starting settings as the data folder's settings file, for the game to read as it starts.</summary>
    private static void WriteSettings(string folder, IReadOnlyList<KeyValuePair<string, int>> settings)
    {
        if (settings.Count == 0)
        {
            return;
        }

        using var stream = new FileStream(Path.Combine(folder, FileSettingsStore.FileName), FileMode.CreateNew, FileAccess.Write);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var pair in settings)
        {
            writer.WriteNumber(pair.Key, pair.Value);
        }

        writer.WriteEndObject();
    }

    private static void TryDelete(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder; it holds only this replay's data.
        }
    }

    // The window takes the recorded size within what a window can be; the game keeps the recorded one.
    private static (int Width, int Height) WindowSide((int Width, int Height) size) => (
        Math.Clamp(size.Width, LaunchOptions.MinWindowSide, LaunchOptions.MaxWindowSide),
        Math.Clamp(size.Height, LaunchOptions.MinWindowSide, LaunchOptions.MaxWindowSide));

    private static class PointerInputDefaults
    {
        public const int Width = Engine.Input.PointerInput.DefaultScreenWidth;
        public const int Height = Engine.Input.PointerInput.DefaultScreenHeight;
    }

    /// <summary>One recorded frame per turn of the window's loop; what the window's own mouse and keys do is not heard.</summary>
    private sealed class ReplayFeed(ReplayPlayer player) : IWindowFeed
    {
        public double? Advance(List<RawInputEvent> events) => player.PlayFrame();
    }

    /// <summary>The recorded window sizes also resize the replay's window, so the picture is laid out as the recorded one was.</summary>
    private sealed class ResizingPointer(IPointerSink inner) : IPointerSink
    {
        public void SetScreenSize(int width, int height)
        {
            var (w, h) = WindowSide((width, height));
            if (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h)
            {
                Raylib.SetWindowSize(w, h);
            }

            inner.SetScreenSize(width, height);
        }

        public void Press(System.Numerics.Vector2 position) => inner.Press(position);

        public void Move(System.Numerics.Vector2 position) => inner.Move(position);

        public void Release(System.Numerics.Vector2 position) => inner.Release(position);
    }
}
