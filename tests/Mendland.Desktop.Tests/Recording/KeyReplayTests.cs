using System.Numerics;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Recording;
using Mendland.Engine.Input;

namespace Mendland.Desktop.Tests.Recording;

/// <summary>
/// A session played with the keyboard and the gamepad's stick, paused with Escape in the middle of
/// a run and resumed: its recording replays in a new process with the same digests, and the same
/// keys without the pause end somewhere else (the pause is in the recording, as its keys).
/// </summary>
[Collection(Mendland.Desktop.Tests.Window.GameInProcess.Name)]
public sealed class KeyReplayTests : IDisposable
{
    private readonly TempFolder _folder = new("key-replay");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASessionSteeredByKeysAndStick_WithAPauseOnEscape_ReplaysInANewProcess_AndEndsElsewhereWithoutThePause()
    {
        string path = _folder.Path("keys.mrp");
        string still = _folder.Path("no-pause.mrp");
        Record(_folder.Path("data"), path, pause: true);
        Record(_folder.Path("data-2"), still, pause: false);

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("verified:", output, StringComparison.Ordinal);

        // The same keys without the pause run on while the other stood still: the runs end apart.
        var (stillCode, stillOutput, stillError) = RecordAndReplayTests.RunInNewProcess("--replay", still, "--verify");
        Assert.True(stillCode == 0, $"exit {stillCode}: {stillError}");
        Assert.NotEqual(EndDigest(output), EndDigest(stillOutput));
    }

    [Fact]
    public void AWindowsUnevenFrameTimes_ReachTheGameBitForBitInTheReplay()
    {
        // Frame times in the window's ticks (100 ns), uneven as a real clock gives them; a replay
        // that turned ticks into seconds by another rounding than the recording's parted from it.
        string path = _folder.Path("uneven.mrp");
        var options = new LaunchOptions { Headless = false, DataDir = _folder.Path("uneven"), Seed = 1, RecordPath = path };
        using (var recording = RecordingSession.Start(GameSession.Create(options), options, path))
        {
            recording.Pointer.SetScreenSize(540, 960);
            var random = new Random(5);
            for (int frame = 0; frame < 600; frame++)
            {
                recording.Frame((150_000 + random.Next(40_000)) / 10_000_000.0);
            }
        }

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("verified: ", output, StringComparison.Ordinal);
        Assert.Contains(" digests over 600 frames", output, StringComparison.Ordinal);
    }

    [Fact]
    public void ALoadedMachinesFrames_OverTheClampWithAPauseAndADrag_ReplayInANewProcess()
    {
        // A window on a loaded machine: frames of 20 to 250 ms with stalls of up to 3 s, which the
        // host cuts to its clamp and catches up with several physics steps in one frame; the window
        // losing the focus (the game paused) and given it back in the middle; a drag whose moves
        // land on those slow frames. Everything reaches the game through the recording, so the
        // replay plays the same frames.
        string path = _folder.Path("loaded.mrp");
        var options = new LaunchOptions { Headless = false, DataDir = _folder.Path("loaded"), Seed = 2, RecordPath = path };
        var game = GameSession.Create(options);
        int mostSteps = 0;
        using (var recording = RecordingSession.Start(game, options, path))
        {
            recording.Pointer.SetScreenSize(540, 960);
            var random = new Random(11);
            for (int frame = 0; frame < 400; frame++)
            {
                switch (frame)
                {
                    case 60:
                        recording.Pointer.Press(new Vector2(270, 300));
                        break;
                    case > 60 and < 140:
                        recording.Pointer.Move(new Vector2(270 + ((frame - 60) * 2), 300 + (frame - 60)));
                        break;
                    case 140:
                        recording.Pointer.Release(new Vector2(430, 380));
                        break;
                    case 200:
                        recording.SetPaused(true);
                        break;
                    case 230:
                        recording.SetPaused(false);
                        break;
                    default:
                        break;
                }

                long ticks = random.Next(10) == 0 ? 10_000_000 + random.Next(20_000_000) : 200_000 + random.Next(2_300_000);
                long stepsBefore = game.Host.PhysicsStepCount;
                recording.Frame(ticks / 10_000_000.0);
                mostSteps = Math.Max(mostSteps, (int)(game.Host.PhysicsStepCount - stepsBefore));
            }
        }

        Assert.Equal(5, mostSteps);
        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(" digests over 400 frames", output, StringComparison.Ordinal);
    }

    private static string EndDigest(string output) =>
        output.Split('\n').Single(l => l.StartsWith("end at frame", StringComparison.Ordinal)).Trim();

    private static void Record(string dataDir, string path, bool pause)
    {
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Seed = 3, RecordPath = path };
        using var recording = RecordingSession.Start(GameSession.Create(options), options, path);
        recording.Pointer.SetScreenSize(1080, 1920);
        var keys = recording.Keys;
        for (int frame = 1; frame <= 600; frame++)
        {
            switch (frame)
            {
                case 120:
                    keys.Press(Key.W);
                    break;
                case 160:
                    keys.Press(Key.D);
                    break;
                case 200 when pause:
                    keys.Press(Key.Escape);
                    keys.Release(Key.Escape);
                    break;
                case 260 when pause:
                    keys.Press(Key.M);
                    keys.Release(Key.M);
                    keys.Press(Key.M);
                    keys.Release(Key.M);
                    keys.Press(Key.Escape);
                    keys.Release(Key.Escape);
                    break;
                case 300:
                    keys.Release(Key.W);
                    keys.Release(Key.D);
                    break;
                case 360:
                    keys.MoveStick(new Vector2(-0.8f, 0.3f));
                    break;
                case 420:
                    keys.MoveStick(Vector2.Zero);
                    break;
                default:
                    break;
            }

            recording.Frame(LaunchOptions.HeadlessFrameSeconds);
        }
    }
}
