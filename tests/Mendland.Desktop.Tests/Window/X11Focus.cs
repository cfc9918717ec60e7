using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mendland.Desktop.Tests.Window;

/// <summary>Moves the X11 input focus onto a window or away from every window, as clicking elsewhere does.</summary>
internal static partial class X11Focus
{
    private const ulong NoWindow = 0;
    private const int RevertToNone = 0;
    private const ulong CurrentTime = 0;

    private static int s_errors;

    /// <summary>Gives <paramref name="window"/> the focus; false when the display refused (the window is not shown yet).</summary>
    public static bool Set(ulong window) => SetFocus(window);

    /// <summary>Takes the focus from every window.</summary>
    public static bool Away() => SetFocus(NoWindow);

    private static unsafe bool SetFocus(ulong window)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            return false;
        }

        try
        {
            // The library's own handler ends the process on an error (a window not yet shown):
            // count the errors instead.
            _ = XSetErrorHandler(&CountError);
            int before = Volatile.Read(ref s_errors);
            _ = XSetInputFocus(display, window, RevertToNone, CurrentTime);
            _ = XSync(display, 0);
            return Volatile.Read(ref s_errors) == before;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(nint display, nint error)
    {
        Interlocked.Increment(ref s_errors);
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
