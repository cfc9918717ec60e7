using System.Diagnostics;
using System.Numerics;
using Mendland.Desktop.Input;
using Mendland.Desktop.Audio;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Mendland.Engine.Input;
using Raylib_cs;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// Runs the game in a window in real time: each frame takes its time from the clock (the host
/// clamps a stall), then the scene is drawn. The window closes from its close button (or the pause
/// menu's Quit): Esc is the game's pause key, and nothing is bound to F12 (the window library saves
/// a screenshot into the working folder on that key, which cannot be turned off). Losing the focus
/// or being minimised pauses the game, which shows its pause menu; the sounds hold while the game is
/// paused, whatever paused it. Mouse buttons and keys are taken in the order they happened where
/// <see cref="NativeInputEvents"/> can reach the window library's events, else from its once-a-frame
/// state; the gamepad is read once a frame. F11 and Alt+Enter switch full screen, and the window
/// comes back where it was left (<see cref="WindowFrame"/>). While live play is away from the player
/// (no focus, minimised) the window draws only a few pictures a second (<see cref="PausedRedraw"/>);
/// a focused window, its pause menu included, draws every frame. The title says when the game is
/// paused.
/// </summary>
internal static class WindowRunner
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Mendland";
    public const string PausedTitle = "Mendland (paused)";

    /// <summary>Runs until the window is closed, <see cref="LaunchOptions.Frames"/> frames were drawn, or the game asks to quit.</summary>
    /// <returns>The number of frames drawn.</returns>
    /// <exception cref="IOException">The screenshot could not be written.</exception>
    /// <param name="session">The game.</param>
    /// <param name="host">The game's host, which the renderer draws.</param>
    /// <param name="options">The window's size, the frame limit and the screenshots.</param>
    /// <param name="figures">Times the frames and the drawing for the run's figures, when given.</param>
    /// <param name="feed">What moves the game on each turn; null plays live from the mouse, the keys, the window's focus and the clock.</param>
    /// <param name="window">The window opened for this run with <see cref="Open"/> (it is closed at the end), or null to open one now.</param>
    /// <param name="firstPictureShown">Called once, on this thread, when the first picture has been handed to the screen.</param>
    public static long Run(IGameSession session, Host host, LaunchOptions options, RunFigures? figures = null, IWindowFeed? feed = null, HiddenWindow? window = null, Action? firstPictureShown = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);

        using var opened = window ?? Open(options, WindowFrame.OpeningSize(options, host.Services.Settings));
        LibraryLog.Attach(host.Services.Diagnostics);

        // Before the window is shown and its first events are read: Esc would close it otherwise.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply(opened.Prepared.IconPixels());
        var frame = WindowFrame.Show(options, host.Services.Settings);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);

        using var fonts = FontLibrary.LoadDefault(opened.Prepared.TakeFonts());
        using var renderer = new Renderer(host, fonts, opened.Target);
        using var audio = AudioOutput.Open(message => host.Services.Diagnostics.Report(message), opened.Prepared.TakeAudio());
        var sounds = new SoundPlayer(audio);
        using var haptics = new HapticOutput(host.Services.Haptics, renderer.Nudge);
        if (NativeInputEvents.TryInstall(opened.Prepared.InputFunctions()) is { } why)
        {
            host.Services.Diagnostics.Report("Mouse buttons and keys are read once a frame: " + why + ".");
        }

        try
        {
            long frames = Loop(session, host, options, renderer, sounds, frame, figures, feed ?? new LiveFeed(session, figures), firstPictureShown);
            figures?.CountFontRasterisations(fonts.Rasterisations);
            figures?.CountTriangles(renderer.LastList.TriangleCount);
            return frames;
        }
        finally
        {
            frame.Store();
            NativeInputEvents.Uninstall();
            sounds.StopAll();
        }
    }

    /// <summary>
    /// Opens the window, hidden, at the given size (the window library's own set-up, the longest
    /// step of a start: the game's session may be made on another thread meanwhile). The libraries'
    /// lines wait for the run's diagnostics log until <see cref="Run"/> attaches it.
    /// </summary>
    /// <exception cref="GraphicsUnavailableException">The window could not be opened.</exception>
    /// <param name="options">The window's options.</param>
    /// <param name="size">Its opening size.</param>
    /// <param name="prepared">What the run needs that takes no window call, made meanwhile; null makes it now, on a thread started here.</param>
    public static HiddenWindow Open(LaunchOptions options, (int Width, int Height) size, WindowPreparation? prepared = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        LibraryLog.Install(null, options.Verbose);
        var window = new HiddenWindow(prepared ?? new WindowPreparation(size));
        window.Prepared.Start();
        window.Prepared.LogRouted();

        // Hidden until it is placed: the monitors can be asked only once the window library is up.
        // The window has no multisampling of its own: the pictures are drawn into the run's
        // multisampled framebuffer, made and resolved once here while the session may be made.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(size.Width, size.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            window.Abandon();
            LibraryLog.Uninstall();
            throw new GraphicsUnavailableException("The window could not be opened.");
        }

        window.Target.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return window;
    }

    /// <summary>
    /// The open window of a run, not yet shown, with what was made for it while it opened;
    /// disposing it closes it (once), and lets go of what the run did not take.
    /// </summary>
    internal sealed class HiddenWindow(WindowPreparation prepared) : IDisposable
    {
        private bool _closed;

        /// <summary>What was made for the run while the window opened.</summary>
        public WindowPreparation Prepared { get; } = prepared;

        /// <summary>The multisampled framebuffer the run's pictures are drawn into (released before the window closes).</summary>
        public MultisampleTarget Target { get; } = new();

        public void Dispose()
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            Prepared.Abandon();
            Target.Dispose();
            Raylib.CloseWindow();
            LibraryLog.Uninstall();
        }

        /// <summary>Lets go of what was made for the window and not taken.</summary>
        internal void Abandon() => Prepared.Abandon();
    }

    private static long Loop(IGameSession session, Host host, LaunchOptions options, Renderer renderer, SoundPlayer sounds, WindowFrame frame, RunFigures? figures, IWindowFeed feed, Action? firstPictureShown)
    {
        var events = new List<RawInputEvent>();
        var awayRedraw = new PausedRedraw();
        bool live = feed is LiveFeed;
        bool titledPaused = false;
        long frames = 0;
        bool screenshotTaken = false;
        while (!Raylib.WindowShouldClose())
        {
            // Away from the player the live game is paused: between its few pictures a second the
            // loop only waits and polls the window's events, so a game left in the background costs
            // little. The events of the turns left out are read in the next turn that draws.
            bool away = live && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());
            if (!awayRedraw.ShouldDraw(away, Raylib.IsWindowResized(), Stopwatch.GetElapsedTime(0, Stopwatch.GetTimestamp()).TotalSeconds))
            {
                // A plain sleep: the window library's own wait spins for the last part of it.
                Thread.Sleep(TimeSpan.FromSeconds(PausedRedraw.PollSeconds));
                Raylib.PollInputEvents();
                continue;
            }

            events.Clear();
            NativeInputEvents.Drain(events);
            frame.Update(events);
            double? advanced = feed.Advance(events);
            double dt = advanced ?? 0;
            FollowPause(session, sounds);
            if (session.IsPaused != titledPaused)
            {
                titledPaused = session.IsPaused;
                Raylib.SetWindowTitle(titledPaused ? PausedTitle : Title);
            }

            sounds.Update(host);
            renderer.Nudge.Advance(dt);

            frames++;
            bool last = (options.Frames is int limit && frames >= limit) || session.QuitRequested || advanced is null;
            figures?.BeginDraw();
            Raylib.BeginDrawing();
            renderer.Draw();
            figures?.EndDraw();
            if (options.ScreenshotAt is { } at && frames == at.Frame)
            {
                ScreenCapture.SavePng(at.Path);
            }

            if (last && options.ScreenshotPath is { } path)
            {
                ScreenCapture.SavePng(path);
                screenshotTaken = true;
            }

            Raylib.EndDrawing();
            figures?.EndPicture();
            if (frames == 1)
            {
                firstPictureShown?.Invoke();
            }

            if (last)
            {
                break;
            }
        }

        // Closed from the window: draw the scene once more for the picture.
        if (options.ScreenshotPath is { } shot && !screenshotTaken)
        {
            Raylib.BeginDrawing();
            renderer.Draw();
            ScreenCapture.SavePng(shot);
            Raylib.EndDrawing();
        }

        return frames;
    }

    /// <summary>Holds the sounds where they are while the game is paused and lets them play on when it resumes.</summary>
    internal static void FollowPause(IGameSession session, SoundPlayer sounds)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(sounds);
        if (sounds.IsPaused != session.IsPaused)
        {
            sounds.SetPaused(session.IsPaused);
        }
    }

    /// <summary>
    /// Plays live: the mouse and the keys while the window has the focus (a drag and held keys are
    /// let go when it loses it), the window going away as the game's pause, and the time since the
    /// last turn from the clock, in whole 100 ns ticks, so that a recording hands its replay the
    /// very same frame time. While paused the host runs its paused frame: the menu takes input, the
    /// game stands still. Paused frames are not timed into the run's figures.
    /// </summary>
    private sealed class LiveFeed(IGameSession session, RunFigures? figures) : IWindowFeed
    {
        private readonly PointerMapper _pointer = new(session.Pointer);
        private readonly KeyMapper _keys = new(session.Keys);
        private readonly PauseTracker _pause = new(() => session.SetPaused(true));
        private readonly List<PointerEdge> _edges = [];
        private long _previous = Stopwatch.GetTimestamp();

        public double? Advance(List<RawInputEvent> events)
        {
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused)
            {
                ReadInput(events, _edges, _pointer, _keys);
            }
            else
            {
                _pointer.Cancel();
                _keys.ReleaseAll();
            }

            _pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            long now = Stopwatch.GetTimestamp();
            double dt = Stopwatch.GetElapsedTime(_previous, now).Ticks / (double)TimeSpan.TicksPerSecond;
            _previous = now;
            if (session.IsPaused)
            {
                session.Frame(dt);
            }
            else
            {
                RunFigures.Frame(figures, session, dt);
            }

            return dt;
        }
    }

    /// <summary>
    /// Hands this frame's input to the mappers: the recorded button and key events in their order
    /// (or, without them, the once-a-frame state with the library's queue of key presses), then the
    /// gamepad.
    /// </summary>
    private static void ReadInput(List<RawInputEvent> events, List<PointerEdge> edges, PointerMapper pointer, KeyMapper keys)
    {
        edges.Clear();
        foreach (var e in events)
        {
            if (e.Kind == RawInputKind.MouseButton && e.Code == (int)MouseButton.Left)
            {
                edges.Add(new PointerEdge(e.Down, e.Position));
            }
            else if (e.Kind == RawInputKind.Key)
            {
                keys.Set(KeyMapper.Map(e.Code), e.Down);
            }
        }

        pointer.Update(ReadMouse(), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(edges), Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), PixelsPerWindowUnit());
        if (!NativeInputEvents.IsInstalled)
        {
            // A key pressed and released between two frames is in the queue but no longer down.
            for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            {
                var key = KeyMapper.Map(code);
                keys.Set(key, true);
                keys.Set(key, Raylib.IsKeyDown((KeyboardKey)code));
            }

            foreach (var (code, key) in KeyMapper.Keys)
            {
                keys.Set(key, Raylib.IsKeyDown(code));
            }
        }

        const int pad = 0;
        bool available = Raylib.IsGamepadAvailable(pad);
        keys.Set(Key.GamepadA, available && Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
        keys.Set(Key.GamepadStart, available && Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        keys.Stick(available ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) : Vector2.Zero);
    }

    private static MouseState ReadMouse() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left));

    // The mouse is reported in window units; on a high-density screen the framebuffer has more pixels.
    private static Vector2 PixelsPerWindowUnit()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        return w > 0 && h > 0 ? new Vector2((float)Raylib.GetRenderWidth() / w, (float)Raylib.GetRenderHeight() / h) : Vector2.One;
    }

    /// <summary>The engine's pointer as the mapper's sink.</summary>
    internal sealed class HostPointer(PointerInput pointer) : IPointerSink
    {
        public void SetScreenSize(int width, int height) => pointer.SetScreenSize(width, height);

        public void Press(Vector2 position) => pointer.Press(position);

        public void Move(Vector2 position) => pointer.Move(position);

        public void Release(Vector2 position) => pointer.Release(position);
    }

    /// <summary>The engine's keys as the key mapper's sink.</summary>
    internal sealed class HostKeys(KeyInput keys) : IKeySink
    {
        public void Press(Key key) => keys.Press(key);

        public void Release(Key key) => keys.Release(key);

        public void MoveStick(Vector2 position) => keys.MoveStick(position);
    }
}
