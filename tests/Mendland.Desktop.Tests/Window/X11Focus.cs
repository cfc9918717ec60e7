using System.Runtime.InteropServices;

namespace Mendland.Desktop.Tests.Window;

/// <summary>Moves the X11 input focus onto a window or away from every window, as clicking elsewhere does.</summary>
internal static partial class X11Focus
{
    private const ulong NoWindow = 0;
    private const int RevertToNone = 0;
    private const ulong CurrentTime = 0;

    /// <summary>Gives <paramref name="window"/> the focus; false when the display refused (the window is not shown yet).</summary>
    public static bool Set(ulong window) => SetFocus(window);

    /// <summary>Takes the focus from every window.</summary>
    public static bool Away() => SetFocus(NoWindow);

    private static bool SetFocus(ulong window)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            return false;
        }

        try
        {
            // A window not yet shown refuses the focus with an error.
            int mark = X11Errors.Watch();
            _ = XSetInputFocus(display, window, RevertToNone, CurrentTime);
            _ = XSync(display, 0);
            return !X11Errors.Since(mark);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
