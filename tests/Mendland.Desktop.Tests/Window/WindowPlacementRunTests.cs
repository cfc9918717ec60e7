using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// The real window on the display: the first start's size, the stored placement coming back on the
/// screen, and F11 going full screen and being remembered. A full-screen window covers the whole
/// display, so these run alone.
/// </summary>
[Collection(WholeScreen.Name)]
public sealed class WindowPlacementRunTests : IDisposable
{
    private readonly TempFolder _folder = new("placement");

    private string Data => _folder.Path("data");

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void TheFirstWindow_IsPortraitAndFitsTheScreen_AndAStoredOneOffTheScreen_ComesBackOnIt()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();

        var first = RunUntilWindow(_ => { });
        Assert.True(first.Height > first.Width, $"portrait: {first}");
        Assert.InRange(first.Height, (int)(first.ScreenHeight * 0.80), (int)(first.ScreenHeight * 0.86) + 1);
        AssertOnScreen(first);
        var stored = Stored();
        Assert.Equal((first.Width, first.Height), (stored["WindowWidth"], stored["WindowHeight"]));

        // Far off the screen's corner and wider than it, as if the window was left on a monitor since unplugged.
        WriteSettings(new Dictionary<string, int>
        {
            ["Level"] = 3, ["WindowX"] = 9000, ["WindowY"] = -4000, ["WindowWidth"] = 5000, ["WindowHeight"] = 400, ["WindowFullscreen"] = 0,
        });
        var back = RunUntilWindow(_ => { });
        AssertOnScreen(back);
        Assert.Equal(back.ScreenWidth, back.Width);
        Assert.Equal(400, back.Height);
        stored = Stored();
        Assert.Equal(3, stored["Level"]);
        Assert.True(stored["WindowX"] >= 0 && stored["WindowX"] + stored["WindowWidth"] <= back.ScreenWidth, "the stored window lies on the screen");
    }

    [SkippableFact]
    public void F11_GoesFullScreen_WhichTheNextStartRestores_AndWindowedAgainTheWindowHasItsSize()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        WriteSettings(new Dictionary<string, int> { ["WindowX"] = 50, ["WindowY"] = 60, ["WindowWidth"] = 450, ["WindowHeight"] = 700 });

        // A press and a release apart, as a player's finger makes them: the window switches on the press.
        var full = RunUntilWindow(window =>
        {
            GameProcess.Xdotool("keydown", "--window", window, "F11");
            Wait.Until(() => GameProcess.Geometry(ulong.Parse(window, CultureInfo.InvariantCulture)) is var g && (g.Width, g.Height) == (g.ScreenWidth, g.ScreenHeight), "the window full screen after F11");
            GameProcess.Xdotool("keyup", "--window", window, "F11");
        });
        Assert.Equal((full.ScreenWidth, full.ScreenHeight), (full.Width, full.Height));
        var stored = Stored();
        Assert.Equal(1, stored["WindowFullscreen"]);
        Assert.Equal((450, 700), (stored["WindowWidth"], stored["WindowHeight"]));

        var again = RunUntilWindow(window =>
        {
            var g = GameProcess.Geometry(ulong.Parse(window, CultureInfo.InvariantCulture));
            Assert.Equal((g.ScreenWidth, g.ScreenHeight), (g.Width, g.Height));
            GameProcess.Xdotool("keydown", "--window", window, "F11");
            Wait.Until(() => GameProcess.Geometry(ulong.Parse(window, CultureInfo.InvariantCulture)) is var g && (g.Width, g.Height) == (450, 700), "the window at its size again after F11");
            GameProcess.Xdotool("keyup", "--window", window, "F11");
        });
        Assert.Equal((450, 700), (again.Width, again.Height));
        Assert.Equal(0, Stored()["WindowFullscreen"]);
    }

    private static void AssertOnScreen((int X, int Y, int Width, int Height, int ScreenWidth, int ScreenHeight) g) =>
        Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.Width <= g.ScreenWidth && g.Y + g.Height <= g.ScreenHeight, $"the window {g} lies on the screen");

    /// <summary>Starts the game, waits for its window, does <paramref name="act"/>, and closes it; returns the window's last geometry.</summary>
    private (int X, int Y, int Width, int Height, int ScreenWidth, int ScreenHeight) RunUntilWindow(Action<string> act)
    {
        string drawn = _folder.Path("drawn.png");
        File.Delete(drawn);
        using Process game = GameProcess.Start(_folder.FullName, ["--data-dir", Data, "--screenshot-at", "5:" + drawn]);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            // Acted on once the window is placed and its frames run.
            ulong window = GameProcess.WaitForWindow(game);
            GameProcess.WaitForFile(game, drawn);
            act(window.ToString(CultureInfo.InvariantCulture));
            var g = GameProcess.Geometry(window);
            Assert.True(X11Close.Send(window), "the close message was sent");
            Wait.ForExit(game, "the close button ends the run");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
            _ = output.Result;
            return g;
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }
    }

    private void WriteSettings(Dictionary<string, int> values)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "settings.json"), JsonSerializer.Serialize(values));
    }

    private Dictionary<string, int> Stored() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(Data, "settings.json")))!;
}
