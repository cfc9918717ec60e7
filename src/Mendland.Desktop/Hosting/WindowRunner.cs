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
/// clamps a stall), then the scene is drawn. The window closes from its close button only: Esc
/// is a key like any other, and nothing is bound to F12 (the window library saves a screenshot
/// into the working folder on that key, which cannot be turned off). Losing the focus or being
/// minimised pauses the game and holds its sounds; regaining it resumes both.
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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new GraphicsUnavailableException("The window could not be opened.");
        }

        try
        {
            Raylib.SetWindowMinSize(Math.Min(width, DefaultWidth / 3), Math.Min(height, DefaultHeight / 3));
            Raylib.SetExitKey(KeyboardKey.Null);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);

            using var fonts = FontLibrary.LoadDefault();
            using var renderer = new Renderer(host, fonts);
            using var audio = AudioOutput.Open(message => host.Services.Diagnostics.Report(message));
            var sounds = new SoundPlayer(audio);
            using var haptics = new HapticOutput(host.Services.Haptics, renderer.Nudge);
            try
            {
                return Loop(session, host, options, renderer, sounds, figures);
            }
            finally
            {
                sounds.StopAll();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static long Loop(IGameSession session, Host host, LaunchOptions options, Renderer renderer, SoundPlayer sounds, RunFigures? figures)
    {
        var pointer = new PointerMapper(new HostPointer(host.Pointer));
        var pause = new PauseTracker(ApplicationPause(session, sounds));
        long frames = 0;
        long previous = Stopwatch.GetTimestamp();
        bool screenshotTaken = false;
        while (!Raylib.WindowShouldClose())
        {
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused)
            {
                pointer.Update(ReadMouse(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), PixelsPerWindowUnit());
            }
            else
            {
                pointer.Cancel();
            }

            pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            long now = Stopwatch.GetTimestamp();
            double dt = Stopwatch.GetElapsedTime(previous, now).TotalSeconds;
            previous = now;

            // While paused the game stands still; the window keeps drawing so that it repaints.
            if (!pause.IsPaused)
            {
                RunFigures.Frame(figures, session, dt);
            }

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

    /// <summary>
    /// What the application's pause and resume reach: the game first (its components hear
    /// <c>OnPauseChanged</c>), then the sounds, which hold where they are while it is paused.
    /// </summary>
    internal static Action<bool> ApplicationPause(IGameSession session, SoundPlayer sounds)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(sounds);
        return paused =>
        {
            session.SetPaused(paused);
            sounds.SetPaused(paused);
        };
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
}
