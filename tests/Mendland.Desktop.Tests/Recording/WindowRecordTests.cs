using System.Globalization;
using Mendland.Desktop.Recording;
using Mendland.Desktop.Tests.Window;

namespace Mendland.Desktop.Tests.Recording;

/// <summary>
/// A window session recorded as a player plays it: the real executable under a display, the
/// pointer dragged and a key held with xdotool, the window closed from its close button. The
/// recording holds the window's size, the drag, the key and the clock's own frame times, and
/// replays with the same digests in a new process headless, and in a window of its own.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class WindowRecordTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mendland-window-record-" + Guid.NewGuid().ToString("N"));

    public WindowRecordTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void AWindowSessionWithADragAndAKey_ReplaysHeadlessAndInAWindow_WithTheSameDigests()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string path = Path.Combine(_folder, "window.mrp");
        string started = Path.Combine(_folder, "started.png");
        RecordWindowSession(_folder, path, started);

        var file = ReplayReader.Open(path);
        Assert.False(file.Header.Headless);
        Assert.Equal(ReplayFormat.WindowTicksPerSecond, file.Header.TicksPerSecond);
        Assert.Equal((540, 960), file.FirstScreenSize);
        var kinds = ReplayBytes.Read(file).Select(op => op.Kind).ToHashSet();
        Assert.Superset(new HashSet<ReplayEventKind> { ReplayEventKind.Press, ReplayEventKind.Move, ReplayEventKind.Release, ReplayEventKind.KeyDown, ReplayEventKind.KeyUp, ReplayEventKind.ScreenSize }, kinds);
        Assert.True(ReplayBytes.Read(file).Where(op => op.Kind == ReplayEventKind.Frames).Select(op => op.Ticks).Distinct().Count() > 10, "the frames keep the clock's own times");

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"verified: "), output, StringComparison.Ordinal);

        string shot = Path.Combine(_folder, "replayed.png");
        (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify", "--window", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("verified: ", output, StringComparison.Ordinal);
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
    }

    /// <summary>Plays a short window session with a drag and a held key, recorded to <paramref name="path"/>.</summary>
    internal static void RecordWindowSession(string folder, string path, string startedPicture)
    {
        using var game = GameProcess.Start(folder, [
            "--data-dir", Path.Combine(folder, "data"), "--seed", "1", "--window", "540x960",
            "--record", path, "--screenshot-at", $"120:{startedPicture}"]);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = GameProcess.WaitForWindow(game);
            string id = window.ToString(CultureInfo.InvariantCulture);
            GameProcess.WaitForFile(game, startedPicture, TimeSpan.FromSeconds(30));
            GameProcess.Xdotool("mousemove", "--window", id, "270", "860", "mousedown", "1");
            Thread.Sleep(300);
            for (int i = 1; i <= 12; i++)
            {
                GameProcess.Xdotool("mousemove", "--window", id, (270 + (i * 4)).ToString(CultureInfo.InvariantCulture), (860 - (i * 10)).ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(20);
            }

            Thread.Sleep(300);
            GameProcess.Xdotool("mouseup", "1");
            Thread.Sleep(200);
            GameProcess.Xdotool("keydown", "--window", id, "d");
            Thread.Sleep(400);
            GameProcess.Xdotool("keyup", "--window", id, "d");
            Thread.Sleep(200);
            Assert.True(X11Close.Send(window), "the close message was sent");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the close button ends the run");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }

        _ = output.Result;
    }
}
