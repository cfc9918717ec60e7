/*
 * Runs the game as a separate process and judges it from outside, by its exit code, console
 * output, window title and the files it leaves. Runs that end by themselves after a set number of
 * frames go through RunGame or RunGameWithHome, which wait and hand back the results. Tests that
 * must act while the window is open use StartGame and do their own waiting and killing. Either way
 * both output streams are read from the start, and their text is taken once the process has ended.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Mendland.Desktop.Tests.Window;

/// <summary>Starts the real executable in a window (under a display, Xvfb in CI) and looks at its screenshot.</summary>
public sealed class WindowRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test finds another's screenshots or game
    /// data here.
    /// </summary>
    private readonly TempFolder _folder = new("window");

    public void Dispose() => _folder.Dispose();

    private Process StartGame(params string[] args) => GameProcess.Start(_folder.FullName, args);

    private (int Code, string Output, string Error) RunGame(params string[] args) => RunGameWithHome(null, args);

    private (int Code, string Output, string Error) RunGameWithHome(string? home, params string[] args)
    {
        using var process = GameProcess.Start(_folder.FullName, args, home);
        // Both reads begin before the wait, because a child that fills a pipe nobody reads would
        // block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Wait.Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {Wait.Patience.TotalSeconds:0} s");
        }

        // The reads complete when the streams close, so blocking on them after the exit yields the
        // whole text.
        return (process.ExitCode, output.Result, error.Result);
    }

    [SkippableFact]
    public void TheWindow_OpensPortrait_RunsItsFrames_AndSavesAScreenshotOfAFrameAndOfTheLast()
    {
        GameProcess.SkipWithoutDisplay();
        string shot = _folder.Path("shot.png");
        string early = _folder.Path("early.png");

        // The number before the colon is the frame to picture; the plain --screenshot option takes
        // the last frame instead.
        var (code, output, error) = RunGame("--frames", "30", "--window", "540x960", "--screenshot-at", "10:" + early, "--screenshot", shot, "--stats", "--data-dir", _folder.Path("data"));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("\"mode\":\"window\",\"frames\":30", output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "the screenshot exists");
        var frame = Picture.Load(early);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        // Whether a sound device opens depends on the machine, so a missing one counts as a
        // failure only when this variable is set.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MENDLAND_TEST_HOME")))
        {
            // The test home's null sound device opens like a sound card.
            Assert.DoesNotContain("no audio device", error, StringComparison.Ordinal);
        }

        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.tmp.png"));
        // Raylib keeps the pixels in native memory that the garbage collector does not free, hence
        // the finally block that also runs when an assertion fails.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            // The game's world fills the window: one colour (the ground or the sky) covers much of
            // it, and the things standing in it make up the rest.
            var counts = new Dictionary<(int, int, int), int>();
            int samples = 0;
            // Every fourth pixel each way is enough: 540x960 gives 135 x 240 = 32400 samples.
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Each channel is cut to 16 steps so that slight shading does not count as a
                    // new colour: 200 and 207 both become 12, while 208 becomes 13.
                    var key = (c.R / 16, c.G / 16, c.B / 16);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    samples++;
                }
            }

            int dominant = counts.Values.Max();
            // Of 32400 samples the largest group must stay below 32238, so at least 163 samples
            // have to fall into other groups.
            Assert.True(dominant < samples * 0.995, "the picture is not one flat colour");
            Assert.True(counts.Count >= 12, $"the picture shows several things, {counts.Count} colour groups");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void WithoutASoundDevice_TheWindowRunsSilently_AndSaysSoOnce()
    {
        GameProcess.SkipWithoutDisplay();
        Skip.IfNot(OperatingSystem.IsLinux(), "the missing sound device is made with a sound configuration of the Linux sound system");

        // A home whose sound configuration names a sound card that does not exist.
        string home = _folder.Path("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");

        var (code, output, error) = RunGameWithHome(home, "--frames", "20", "--stats", "--data-dir", _folder.Path("data"));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("\"mode\":\"window\",\"frames\":20", output, StringComparison.Ordinal);
        Assert.Contains("\"diagnostics\":1", output, StringComparison.Ordinal);
        string said = "mendland: no audio device could be opened; the game runs without sound";
        Assert.Single(error.Split('\n'), line => line.Trim() == said);

        // That is all the console shows: the sound system's and the window library's own
        // complaints go to the diagnostics file, if anywhere.
        Assert.Equal([said], error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The --stats result must be the only line on standard output, so library messages printed
        // there would fail the test too.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The complaints kept off the console must still be recorded, so dropping them altogether
        // would not pass.
        Assert.Contains("AUDIO", File.ReadAllText(_folder.Path(Path.Combine("data", "diagnostics.log"))), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void EscapeLeavesTheWindowOpen_AndTheCloseButtonEndsTheRunCleanly_WithTheScreenshot()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string shot = _folder.Path("closed.png");
        string playing = _folder.Path("playing.png");

        // No --frames is given, so the run lasts until the test closes the window.
        using var game = StartGame("--screenshot", shot, "--screenshot-at", "30:" + playing, "--data-dir", _folder.Path("data"));
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = GameProcess.WaitForWindow(game);
            string id = window.ToString(System.Globalization.CultureInfo.InvariantCulture);

            // Sent once the game draws its frames, and read once its pause menu is up: the window stays open.
            GameProcess.WaitForFile(game, playing);
            GameProcess.Xdotool("key", "--window", id, "Escape");
            // Passing the game makes the wait fail as soon as the process ends, so an Escape that
            // closes it is reported at once instead of at the time limit.
            Wait.Until(() => GameProcess.Xdotool("getwindowname", id).Trim() == Mendland.Desktop.Hosting.WindowRunner.PausedTitle, "the pause menu after Esc", game);
            Assert.False(game.HasExited, "Esc does not close the window");

            Assert.True(X11Close.Send(window), "the close message was sent");
            Wait.ForExit(game, "the close button ends the run");
            // The message is built even when the check passes, and error.Result blocks until the
            // stream ends, so this must come after the wait for the exit.
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
            Assert.True(File.Exists(shot), "the screenshot is written on the way out");
        }
        finally
        {
            // A failed assertion above leaves the game open; after a normal close there is nothing
            // left to kill.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        _ = output.Result;
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWritten_NamesTheFileAskedFor_AndFailsTheRun()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string shot = _folder.Path("shot.png");

        // The folder below must be in place before frame 60 is pictured, because the write is
        // meant to fail on it.
        using var game = StartGame("--screenshot-at", "60:" + shot, "--data-dir", _folder.Path("data"));
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            // Once the run has begun, a folder that is not empty takes the picture's name.
            GameProcess.WaitForWindow(game);
            Directory.CreateDirectory(shot);
            File.WriteAllText(Path.Combine(shot, "keep"), "keep");
            Wait.ForExit(game, "the run ends at the failed screenshot");
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }

        _ = output.Result;
        // The game has to end by itself with code 1; a run that merely logged the failure and
        // exited with 0 would not pass.
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}: {error.Result}");
        Assert.Contains($"The screenshot could not be written to {shot}.", error.Result, StringComparison.Ordinal);
        // The user should see the path they gave, not an intermediate name, and no such
        // intermediate picture may stay behind.
        Assert.DoesNotContain(".tmp.png", error.Result, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.tmp.png"));
        // The folder in the way must keep its content: a failed write may not clear it to make
        // room.
        Assert.Equal("keep", File.ReadAllText(Path.Combine(shot, "keep")));
    }
}
