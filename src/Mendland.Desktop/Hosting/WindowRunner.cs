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
/// comes back where it was left (<see cref="WindowFrame"/>).
/// </summary>
internal static class WindowRunner
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Mendland";

    /// <summary>Runs until the window is closed, <see cref="LaunchOptions.Frames"/> frames were drawn, or the game asks to quit.</summary>
    /// <returns>The number of frames drawn.</returns>
    /// <exception cref="IOException">The screenshot could not be written.</exception>
    public static long Run(IGameSession session, Host host, LaunchOptions options, RunFigures? figures = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it is placed: the monitors can be asked only once the window library is up.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        var (width, height) = WindowFrame.OpeningSize(options, host.Services.Settings);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new GraphicsUnavailableException("The window could not be opened.");
        }

        try
        {
            // Before the window is shown and its first events are read: Esc would close it otherwise.
            Raylib.SetExitKey(KeyboardKey.Null);
            var frame = WindowFrame.Show(options, host.Services.Settings);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);

            using var fonts = FontLibrary.LoadDefault();
            using var renderer = new Renderer(host, fonts);
            using var audio = AudioOutput.Open(message => host.Services.Diagnostics.Report(message));
            var sounds = new SoundPlayer(audio);
            using var haptics = new HapticOutput(host.Services.Haptics, renderer.Nudge);
            if (NativeInputEvents.TryInstall() is { } why)
            {
                host.Services.Diagnostics.Report("Mouse buttons and keys are read once a frame: " + why + ".");
            }

            try
            {
                return Loop(session, host, options, renderer, sounds, frame, figures);
            }
            finally
            {
                frame.Store();
                NativeInputEvents.Uninstall();
                sounds.StopAll();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static long Loop(IGameSession session, Host host, LaunchOptions options, Renderer renderer, SoundPlayer sounds, WindowFrame frame, RunFigures? figures)
    {
        var pointer = new PointerMapper(new HostPointer(host.Pointer));
        var keys = new KeyMapper(new HostKeys(host.Keys));
        var pause = new PauseTracker(() => session.SetPaused(true));
        var events = new List<RawInputEvent>();
        var edges = new List<PointerEdge>();
        long frames = 0;
        long previous = Stopwatch.GetTimestamp();
        bool screenshotTaken = false;
        while (!Raylib.WindowShouldClose())
        {
            events.Clear();
            NativeInputEvents.Drain(events);
            frame.Update(events);
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused)
            {
                ReadInput(events, edges, pointer, keys);
            }
            else
            {
                pointer.Cancel();
                keys.ReleaseAll();
            }

            pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            long now = Stopwatch.GetTimestamp();
            double dt = Stopwatch.GetElapsedTime(previous, now).TotalSeconds;
            previous = now;

            // While paused the host runs its paused frame: the menu takes input, the game stands
            // still. Paused frames are not timed into the run's figures.
            if (session.IsPaused)
            {
                session.Frame(dt);
            }
            else
            {
                RunFigures.Frame(figures, session, dt);
            }

            FollowPause(session, sounds);
            sounds.Update(host);
            renderer.Nudge.Advance(dt);

            frames++;
            bool last = (options.Frames is int limit && frames >= limit) || session.QuitRequested;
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
