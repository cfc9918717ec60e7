using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The monitors the window can be placed on, each as its work area: the monitor less the panels
/// and task bars of the desktop. The window library knows the monitors but not their work areas,
/// so those come from the desktop itself where it says them (the window manager's work area on
/// X11, the system's on Windows), and are the whole monitors elsewhere.
/// </summary>
internal static partial class DesktopScreens
{
    /// <summary>Room kept above the window's drawing area for a window manager's title bar, in pixels.</summary>
    public const int TitleBarAllowance = 40;

    /// <summary>The work areas of the monitors, in the window library's order (at least one), and whether a desktop frames the window.</summary>
    /// <returns>The areas, the index of the monitor the window is on, and the room to keep for a title bar.</returns>
    public static (ScreenRect[] Areas, int Current, int TitleBar) Read()
    {
        int count = Math.Max(0, Raylib.GetMonitorCount());
        var areas = new List<ScreenRect>(Math.Max(count, 1));
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (!monitor.IsEmpty)
            {
                areas.Add(monitor);
            }
        }

        if (areas.Count == 0)
        {
            // No monitor reported: the window's own size is the only screen known.
            areas.Add(new ScreenRect(0, 0, Math.Max(Raylib.GetScreenWidth(), 1), Math.Max(Raylib.GetScreenHeight(), 1)));
        }

        var desktop = DesktopWorkArea();
        int titleBar = desktop is null && OperatingSystem.IsLinux() ? 0 : TitleBarAllowance;
        if (desktop is { } work)
        {
            for (int i = 0; i < areas.Count; i++)
            {
                var inside = areas[i].Intersect(work);
                if (!inside.IsEmpty)
                {
                    areas[i] = inside;
                }
            }
        }

        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, areas.Count - 1);
        return ([.. areas], current, titleBar);
    }

    /// <summary>The desktop's work area where the desktop says it; null where it does not (no window manager, Wayland, macOS).</summary>
    private static ScreenRect? DesktopWorkArea()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return WindowsWorkArea();
            }

            if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return X11WorkArea();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The desktop library is missing: place by the monitors alone.
        }

        return null;
    }

    private static ScreenRect? WindowsWorkArea()
    {
        const uint getWorkArea = 0x0030;
        var rect = default(Win32Rect);
        return SystemParametersInfoW(getWorkArea, 0, ref rect, 0) != 0 && rect.Right > rect.Left && rect.Bottom > rect.Top
            ? new ScreenRect(rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top)
            : null;
    }

    // The window manager publishes the work area of the current desktop as _NET_WORKAREA on the
    // root window: four numbers (x, y, width, height) a desktop. Without a window manager there is none.
    private static unsafe ScreenRect? X11WorkArea()
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }

        try
        {
            nuint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0)
            {
                return null;
            }

            const nuint cardinal = 6;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, cardinal, out _, out int format, out nuint items, out _, out nint data);
            try
            {
                if (status != 0 || data == 0 || format != 32 || items < 4)
                {
                    return null;
                }

                // Items of format 32 come as C longs.
                var values = new ReadOnlySpan<nint>((void*)data, 4);
                var area = new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                return area.IsEmpty ? null : area;
            }
            finally
            {
                if (data != 0)
                {
                    _ = XFree(data);
                }
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Win32Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport("user32.dll")]
    private static partial int SystemParametersInfoW(uint action, uint param, ref Win32Rect rect, uint winIni);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
