using Mendland.Desktop.Input;
using Mendland.Desktop.Launch;
using Mendland.Engine.Services;
using Raylib_cs;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The window as a thing on the desktop: where it opens, full screen on F11 or Alt+Enter, and the
/// placement it leaves behind for the next start. The window opens hidden; <see cref="Show"/> puts
/// it where it belongs before anyone sees it: at the placement stored when it last closed, kept on
/// a visible screen; on the very first start at a portrait size that fits the monitor; with
/// <c>--window</c> at exactly the size asked for, centred. Full screen covers the monitor without
/// changing its video mode (a borderless window), so switching is instant and leaves the desktop
/// as it was.
/// </summary>
internal sealed class WindowFrame
{
    /// <summary>The smallest window, a third of the portrait reference window each way.</summary>
    public const int MinWidth = WindowRunner.DefaultWidth / 3;

    /// <summary>The smallest window's height.</summary>
    public const int MinHeight = WindowRunner.DefaultHeight / 3;

    private readonly ISettingsStore _settings;
    private WindowPlacement _windowed;
    private bool _altDown;
    private bool _enterTaken;

    private WindowFrame(ISettingsStore settings, WindowPlacement windowed)
    {
        _settings = settings;
        _windowed = windowed;
    }

    /// <summary>The size to open the hidden window at, before the monitors can be asked.</summary>
    public static (int Width, int Height) OpeningSize(LaunchOptions options, ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.WindowSize is { } asked)
        {
            return asked;
        }

        return WindowPlacementStore.Load(settings) is { } stored
            ? (Math.Max(stored.Width, MinWidth), Math.Max(stored.Height, MinHeight))
            : (WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
    }

    /// <summary>
    /// The size to open the hidden window at, read from the settings file of the data folder before
    /// the game's session exists (it is made on another thread meanwhile). The file is only read:
    /// a broken one gives the first start's size here, and the session's own store reports it and
    /// keeps it aside. <see cref="Show"/> then places the window by the session's settings.
    /// </summary>
    public static (int Width, int Height) OpeningSize(LaunchOptions options, string folder)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        if (options.WindowSize is { } asked)
        {
            return asked;
        }

        if (!File.Exists(Path.Combine(folder, FileSettingsStore.FileName)))
        {
            return (WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        }

        try
        {
            return OpeningSize(options, new FileSettingsStore(folder, DiagnosticsLog.InMemory(), readOnly: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        }
    }

    /// <summary>Places the open, hidden window, shows it, and goes full screen when it was full screen last time.</summary>
    public static WindowFrame Show(LaunchOptions options, ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        var (areas, current, titleBar) = DesktopScreens.Read();
        var stored = WindowPlacementStore.Load(settings);
        WindowPlacement placement;
        if (options.WindowSize is { } asked)
        {
            // The size asked for wins, even beyond the screen; only the corner is kept on it.
            var area = areas[current];
            int x = Math.Max(area.X, area.X + ((area.Width - asked.Width) / 2));
            int y = Math.Max(area.Y + titleBar, area.Y + titleBar + ((area.Height - titleBar - asked.Height) / 2));
            placement = new WindowPlacement(x, y, asked.Width, asked.Height, Fullscreen: false);
        }
        else if (stored is not null)
        {
            placement = stored.FitTo(areas, current, titleBar, MinWidth, MinHeight);
        }
        else
        {
            placement = WindowPlacement.FirstStart(areas[current], titleBar, MinWidth, MinHeight);
        }

        Raylib.SetWindowMinSize(Math.Min(placement.Width, MinWidth), Math.Min(placement.Height, MinHeight));
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // Take the window system's answer to the new size now, so the first frame is drawn at it.
        Raylib.PollInputEvents();
        var frame = new WindowFrame(settings, placement with { Fullscreen = false });
        if (placement.Fullscreen)
        {
            frame.ToggleFullscreen();
        }

        return frame;
    }

    /// <summary>True while the window covers its monitor.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Once a frame: F11 or Alt+Enter switch full screen, and the window's place is noted while it
    /// is a plain window, so that the one stored at the close is the last the player saw. The keys
    /// come from this frame's recorded <paramref name="events"/> where the window library's events
    /// are recorded (so that a quick tap between two frames counts), else from its once-a-frame
    /// state. The window's own key presses are taken out of the events, so that the game never
    /// sees the Enter of an Alt+Enter.
    /// </summary>
    public void Update(List<RawInputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (NativeInputEvents.IsInstalled)
        {
            TakeWindowKeys(events);
        }
        else
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            {
                ToggleFullscreen();
            }
        }

        NoteWindowed();
    }

    private void TakeWindowKeys(List<RawInputEvent> events)
    {
        int kept = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool take = false;
            if (e.Kind == RawInputKind.Key)
            {
                var key = (KeyboardKey)e.Code;
                if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt)
                {
                    _altDown = e.Down;
                }
                else if (key == KeyboardKey.F11)
                {
                    take = true;
                    if (e.Down)
                    {
                        ToggleFullscreen();
                    }
                }
                else if (key == KeyboardKey.Enter && ((e.Down && _altDown) || (!e.Down && _enterTaken)))
                {
                    take = true;
                    _enterTaken = e.Down;
                    if (e.Down)
                    {
                        ToggleFullscreen();
                    }
                }
            }

            if (!take)
            {
                events[kept++] = e;
            }
        }

        events.RemoveRange(kept, events.Count - kept);
    }

    /// <summary>Stores the window's placement for the next start.</summary>
    public void Store()
    {
        NoteWindowed();
        WindowPlacementStore.Save(_settings, _windowed with { Fullscreen = IsFullscreen });
    }

    private void ToggleFullscreen()
    {
        NoteWindowed();
        Raylib.ToggleBorderlessWindowed();
    }

    private void NoteWindowed()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, width, height, Fullscreen: false);
        }
    }
}
