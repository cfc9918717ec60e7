using System.Globalization;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;

namespace Mendland.Desktop.Recording;

/// <summary>
/// Plays a replay into a fresh game session, one frame per <see cref="PlayFrame"/>: the input
/// records before a frame are fed in their order (the pointer and the window size to
/// <see cref="Pointer"/>, the keys and the stick to <see cref="Keys"/>, the pause to
/// <see cref="SetPaused"/>), then the frame runs with its
/// recorded time; each digest record is checked against the state when it is reached, which is
/// the state the recording took it from. Each level's end is printed with its digest.
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly IGameSession _feed;
    private readonly GameSession _session;
    private readonly ReplayDecoder _body;
    private readonly TextWriter _output;
    private readonly bool _stopAtMismatch;
    private readonly double _ticksPerSecond;
    private long _runLeft;
    private double _runSeconds;
    private long _frames;
    private long _lastMatch = -1;
    private int _levelsSeen;

    /// <param name="file">The replay.</param>
    /// <param name="session">The fresh game it plays in.</param>
    /// <param name="output">Where the level digests and the end are printed.</param>
    /// <param name="stopAtMismatch">Stop at the first digest that differs.</param>
    /// <param name="feed">What the frames and input go through (a recording of the game, when it is recorded again); null: the game itself.</param>
    public ReplayPlayer(ReplayFile file, GameSession session, TextWriter output, bool stopAtMismatch, IGameSession? feed = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(session);
        _feed = feed ?? session;
        ArgumentNullException.ThrowIfNull(output);
        _session = session;
        _body = file.Body();
        _output = output;
        _stopAtMismatch = stopAtMismatch;
        _ticksPerSecond = file.Header.TicksPerSecond;
        Pointer = _feed.Pointer;
        Keys = _feed.Keys;
        SetPaused = _feed.SetPaused;
        Check(0, file.Header.StartDigest, "the start");
    }

    /// <summary>Where the recorded pointer and window sizes go (the session's pointer unless a window shows the replay).</summary>
    public IPointerSink Pointer { get; set; }

    /// <summary>Where the recorded keys and stick go.</summary>
    public IKeySink Keys { get; set; }

    /// <summary>Where the recorded pause and resume go.</summary>
    public Action<bool> SetPaused { get; set; }

    /// <summary>Digests compared so far.</summary>
    public int Checks { get; private set; }

    /// <summary>The first digest that differed from the recording, or null.</summary>
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>The digest at the end of the recording, once it has been reached.</summary>
    public ulong? EndDigest { get; private set; }

    /// <summary>Frames played.</summary>
    public long Frames => _frames;

    /// <summary>True once the last frame has been played (or the replay stopped at a mismatch).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Plays the records up to and including the next frame; returns that frame's time, or null when nothing is left.</summary>
    public double? PlayFrame()
    {
        while (!IsDone)
        {
            if (_runLeft > 0)
            {
                _runLeft--;
                _feed.Frame(_runSeconds);
                _frames++;
                ReportLevels();
                return _runSeconds;
            }

            if (!_body.Next(out var e))
            {
                IsDone = true;
                break;
            }

            switch (e.Kind)
            {
                case ReplayEventKind.Frames:
                    _runLeft = e.Count;
                    // The same division the recording made: a multiplication by the reciprocal
                    // differs from it in the last bit for about a third of the window's frame times.
                    _runSeconds = e.Ticks / _ticksPerSecond;
                    break;
                case ReplayEventKind.Press:
                    Pointer.Press(e.Position);
                    break;
                case ReplayEventKind.Move:
                    Pointer.Move(e.Position);
                    break;
                case ReplayEventKind.Release:
                    Pointer.Release(e.Position);
                    break;
                case ReplayEventKind.ScreenSize:
                    Pointer.SetScreenSize(e.Width, e.Height);
                    break;
                case ReplayEventKind.KeyDown:
                    Keys.Press(e.Key);
                    break;
                case ReplayEventKind.KeyUp:
                    Keys.Release(e.Key);
                    break;
                case ReplayEventKind.Stick:
                    Keys.MoveStick(e.Position);
                    break;
                case ReplayEventKind.Pause:
                    SetPaused(true);
                    break;
                case ReplayEventKind.Resume:
                    SetPaused(false);
                    break;
                case ReplayEventKind.Checkpoint:
                    Check(e.Count, e.Digest, "a checkpoint");
                    break;
                case ReplayEventKind.LevelEnd:
                    Check(e.Count, e.Digest, "a level's end");
                    break;
                default:
                    Check(e.Count, e.Digest, "the end");
                    EndDigest = ReplayDigest.Of(_session.Host);
                    _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end at frame {_frames}: digest {EndDigest:x16}"));
                    IsDone = true;
                    break;
            }
        }

        return null;
    }

    private void ReportLevels()
    {
        int levels = _session.Game.Stats.LevelsFinished;
        if (levels == _levelsSeen)
        {
            return;
        }

        _levelsSeen = levels;
        ulong digest = ReplayDigest.Of(_session.Host);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {levels} of the run finished at frame {_frames}: digest {digest:x16}"));
    }

    private void Check(long frame, ulong recorded, string where)
    {
        Checks++;
        ulong actual = ReplayDigest.Of(_session.Host);
        if (actual == recorded)
        {
            _lastMatch = frame;
            return;
        }

        if (Mismatch is null)
        {
            Mismatch = new ReplayMismatch(frame, where, recorded, actual, _lastMatch);
            if (_stopAtMismatch)
            {
                IsDone = true;
            }
        }
    }
}

/// <summary>Where a replay first parted from its recording: the frame after which the digests differ, and the last frame at which they matched.</summary>
internal sealed record ReplayMismatch(long Frame, string Where, ulong Recorded, ulong Replayed, long LastMatch)
{
    /// <summary>A line for the player: the frame, what was compared there, both digests and the last frame that matched.</summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"the replay parts from its recording at frame {Frame} ({Where}): digest {Replayed:x16} where the recording has {Recorded:x16}; ")
        + (LastMatch < 0 ? "no earlier digest matched" : string.Create(CultureInfo.InvariantCulture, $"the last match was at frame {LastMatch}"));
}
