using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mendland.Desktop.Hosting;
using Mendland.Engine.UI;
using Mendland.Game.Flow;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Clicks and key taps whose press and release both arrive between two frames, sent to the real
/// window with xdotool: each click on a toggle of the start menu flips it (the stored settings show
/// it), a tap of Escape opens the pause menu, and a click on its Quit ends the run by itself.
/// Where the buttons are comes from the same game run headless at the window's size.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class FastInputTests : IDisposable
{
    private readonly TempFolder _folder = new("fast");

    public FastInputTests()
    {
        Directory.CreateDirectory(_folder.Path("data"));
    }

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void FastClicksAndKeyTaps_AllLand_AndThePauseMenusQuitEndsTheRun()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string data = _folder.Path("data");
        string settings = Path.Combine(data, "settings.json");

        // Not a first run: the start menu waits with its toggles on screen.
        File.WriteAllText(settings, """{"Level": 2, "Money": 0, "FTUE": 1, "Vibrate": 1, "Sound": 1}""");
        string ready = _folder.Path("ready.png");
        using var game = GameProcess.Start(_folder.FullName, ["--data-dir", data, "--screenshot-at", $"90:{ready}"]);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = GameProcess.WaitForWindow(game);

            // Measured once the game has drawn: the window takes its size and place after it opens.
            GameProcess.WaitForFile(game, ready);
            var g = GameProcess.Geometry(window);
            Skip.If(
                g.X < 0 || g.Y < 0 || g.X + g.Width > g.ScreenWidth || g.Y + g.Height > g.ScreenHeight,
                $"the {g.Width}x{g.Height} window does not fit on the {g.ScreenWidth}x{g.ScreenHeight} screen (give Xvfb a screen of 1280x1024)");
            var (sound, vibrate, quit) = Targets(g.Width, g.Height);
            string id = window.ToString(CultureInfo.InvariantCulture);

            Click(id, sound);
            WaitForSetting(game, settings, "Sound", 0);
            Click(id, sound);
            WaitForSetting(game, settings, "Sound", 1);
            Click(id, vibrate);
            WaitForSetting(game, settings, "Vibrate", 0);

            GameProcess.Xdotool("key", "--window", id, "Escape");
            Wait.Until(() => GameProcess.Xdotool("getwindowname", id).Trim() == WindowRunner.PausedTitle, "the pause menu after Escape", game);
            Click(id, quit);
            Wait.ForExit(game, "Quit on the pause menu ends the run (so Escape opened it)");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }

        _ = output.Result;
    }

    private static void Click(string window, Vector2 at) =>
        GameProcess.Xdotool("mousemove", "--window", window, Whole(at.X), Whole(at.Y), "click", "1");

    private static string Whole(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The centres of the sound and vibration toggles and of the pause menu's Quit, in window units from the top-left.</summary>
    private static (Vector2 Sound, Vector2 Vibrate, Vector2 Quit) Targets(int width, int height)
    {
        using var model = new GameModel(width, height, seed: 1);
        model.Host.Services.Settings.SetInt(StoredKeys.FTUE, 1);
        model.Frames(90);
        var sound = Centre(model, "SoundButton");
        var vibrate = Centre(model, "VibrateButton");
        model.Host.SetPaused(true);
        return (sound, vibrate, Centre(model, "QuitButton"));
    }

    private static Vector2 Centre(GameModel model, string element)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        model.Host.FindObject(element)!.GetComponent<UIRect>()!.GetScreenCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, model.Height - centre.Y);
    }

    private static void WaitForSetting(System.Diagnostics.Process game, string path, string key, int value)
    {
        int? seen = null;
        Wait.Until(
            () =>
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(path));
                    seen = doc.RootElement.GetProperty(key).GetInt32();
                }
                catch (Exception e) when (e is IOException or JsonException)
                {
                    // The file is replaced atomically, but it may be between its old and new name.
                }

                return seen == value;
            },
            $"{key} {value} in the stored settings (a lost click leaves it as it was)",
            game);
    }
}
