namespace Mendland.Desktop.Launch;

/// <summary>
/// Tells whether a window can be opened. On Linux the native window library crashes the process
/// when there is no display server, so the program looks for one before it tries.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "mendland: the window needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set. "
        + "Run with --headless to play without a window (for tests and bots), "
        + "or start it under a display server (for example xvfb-run).";

    /// <param name="variable">Reads an environment variable (the process environment outside tests).</param>
    public static bool HasDisplay(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(variable("DISPLAY")) || !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));
    }
}
