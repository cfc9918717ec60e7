using System.Diagnostics;
using Raylib_cs;

namespace Mendland.Desktop.Tests.Window;

/// <summary>Starts the real executable in a window (under a display, Xvfb in CI) and looks at its screenshot.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mendland-window-" + Guid.NewGuid().ToString("N"));

    public WindowRunTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private Process StartGame(params string[] args) => GameProcess.Start(_folder, args);

    private (int Code, string Output, string Error) RunGame(params string[] args) => RunGameWithHome(null, args);

    private (int Code, string Output, string Error) RunGameWithHome(string? home, params string[] args)
    {
        using var process = GameProcess.Start(_folder, args, home);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within 90 s");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    [SkippableFact]
    public void TheWindow_OpensPortrait_RunsItsFrames_AndSavesAScreenshotOfAFrameAndOfTheLast()
    {
        GameProcess.SkipWithoutDisplay();
        string shot = Path.Combine(_folder, "shot.png");
        string early = Path.Combine(_folder, "early.png");

        var (code, output, error) = RunGame("--frames", "30", "--window", "540x960", "--screenshot-at", "10:" + early, "--screenshot", shot, "--stats", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("\"mode\":\"window\",\"frames\":30", output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "the screenshot exists");
        var frame = Picture.Load(early);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MENDLAND_TEST_HOME")))
        {
            // The test home's null sound device opens like a sound card.
            Assert.DoesNotContain("no audio device", error, StringComparison.Ordinal);
        }

        Assert.Empty(Directory.GetFiles(_folder, "*.tmp.png"));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            // The game's world fills the window: one colour (the ground or the sky) covers much of
            // it, and the things standing in it make up the rest.
            var counts = new Dictionary<(int, int, int), int>();
            int samples = 0;
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var key = (c.R / 16, c.G / 16, c.B / 16);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    samples++;
                }
            }

            int dominant = counts.Values.Max();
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
        string home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");

        var (code, output, error) = RunGameWithHome(home, "--frames", "20", "--stats", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("\"mode\":\"window\",\"frames\":20", output, StringComparison.Ordinal);
        Assert.Contains("\"diagnostics\":1", output, StringComparison.Ordinal);
        string said = "mendland: no audio device could be opened; the game runs without sound";
        Assert.Single(error.Split('\n'), line => line.Trim() == said);

        // That is all the console shows: the sound system's and the window library's own
        // complaints go to the diagnostics file, if anywhere.
        Assert.Equal([said], error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("AUDIO", File.ReadAllText(Path.Combine(_folder, "data", "diagnostics.log")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void EscapeLeavesTheWindowOpen_AndTheCloseButtonEndsTheRunCleanly_WithTheScreenshot()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string shot = Path.Combine(_folder, "closed.png");

        using var game = StartGame("--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"));
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = GameProcess.WaitForWindow(game);
            GameProcess.Xdotool("key", "--window", window.ToString(System.Globalization.CultureInfo.InvariantCulture), "Escape");
            Assert.False(game.WaitForExit(TimeSpan.FromSeconds(1.5)), "Esc does not close the window");

            Assert.True(X11Close.Send(window), "the close message was sent");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the close button ends the run");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
            Assert.True(File.Exists(shot), "the screenshot is written on the way out");
        }
        finally
        {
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
        string shot = Path.Combine(_folder, "shot.png");

        using var game = StartGame("--screenshot-at", "60:" + shot, "--data-dir", Path.Combine(_folder, "data"));
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            // Once the run has begun, a folder that is not empty takes the picture's name.
            GameProcess.WaitForWindow(game);
            Directory.CreateDirectory(shot);
            File.WriteAllText(Path.Combine(shot, "keep"), "keep");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the run ends at the failed screenshot");
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }

        _ = output.Result;
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}: {error.Result}");
        Assert.Contains($"The screenshot could not be written to {shot}.", error.Result, StringComparison.Ordinal);
        Assert.DoesNotContain(".tmp.png", error.Result, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp.png"));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(shot, "keep")));
    }
}
