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

    private static void SkipWithoutDisplay() =>
        Skip.If(
            OperatingSystem.IsLinux()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display (DISPLAY and WAYLAND_DISPLAY are unset): the window test needs one, for example under xvfb-run");

    private Process StartGame(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };

        // The test script provides a home whose sound configuration is a null device.
        if (Environment.GetEnvironmentVariable("MENDLAND_TEST_HOME") is { Length: > 0 } home)
        {
            start.Environment["HOME"] = home;
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mendland.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }

    private (int Code, string Output, string Error) RunGame(params string[] args)
    {
        using var process = StartGame(args);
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
    public void TheWindow_OpensPortrait_RunsItsFrames_AndSavesAScreenshot()
    {
        SkipWithoutDisplay();
        string shot = Path.Combine(_folder, "shot.png");

        var (code, output, error) = RunGame("--frames", "30", "--screenshot", shot, "--stats", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("\"mode\":\"window\",\"frames\":30", output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "the screenshot exists");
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
    public void EscapeLeavesTheWindowOpen_AndTheCloseButtonEndsTheRunCleanly_WithTheScreenshot()
    {
        SkipWithoutDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the close message is an X11 one");
        Skip.If(FindTool("xdotool") is null, "xdotool is not installed: it finds the window and presses Esc");
        string shot = Path.Combine(_folder, "closed.png");

        using var game = StartGame("--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"));
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = WaitForWindow(game);
            Xdotool("key", "--window", window.ToString(System.Globalization.CultureInfo.InvariantCulture), "Escape");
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

    private static ulong WaitForWindow(Process game)
    {
        for (int attempt = 0; attempt < 150; attempt++)
        {
            Assert.False(game.HasExited, "the game is still running");
            string found = Xdotool("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Mendland$").Trim();
            if (ulong.TryParse(found.Split('\n')[0], out ulong id))
            {
                return id;
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException("the game's window did not appear");
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(FindTool("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private static string? FindTool(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
