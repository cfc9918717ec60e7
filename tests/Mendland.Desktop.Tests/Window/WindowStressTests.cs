using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Mendland.Desktop.Hosting;
using Xunit.Abstractions;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// The real window shaken as a desktop does: resized to one pixel, to far more than the screen and
/// back, unmapped and mapped, the focus taken away and given back many times (each time away pauses
/// the game, and Esc resumes it from its pause menu). The game must not crash, must show its whole
/// layout afterwards, and must connect the attribution service once per resume, no more.
/// </summary>
[Collection(FocusAlone)]
public sealed class WindowStressTests : IDisposable
{
    /// <summary>
    /// Taking the display's focus away pauses every game window on it, so this runs after the
    /// other tests, alone.
    /// </summary>
    public const string FocusAlone = "The display's focus, alone";

    private const int FocusCycles = 12;

    private readonly TempFolder _folder = new("stress");
    private readonly ITestOutputHelper _output;

    public WindowStressTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void ResizesUnmapsAndFocusChanges_LeaveTheGameRunning_WithItsLayoutWhole_AndOneConnectPerResume()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string data = _folder.Path("data");
        string events = Path.Combine(data, "events.ndjson");
        string shot = _folder.Path("after.png");

        string settled = _folder.Path("settled.png");

        // Frame 150 is 2.5 s into play, when the screen has slid into its resting layout: the
        // shaking starts then, and the picture at the end must show that layout again.
        using var game = GameProcess.Start(_folder.FullName, ["--data-dir", data, "--screenshot-at", "150:" + settled, "--screenshot", shot]);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = GameProcess.WaitForWindow(game);
            string id = window.ToString(CultureInfo.InvariantCulture);
            WaitFor(game, () => X11Focus.Set(window), "the window to take the focus");
            if (Title(id) == WindowRunner.PausedTitle)
            {
                // It was opened without the focus and paused at once.
                GameProcess.Xdotool("key", "Escape");
            }

            WaitFor(game, () => Connects(events) >= 1, "the first attribution connect");
            GameProcess.WaitForFile(game, settled);
            WaitFor(game, () => Title(id) == WindowRunner.Title, "the window to be in play");
            int connects = Connects(events);
            int resumes = 0;

            foreach (var (w, h) in new[] { (1, 1), (3000, 3000), (1, 1), (540, 960) })
            {
                GameProcess.Xdotool("windowsize", id, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                WaitFor(game, () => GameProcess.Geometry(window) is var g && g.Width == w && g.Height == h, $"the window to be {w}x{h}");
            }

            // Unmapped, the window loses the focus; mapped again it waits paused for it.
            GameProcess.Xdotool("windowunmap", "--sync", id);
            WaitFor(game, () => Title(id) == WindowRunner.PausedTitle, "the unmapped window to pause");
            GameProcess.Xdotool("windowmap", "--sync", id);
            Resume(game, window, id, events, connects + ++resumes);

            for (int i = 0; i < FocusCycles; i++)
            {
                Assert.True(X11Focus.Away(), "the focus was taken away");
                WaitFor(game, () => Title(id) == WindowRunner.PausedTitle, $"pause {i + 1}");
                Resume(game, window, id, events, connects + ++resumes);
            }

            Assert.True(X11Close.Send(window), "the close message was sent");
            Wait.ForExit(game, "the close button ends the run");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
            Assert.Equal(connects + resumes, Connects(events));
            Assert.DoesNotContain("failed", error.Result, StringComparison.Ordinal);
        }
        finally
        {
            GameProcess.KillIfRunning(game);
        }

        _ = output.Result;

        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        using var model = new GameModel(picture.Width, picture.Height, seed: 1);
        model.Frames(300);
        var screen = model.Screen();
        try
        {
            DragRunTests.CheckBackdrop(picture, screen, model.Item("MoneyPanel"), "money panel");
            DragRunTests.CheckBackdrop(picture, screen, model.Item("ProgressBack"), "progress bar");
        }
        catch
        {
            // The picture stays for a look at what the window showed.
            _output.WriteLine($"the window's last picture is kept in {_folder.Keep()}");
            throw;
        }
    }

    private static void Resume(Process game, ulong window, string id, string events, int expectedConnects)
    {
        WaitFor(game, () => X11Focus.Set(window), "the focus to be given back");
        GameProcess.Xdotool("key", "Escape");
        WaitFor(game, () => Title(id) == WindowRunner.Title, "the resume");
        WaitFor(game, () => Connects(events) >= expectedConnects, $"connect {expectedConnects}");
        Assert.Equal(expectedConnects, Connects(events));
    }

    private static string Title(string id) => GameProcess.Xdotool("getwindowname", id).Trim();

    private static int Connects(string events)
    {
        if (!File.Exists(events))
        {
            return 0;
        }

        int count = 0;
        foreach (string line in File.ReadAllLines(events))
        {
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("sdk").GetString() == "attribution" && e.GetProperty("event").GetString() == "connect")
            {
                count++;
            }
        }

        return count;
    }

    private static void WaitFor(Process game, Func<bool> condition, string what) => Wait.Until(condition, what, game);
}

/// <summary>The tests that move the display's focus run by themselves, after all the others.</summary>
[CollectionDefinition(WindowStressTests.FocusAlone, DisableParallelization = true)]
public sealed class FocusAloneCollection
{
}
