using System.Numerics;
using System.Runtime.InteropServices;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;
using Mendland.Desktop.Launch;
using Mendland.Engine.Input;

namespace Mendland.Desktop.Recording;

/// <summary>
/// A game session that writes down everything the front end feeds it: it stands between the
/// window or headless loop and the game, so that each frame's time, the pointer, the window size,
/// the keys and the gamepad's stick, and the application's pause are recorded in the order the game receives them, together with a
/// digest of the state every <see cref="ReplayFormat.DefaultCheckpointInterval"/> frames, at each
/// level's end and at the end. The bot, when it plays, is part of the game: the replay runs it
/// again from the same seed rather than recording what it pressed.
/// </summary>
/// <remarks>
/// A frame time is rounded to whole ticks before the game sees it, so the replay hands the engine
/// the very same number. A recording that cannot be written (a full disk) is reported once and
/// stopped; the game plays on.
/// </remarks>
internal sealed class RecordingSession : IGameSession
{
    private const int FlushEveryFrames = 600;

    private readonly GameSession _inner;
    private readonly ReplayWriter _writer;
    private readonly long _ticksPerSecond;
    private readonly int _interval;
    private readonly string _path;
    private readonly PosixSignalRegistration[] _signals;
    private int _levelsSeen;
    private bool _failed;
    private bool _finished;
    private volatile bool _stopAsked;

    private RecordingSession(GameSession inner, ReplayWriter writer, long ticksPerSecond, int interval, string path)
    {
        _inner = inner;
        _writer = writer;
        _ticksPerSecond = ticksPerSecond;
        _interval = interval;
        _path = path;
        Pointer = new RecordingPointer(this, inner.Pointer);
        Keys = new RecordingKeys(this, inner.Keys);

        // Ctrl+C in the terminal or a polite kill ends the run after its frame, so the recording
        // is closed whole and can be sent, rather than left cut short.
        _signals = [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, StopAsked),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopAsked),
        ];
    }

    public IPointerSink Pointer { get; }

    public IKeySink Keys { get; }

    public bool IsPaused => _inner.IsPaused;

    public Engine.SceneLoadCost? LastSceneLoad => _inner.LastSceneLoad;

    public bool QuitRequested => _stopAsked || _inner.QuitRequested;

    public double GameSeconds => _inner.GameSeconds;

    /// <summary>False once a write failed: the file then ends early.</summary>
    public bool IsComplete => !_failed;

    /// <summary>Starts recording <paramref name="inner"/>, just made and not yet run, to <paramref name="path"/> (replaced when it exists).</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public static RecordingSession Start(GameSession inner, LaunchOptions options, string path)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Start(inner, path, new ReplayHeader
        {
            BuildVersion = Program.Version,
            Seed = inner.Seed,
            Headless = options.Headless,
            Autoplay = options.Autoplay,
            AutoplayUpgrades = options.AutoplayUpgrades,
            Levels = options.Levels,
            Frames = options.Frames,
            WindowSize = options.WindowSize,
            TicksPerSecond = options.Headless ? ReplayFormat.HeadlessTicksPerSecond : ReplayFormat.WindowTicksPerSecond,
            CheckpointInterval = ReplayFormat.DefaultCheckpointInterval,
            Settings = [],
            StartDigest = 0,
        });
    }

    /// <summary>
    /// Starts recording <paramref name="inner"/>, made to play <paramref name="original"/> again,
    /// as a new recording of the same run: the same options and frame clock, this build's version
    /// and digests.
    /// </summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public static RecordingSession Again(GameSession inner, ReplayHeader original, string path)
    {
        ArgumentNullException.ThrowIfNull(original);
        return Start(inner, path, original with { BuildVersion = Program.Version });
    }

    private static RecordingSession Start(GameSession inner, string path, ReplayHeader shape)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(path);
        var header = shape with
        {
            Seed = inner.Seed,
            Settings = inner.StartingSettings,
            StartDigest = ReplayDigest.Of(inner.Host),
        };

        Stream stream;
        try
        {
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the recording '{path}' cannot be written: {e.Message}", e);
        }

        var writer = new ReplayWriter(stream, header);
        return new RecordingSession(inner, writer, header.TicksPerSecond, header.CheckpointInterval, path);
    }

    public void Frame(double frameSeconds)
    {
        long ticks = frameSeconds > 0 ? (long)Math.Round(frameSeconds * _ticksPerSecond) : 0;
        if (!_failed)
        {
            try
            {
                _writer.Frame(ticks);
            }
            catch (IOException e)
            {
                Fail(e);
            }
        }

        // The replay divides the same two numbers (see ReplayPlayer), so the engine gets the same double.
        _inner.Frame(ticks / (double)_ticksPerSecond);
        if (_failed)
        {
            return;
        }

        try
        {
            long frame = _writer.Frames;
            if (frame % _interval == 0)
            {
                _writer.Checkpoint(ReplayDigest.Of(_inner.Host));
            }

            int levels = _inner.Game.Stats.LevelsFinished;
            if (levels != _levelsSeen)
            {
                _levelsSeen = levels;
                _writer.LevelEnd(ReplayDigest.Of(_inner.Host));
            }

            if (frame % FlushEveryFrames == 0)
            {
                _writer.Flush();
            }
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public void SetPaused(bool paused)
    {
        _inner.SetPaused(paused);
        Write(w => w.Pause(paused));
    }

    /// <summary>Closes the file with the final digest; later calls do nothing.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        if (!_failed)
        {
            Write(w => w.End(ReplayDigest.Of(_inner.Host)));
        }

        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        Finish();
        _inner.Dispose();
    }

    private void StopAsked(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopAsked = true;
    }

    private void Write(Action<ReplayWriter> write)
    {
        if (_failed)
        {
            return;
        }

        try
        {
            write(_writer);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void Fail(IOException e)
    {
        if (_failed)
        {
            return;
        }

        _failed = true;
        _inner.Host.Services.Diagnostics.Report(
            $"The recording '{_path}' cannot be written ({e.Message}); it stops here and the file cannot be replayed. The game goes on.");
    }

    /// <summary>The front end's keys and gamepad, recorded as they reach the game.</summary>
    private sealed class RecordingKeys(RecordingSession owner, IKeySink inner) : IKeySink
    {
        public void Press(Key key)
        {
            inner.Press(key);
            owner.Write(w => w.KeyDown(key));
        }

        public void Release(Key key)
        {
            inner.Release(key);
            owner.Write(w => w.KeyUp(key));
        }

        public void MoveStick(Vector2 position)
        {
            inner.MoveStick(position);
            owner.Write(w => w.Stick(position));
        }
    }

    /// <summary>The front end's pointer, recorded as it reaches the game.</summary>
    private sealed class RecordingPointer(RecordingSession owner, IPointerSink inner) : IPointerSink
    {
        private int _width;
        private int _height;

        public void SetScreenSize(int width, int height)
        {
            inner.SetScreenSize(width, height);

            // The window loop reports the size every frame; only a change reaches the file.
            if (width != _width || height != _height)
            {
                _width = width;
                _height = height;
                owner.Write(w => w.ScreenSize(width, height));
            }
        }

        public void Press(Vector2 position)
        {
            inner.Press(position);
            owner.Write(w => w.Press(position));
        }

        public void Move(Vector2 position)
        {
            inner.Move(position);
            owner.Write(w => w.Move(position));
        }

        public void Release(Vector2 position)
        {
            inner.Release(position);
            owner.Write(w => w.Release(position));
        }
    }
}
