using System.Diagnostics;
using System.Globalization;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// The real executable in a child process, for the tests that look at its window: starting it
/// with the test home's null sound device, finding its window, and driving the display with
/// xdotool.
/// </summary>
internal static class GameProcess
{
    /// <summary>True where a window can be opened: a display server is named in the environment (always true off Linux).</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True where xdotool can drive the display: an X11 display and the tool on the PATH.</summary>
    public static bool HasXdotool =>
        OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindTool("xdotool") is not null;

    public static void SkipWithoutDisplay() =>
        Skip.IfNot(HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset): the window test needs one, for example under xvfb-run");

    public static void SkipWithoutXdotool() =>
        Skip.IfNot(HasXdotool, "xdotool and an X11 display are needed to find the window and drive the pointer (the Debian package xdotool)");

    /// <summary>
    /// Starts <c>mendland</c> with <paramref name="args"/>, its output redirected, in
    /// <paramref name="workingFolder"/>, with <paramref name="home"/> as its HOME (null: the test
    /// script's test home, when it gives one).
    /// </summary>
    public static Process Start(string workingFolder, IEnumerable<string> args, string? home = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder,
        };

        // The test script provides a home whose sound configuration is a null device.
        home ??= Environment.GetEnvironmentVariable("MENDLAND_TEST_HOME") is { Length: > 0 } testHome ? testHome : null;
        if (home is not null)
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

    /// <summary>The X11 id of the game's window, once it is there.</summary>
    public static ulong WaitForWindow(Process game)
    {
        ulong id = 0;
        // --all: both the process and the name must match (by default either would do, and a
        // game of another test running at the same time would be found).
        Wait.Until(
            () => ulong.TryParse(Xdotool("search", "--all", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Mendland").Split('\n')[0].Trim(), out id),
            "the game's window",
            game);
        return id;
    }

    /// <summary>
    /// Waits for a file the game writes to be there, and a PNG to be whole up to its end chunk (the
    /// game writes a picture under another name and renames it, but a half-written file is never
    /// taken for the picture); fails when the game ends first or the time is up.
    /// </summary>
    public static void WaitForFile(Process game, string path) =>
        Wait.Until(() => IsWhole(path), Path.GetFileName(path), game);

    private static bool IsWhole(string path)
    {
        // The last chunk of a PNG: its length (0), "IEND" and its checksum.
        ReadOnlySpan<byte> end = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return File.Exists(path);
        }

        try
        {
            return File.ReadAllBytes(path).AsSpan().EndsWith(end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The window's place on the screen and its size, and the size of the screen.</summary>
    public static (int X, int Y, int Width, int Height, int ScreenWidth, int ScreenHeight) Geometry(ulong window)
    {
        string text = Xdotool("getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture));
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        string[] screen = Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"],
            int.Parse(screen[0], CultureInfo.InvariantCulture), int.Parse(screen[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Runs xdotool and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(FindTool("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = error.Result;
        return text;
    }

    /// <summary>Ends a game that is still running (a failed test) and its children.</summary>
    public static void KillIfRunning(Process game)
    {
        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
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
