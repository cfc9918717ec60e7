/*
 * Decodes a replay's body by reading a type byte, then the fields that type calls for, and
 * returning them as one event. Frame times and pointer steps are stored as changes, so records
 * must be read in file order from the first one; starting midway would give wrong values. Frames
 * and pointer records update the running state, and digest events take their frame count from it.
 * The caller repeats Next until it returns false, which happens only after an End record has
 * passed its checks.
 */
using System.Globalization;
using System.Numerics;
using Mendland.Engine.Input;

namespace Mendland.Desktop.Recording;

/// <summary>
/// Walks the records of a replay's body, one <see cref="ReplayEvent"/> at a time, keeping the
/// running state the records are stored against (the frame clock and the pointer), and checking
/// every value on the way: a fault is thrown as a <see cref="ReplayFormatException"/>.
/// </summary>
internal sealed class ReplayDecoder
{
    private readonly ReplayCursor _cursor;
    /// <summary>
    /// The longest frame time in ticks: at 60 ticks a second, 60 * 86,400 = 5,184,000.
    /// </summary>
    private readonly long _maxTicks;
    /// <summary>
    /// Time of the latest run of frames, not a running total. It starts at 0, so the first run's
    /// change is its whole time.
    /// </summary>
    private long _ticks;
    private long _frames;
    /// <summary>
    /// Where the last press, move or release left the pointer, and the base for the next step; it
    /// starts at the origin.
    /// </summary>
    private Vector2 _pointer;
    private bool _ended;

    internal ReplayDecoder(byte[] bytes, int bodyStart, long ticksPerSecond)
    {
        _cursor = new ReplayCursor(bytes, bodyStart);
        _maxTicks = ticksPerSecond * ReplayFormat.MaxFrameSeconds;
    }

    /// <summary>Frames in the records read so far.</summary>
    public long Frames => _frames;

    /// <summary>Reads the next record; false after the End record, which must close the file.</summary>
    public bool Next(out ReplayEvent e)
    {
        e = default;
        if (_ended)
        {
            return false;
        }

        // Taken before the type byte is read, so an unknown type is reported at its own offset.
        int at = _cursor.Position;
        byte type = _cursor.ReadByte("the next record (the file has no end record)");
        switch ((ReplayRecord)type)
        {
            case ReplayRecord.Frames:
            {
                // The upper limit is what remains of MaxFrames, so the total cannot pass it; once
                // it is reached the limit is 0 and another run is refused.
                long count = _cursor.ReadCount("a run of frames", 1, ReplayFormat.MaxFrames - _frames);
                int deltaAt = _cursor.Position;
                long change = _cursor.ReadZigzag("a frame time");
                // The change is bounded on its own first, so the sums after it cannot overflow.
                // From 1 tick, a change of -1 gives 0 and is accepted, while -2 is refused.
                if (change < -_maxTicks || change > _maxTicks || _ticks + change < 0 || _ticks + change > _maxTicks)
                {
                    throw _cursor.Damaged(deltaAt, "a frame time is negative or longer than a day");
                }

                _ticks += change;
                _frames += count;
                e = new ReplayEvent(ReplayEventKind.Frames, Count: count, Ticks: _ticks);
                return true;
            }

            case ReplayRecord.Checkpoint:
                // The digest record stores no frame number; the count comes from the runs read
                // before it.
                e = new ReplayEvent(ReplayEventKind.Checkpoint, Count: _frames, Digest: _cursor.ReadUInt64("a checkpoint digest"));
                return true;
            case ReplayRecord.LevelEnd:
                e = new ReplayEvent(ReplayEventKind.LevelEnd, Count: _frames, Digest: _cursor.ReadUInt64("a level's digest"));
                return true;
            case ReplayRecord.PressStep or ReplayRecord.MoveStep or ReplayRecord.ReleaseStep:
                e = new ReplayEvent(PointerKind((ReplayRecord)type), Position: ReadStep());
                return true;
            case ReplayRecord.PressAt or ReplayRecord.MoveAt or ReplayRecord.ReleaseAt:
                // X is stored before Y, and C# evaluates arguments left to right. The position is
                // kept because a later step record starts from it.
                _pointer = new Vector2(_cursor.ReadFinite("a pointer position"), _cursor.ReadFinite("a pointer position"));
                e = new ReplayEvent(PointerKind((ReplayRecord)type), Position: _pointer);
                return true;
            case ReplayRecord.ScreenSize:
            {
                int width = (int)_cursor.ReadCount("a window width", 1, ReplayFormat.MaxScreenSide);
                int height = (int)_cursor.ReadCount("a window height", 1, ReplayFormat.MaxScreenSide);
                e = new ReplayEvent(ReplayEventKind.ScreenSize, Width: width, Height: height);
                return true;
            }

            case ReplayRecord.KeyDown or ReplayRecord.KeyUp:
            {
                int keyAt = _cursor.Position;
                long code = _cursor.ReadCount("a key", 1, int.MaxValue);
                var key = (Key)(int)code;
                // A cast to an enum accepts any number, so this check keeps undefined keys from
                // reaching the caller.
                if (!Enum.IsDefined(key))
                {
                    throw _cursor.Damaged(keyAt, $"a key of unknown code {code}");
                }

                e = new ReplayEvent((ReplayRecord)type == ReplayRecord.KeyDown ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, Key: key);
                return true;
            }

            case ReplayRecord.Stick:
                e = new ReplayEvent(ReplayEventKind.Stick, Position: new Vector2(_cursor.ReadFinite("a stick position"), _cursor.ReadFinite("a stick position")));
                return true;
            case ReplayRecord.Pause:
                e = new ReplayEvent(ReplayEventKind.Pause);
                return true;
            case ReplayRecord.Resume:
                e = new ReplayEvent(ReplayEventKind.Resume);
                return true;
            case ReplayRecord.End:
            {
                int countAt = _cursor.Position;
                long total = _cursor.ReadCount("the frame count of the end record", 0, ReplayFormat.MaxFrames);
                // The stored total is a cross-check on the runs added up so far; a mismatch means
                // runs were lost or altered.
                if (total != _frames)
                {
                    throw _cursor.Damaged(countAt, $"the end record counts {total} frames where the file holds {_frames}");
                }

                e = new ReplayEvent(ReplayEventKind.End, Count: _frames, Digest: _cursor.ReadUInt64("the final digest"));
                if (!_cursor.AtEnd)
                {
                    throw _cursor.Damaged(_cursor.Position, "more bytes follow the end record");
                }

                // Set only after the count, digest and end of file have been checked, so the End
                // event is returned once and the next call gives false.
                _ended = true;
                return true;
            }

            default:
                throw _cursor.Damaged(at, $"a record of unknown type 0x{type.ToString("x2", CultureInfo.InvariantCulture)}");
        }
    }

    /// <summary>
    /// Step and absolute records give the same event kinds, since both carry a full position by
    /// then. Called only for the six pointer types, so the last arm stands for the two releases.
    /// </summary>
    private static ReplayEventKind PointerKind(ReplayRecord record) => record switch
    {
        ReplayRecord.PressStep or ReplayRecord.PressAt => ReplayEventKind.Press,
        ReplayRecord.MoveStep or ReplayRecord.MoveAt => ReplayEventKind.Move,
        _ => ReplayEventKind.Release,
    };

    private Vector2 ReadStep()
    {
        int at = _cursor.Position;
        // Steps are whole-pixel changes, so they need a whole-pixel base; after a fractional
        // position, an absolute record must come first.
        if (!ReplayWriter.IsWholePixel(_pointer.X) || !ReplayWriter.IsWholePixel(_pointer.Y))
        {
            throw _cursor.Damaged(at, "a pointer step follows a position off the whole pixels");
        }

        long dx = _cursor.ReadZigzag("a pointer step");
        long dy = _cursor.ReadZigzag("a pointer step");
        // The span from one edge of the allowed range to the other. Clamping to it keeps the sums
        // below from overflowing: from 10, a step of 50,000,000 becomes 33,554,432, and the
        // resulting 33,554,442 is refused.
        const long reach = 2L * ReplayFormat.MaxWholePixel;
        long x = (long)_pointer.X + Math.Clamp(dx, -reach, reach);
        long y = (long)_pointer.Y + Math.Clamp(dy, -reach, reach);
        if (Math.Abs(x) > ReplayFormat.MaxWholePixel || Math.Abs(y) > ReplayFormat.MaxWholePixel)
        {
            throw _cursor.Damaged(at, "a pointer step leads too far from the window");
        }

        _pointer = new Vector2(x, y);
        return _pointer;
    }
}
