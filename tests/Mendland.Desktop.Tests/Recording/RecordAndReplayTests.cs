/*
 * Records sessions to files, plays them back through the command line and compares digests of the
 * game's state at checkpoints. A recording comes either from RecordScriptedSession, which feeds
 * pointer input and frame times straight into a RecordingSession, or from a run with --record.
 * Playback happens in this process through Run or in a fresh one through RunInNewProcess. To prove
 * that a difference is noticed, tests open a recording, rewrite chosen events and replay the
 * altered copy. Exit code 1 means a replay that parted from its recording or a recording not
 * written whole, 2 a file that cannot be played.
 */
using System.Globalization;
using System.Numerics;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Recording;

namespace Mendland.Desktop.Tests.Recording;

/// <summary>
/// Sessions recorded as the front end feeds them and played back through the command line:
/// the same digests at every checkpoint, a changed input or digest caught at the frame where it
/// shows, the player's own data folder left alone.
/// </summary>
[Collection(Mendland.Desktop.Tests.Window.GameInProcess.Name)]
public sealed class RecordAndReplayTests : IDisposable
{
    private readonly TempFolder _folder = new("replay-test");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Records a session driven as a player would drive it in the window, without one: frame
    /// times that wander as a real clock's do (in the window's 100 ns ticks, so that the replay must
    /// hand the engine the very same doubles), two drags that run the character, a window resize in
    /// between, and a pause and resume during the second drag.
    /// </summary>
    internal static void RecordScriptedSession(string dataDir, string path, int seed = 3, int frames = 900)
    {
        var options = new LaunchOptions { Headless = false, DataDir = dataDir, Seed = seed, RecordPath = path };
        // Disposed when the method returns, so a caller opens the file only after the recording
        // has ended.
        using var recording = RecordingSession.Start(GameSession.Create(options), options, path);
        var pointer = recording.Pointer;
        pointer.SetScreenSize(1080, 1920);
        // Input is fed before the frame is played, so what is sent in case 120 belongs to the
        // 120th call of Frame.
        for (int frame = 1; frame <= frames; frame++)
        {
            switch (frame)
            {
                case 120:
                    pointer.Press(new Vector2(540, 500));
                    break;
                // 140 moves, each 2 to the right and 1 down: frame 121 gives (542, 501) and frame
                // 260 gives (820, 640), where the release follows.
                case > 120 and <= 260:
                    pointer.Move(new Vector2(540 + ((frame - 120) * 2), 500 + (frame - 120)));
                    break;
                case 261:
                    pointer.Release(new Vector2(820, 640));
                    break;
                case 400:
                    pointer.SetScreenSize(720, 1280);
                    break;
                case 450:
                    pointer.Press(new Vector2(360.5f, 300.25f));
                    break;
                case > 450 and <= 700:
                    // Runs left and down in steps of 0.75 and 1, from (359.25, 301) to (172.5,
                    // 550). X stays below 540, which lets a test tell these moves from the first
                    // drag's.
                    pointer.Move(new Vector2(360 - ((frame - 450) * 0.75f), 300 + (frame - 450)));
                    if (frame == 600)
                    {
                        // No frame is played between the two calls, so the recording has to keep
                        // both events in order within one frame.
                        recording.SetPaused(true);
                        recording.SetPaused(false);
                    }

                    break;
                case 701:
                    pointer.Release(new Vector2(180, 560));
                    break;
                default:
                    break;
            }

            // The remainder spreads the time over 146,667 to 186,666 ticks, about 14.7 to 18.7 ms,
            // without a random source. Frame 1 gives 166,667 + 7,919 - 20,000 = 154,586 ticks, or
            // 0.0154586 s.
            recording.Frame((166_667 + ((frame * 7919) % 40_000) - 20_000) / 1e7);
        }
    }

    /// <summary>
    /// Plays in the test process with every environment variable unset, so runs that store data
    /// need --data-dir.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error, _ => null);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Runs the executable in a process of its own, as a player or CI does.</summary>
    internal static (int Code, string Output, string Error) RunInNewProcess(params string[] args)
    {
        using var folder = new TempFolder("run");
        using var game = Mendland.Desktop.Tests.Window.GameProcess.Start(folder.FullName, args);
        // Both streams are read from the start, before the wait. A child that fills a pipe nobody
        // reads would block and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            Mendland.Desktop.Tests.Window.GameProcess.KillIfRunning(game);
            Assert.Fail($"mendland {string.Join(' ', args)} did not end within three minutes");
        }

        // Reached only after the process has ended, as ExitCode requires; Result then waits for
        // the rest of the text.
        return (game.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void AScriptedSessionWithDrags_ReplaysInANewProcessWithTheSameDigests_AndWithoutItsDragsItDoesNot()
    {
        string path = _folder.Path("drags.mrp");
        RecordScriptedSession(_folder.Path("data"), path);

        var (code, output, error) = RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        // The count is pinned, so a change in when digests are taken fails here even if they all
        // match.
        Assert.Contains("verified: 32 digests over 900 frames", output, StringComparison.Ordinal);
        Assert.Contains("end at frame 900: digest ", output, StringComparison.Ordinal);

        // The drags ran the character: without the moves of the first drag, the run parts from the recording once it starts.
        var file = ReplayReader.Open(path);
        string still = _folder.Path("still.mrp");
        // The bounds pick the first drag's moves, from (542, 501) to (820, 640), and put them back
        // on the point of the press. The finger still goes down and up at the same frames but no
        // longer travels.
        File.WriteAllBytes(still, ReplayBytes.Rewrite(file, (_, op) =>
            op.Kind == ReplayEventKind.Move && op.Position.X <= 820 && op.Position.Y <= 640 && op.Position.X >= 540
                ? op with { Position = new Vector2(540, 500) }
                : op));
        (code, _, error) = RunInNewProcess("--replay", still, "--verify");
        Assert.Equal(1, code);
        // Checkpoints come every 30 frames. The one at 120 precedes the first altered move, at
        // frame 121, so it still matches and 150 is the first that can differ.
        Assert.Contains("the replay parts from its recording at frame 150 (a checkpoint)", error, StringComparison.Ordinal);
        Assert.Contains("the last match was at frame 120", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoRunsInOneProcess_EndWithTheSameDigest()
    {
        // The attribution connector guards its connect once a run; a second game in the process is a new run.
        var a = Run("--headless", "--frames", "400", "--seed", "5", "--data-dir", _folder.Path("p1"), "--stats");
        // A folder of its own keeps anything the first run saved from changing where the second
        // one starts.
        var b = Run("--headless", "--frames", "400", "--seed", "5", "--data-dir", _folder.Path("p2"), "--stats");
        // Takes 28 characters from the quoted key on. Without the key IndexOf gives -1 and the
        // range throws, so two outputs lacking a digest cannot pass as equal.
        static string Digest(string o) => o[o.IndexOf("\"digest\"", StringComparison.Ordinal)..][..28];
        Assert.Equal(Digest(a.Output), Digest(b.Output));
    }

    [Fact]
    public void AChangedDigest_IsNamedByItsFrame_AndWithoutVerifyTheReplayStillEndsWell()
    {
        string path = _folder.Path("run.mrp");
        var (code, _, error) = Run("--headless", "--frames", "400", "--seed", "5", "--data-dir", _folder.Path("data"), "--record", path);
        Assert.True(code == 0, error);

        // The tenth checkpoint is taken after frame 300.
        var file = ReplayReader.Open(path);
        int seen = 0;
        string changed = _folder.Path("changed.mrp");
        // The count goes up only for checkpoints, because && stops at other events; the tenth is
        // at 10 × 30 = 300. Inverting all bits guarantees a different digest while the game's
        // input stays as recorded.
        File.WriteAllBytes(changed, ReplayBytes.Rewrite(file, (_, op) =>
            op.Kind == ReplayEventKind.Checkpoint && ++seen == 10 ? op with { Digest = ~op.Digest } : op));

        (code, _, error) = Run("--replay", changed, "--verify");
        Assert.Equal(1, code);
        Assert.True(error.Contains("at frame 300 (a checkpoint)", StringComparison.Ordinal), error);
        Assert.Contains("the last match was at frame 270", error, StringComparison.Ordinal);

        (code, string output, _) = Run("--replay", changed);
        // Without --verify the mismatch becomes a note on the standard output, and the replay goes
        // on to frame 400.
        Assert.Equal(0, code);
        Assert.Contains("end at frame 400", output, StringComparison.Ordinal);
        Assert.Contains("note: the replay parts from its recording at frame 300", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAutoplayedLevel_ReplaysInAFreshFolder_PrintingTheLevelsDigest_AndLeavesThePlayersDataAlone()
    {
        string data = _folder.Path("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Level\":2,\"FTUE\":1,\"Money\":40}\n");
        string path = _folder.Path("level.mrp");
        var (code, _, error) = Run("--headless", "--autoplay", "--levels", "1", "--seed", "7", "--data-dir", data, "--record", path);
        Assert.True(code == 0, error);
        // Taken after the recording run, which may itself save progress; the replay is measured
        // against this state and not against the text written above.
        string settingsAfterRun = File.ReadAllText(Path.Combine(data, "settings.json"));

        var file = ReplayReader.Open(path);
        // The header holds the settings the run started from, so a replay can begin at level 2
        // without the player's folder.
        Assert.Equal([new("Level", 2), new("FTUE", 1), new("Money", 40)], file.Header.Settings);
        Assert.True(file.Header.Autoplay);
        Assert.Equal(7, file.Header.Seed);

        (code, string output, error) = Run("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        string level = Assert.Single(output.Split('\n'), line => line.StartsWith("level 1 of the run finished at frame ", StringComparison.Ordinal));
        // With --levels 1 the run stops when the level is done, so the finish falls on the
        // recording's last frame.
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"at frame {file.Frames}:"), level, StringComparison.Ordinal);
        Assert.Equal(settingsAfterRun, File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    [Fact]
    public void ALevelWhoseBotBuysUpgrades_IsRecordedWithTheFlag_AndReplaysToTheSameDigests()
    {
        string data = _folder.Path("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Level\":3,\"FTUE\":1,\"Money\":900}\n");
        string path = _folder.Path("upgrades.mrp");
        // No plain --autoplay is given: the upgrades flag has to switch on both header flags
        // checked below.
        var (code, _, error) = Run("--headless", "--autoplay-upgrades", "--levels", "1", "--seed", "4", "--data-dir", data, "--record", path);
        Assert.True(code == 0, error);

        // The bot bought the cheapest thing (stride's first level, 150) before it started.
        string stored = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"WorkshopStride\": 1", stored, StringComparison.Ordinal);

        var file = ReplayReader.Open(path);
        Assert.True(file.Header.Autoplay);
        Assert.True(file.Header.AutoplayUpgrades);
        (code, string output, error) = Run("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("autoplay with upgrades", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), line => line.StartsWith("level 1 of the run finished at frame ", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void ARecordingThatCannotBeWritten_IsReportedOnce_TheGamePlaysOn_AndTheRunSaysSo()
    {
        // This Linux device opens normally but fails each write for lack of space, so the error
        // comes during the run and not at the start.
        Skip.IfNot(File.Exists("/dev/full"), "/dev/full stands for a full disk");

        var (code, _, error) = Run("--headless", "--frames", "700", "--data-dir", _folder.Path("data"), "--record", "/dev/full", "--stats");

        Assert.Equal(1, code);
        // Single fails on a second matching line as well as on none, which holds the log to one
        // report however many writes fail.
        Assert.Single(File.ReadAllLines(Path.Combine(_folder.FullName, "data", "diagnostics.log")), line => line.Contains("The recording '/dev/full' cannot be written", StringComparison.Ordinal));
        Assert.Contains("the recording '/dev/full' could not be written whole and cannot be replayed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ReplayFilesThatCannotBePlayed_ExitWithTwo_AndSayWhy()
    {
        string cut = _folder.Path("cut.mrp");
        // The header names this very build, so the missing last 30 bytes are the only reason left
        // to refuse the file.
        File.WriteAllBytes(cut, ReplayBytes.Write(ReplayBytes.SampleOps(), ReplayBytes.Header(build: Program.Version))[..^30]);
        string foreign = _folder.Path("foreign.mrp");
        // The sample is whole but carries another build's name, which isolates the build check.
        File.WriteAllBytes(foreign, ReplayBytes.Sample());

        var (code, output, error) = Run("--replay", cut);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.True(error.StartsWith($"mendland: cannot replay '{cut}': it is cut short", StringComparison.Ordinal), error);

        (code, _, error) = Run("--replay", foreign, "--verify");
        Assert.Equal(2, code);
        Assert.Contains($"recorded by build \"{ReplayBytes.Build}\", and this is build \"{Program.Version}\"", error, StringComparison.Ordinal);
    }
}
