using System.Globalization;
using System.Numerics;
using Mendland.Desktop.Recording;
using Mendland.Desktop.Tests.Window;
using Mendland.Game.Input;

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
    // The window's size, and the joystick's sizes in it (the canvas is 1920 units high): the ring's
    // outer radius and a disc well inside the knob.
    private static readonly (int Width, int Height) s_size = (540, 960);
    private const float RingReach = 70f;
    private const float KnobMiddle = 6f;

    private readonly TempFolder _folder = new("window-record");

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void AWindowSessionWithADragAndAKey_ReplaysHeadlessAndInAWindow_WithTheSameDigests()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string path = _folder.Path("window.mrp");
        string started = _folder.Path("started.png");
        RecordWindowSession(_folder.FullName, path, started);

        var file = ReplayReader.Open(path);
        Assert.False(file.Header.Headless);
        Assert.Equal(ReplayFormat.WindowTicksPerSecond, file.Header.TicksPerSecond);
        Assert.Equal((540, 960), file.FirstScreenSize);
        var kinds = ReplayBytes.Read(file).Select(op => op.Kind).ToHashSet();
        Assert.Superset(new HashSet<ReplayEventKind> { ReplayEventKind.Press, ReplayEventKind.Move, ReplayEventKind.Release, ReplayEventKind.KeyDown, ReplayEventKind.KeyUp, ReplayEventKind.ScreenSize }, kinds);
        Assert.True(ReplayBytes.Read(file).Where(op => op.Kind == ReplayEventKind.Frames).Select(op => op.Ticks).Distinct().Count() > 10, "the frames keep the clock's own times");

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        FailKeepingTheRecording(code, error, path);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"verified: "), output, StringComparison.Ordinal);

        string shot = _folder.Path("replayed.png");
        (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify", "--window", "--screenshot", shot);
        FailKeepingTheRecording(code, error, path);
        Assert.Contains("verified: ", output, StringComparison.Ordinal);
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
    }

    /// <summary>
    /// A replay that did not verify fails the test with the recording kept beside the test's
    /// folder (which is deleted), so that the run can be replayed and taken apart afterwards.
    /// </summary>
    private static void FailKeepingTheRecording(int code, string error, string recording)
    {
        if (code == 0)
        {
            return;
        }

        string kept = Path.Combine(Path.GetTempPath(), "mendland-parted-" + Guid.NewGuid().ToString("N") + ".mrp");
        File.Copy(recording, kept);
        Assert.Fail($"exit {code}: {error} (the recording is kept as {kept})");
    }

    /// <summary>Plays a short window session with a drag and a held key, recorded to <paramref name="path"/>.</summary>
    internal static void RecordWindowSession(string folder, string path, string startedPicture)
    {
        using var game = GameProcess.Start(folder, [
            "--data-dir", Path.Combine(folder, "data"), "--seed", "1", "--window", $"{s_size.Width}x{s_size.Height}",
            "--record", path, "--screenshot-at", $"120:{startedPicture}"]);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = GameProcess.WaitForWindow(game);
            string id = window.ToString(CultureInfo.InvariantCulture);
            GameProcess.WaitForFile(game, startedPicture);

            // Each step waits for the window to show that the game has seen the one before: the
            // knob under the press, the knob drawn off to the drag's side, the joystick gone after
            // the release, and shown again for the held key (from the held-direction origin) until
            // the key is let go.
            var press = new Vector2(270f, 860f);
            GameProcess.Xdotool("mousemove", "--window", id, "270", "860", "mousedown", "1");
            Wait.Until(() => X11Picture.LightShare(window, s_size, press, KnobMiddle) >= 0.9f, "the knob under the press", game);
            for (int i = 1; i <= 12; i++)
            {
                GameProcess.Xdotool("mousemove", "--window", id, (270 + (i * 4)).ToString(CultureInfo.InvariantCulture), (860 - (i * 10)).ToString(CultureInfo.InvariantCulture));
            }

            Wait.Until(() => X11Picture.LightMiddle(window, s_size, press, RingReach).Y < press.Y - 8f, "the knob pulled the drag's way", game);
            int held = X11Picture.LightAround(window, s_size, press, RingReach);
            GameProcess.Xdotool("mouseup", "1");
            Wait.Until(() => X11Picture.LightAround(window, s_size, press, RingReach) < held / 4, "the joystick gone after the release", game);

            var origin = new Vector2(s_size.Width * UIControlScript.HeldDirectionOrigin.X, s_size.Height * (1f - UIControlScript.HeldDirectionOrigin.Y));
            int free = X11Picture.LightAround(window, s_size, origin, RingReach);
            GameProcess.Xdotool("keydown", "--window", id, "d");
            Wait.Until(() => X11Picture.LightAround(window, s_size, origin, RingReach) > free + 1000, "the joystick of the held key", game);
            GameProcess.Xdotool("keyup", "--window", id, "d");
            Wait.Until(() => X11Picture.LightAround(window, s_size, origin, RingReach) < free + 300, "the joystick gone after the key", game);
            Assert.True(X11Close.Send(window), "the close message was sent");
            Wait.ForExit(game, "the close button ends the run");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }

        _ = output.Result;
    }
}
