/*
 * Turns a running game's calls into a compact byte stream, where each event is a one-byte tag
 * followed by varints, zigzag varints or fixed little-endian numbers. Frame only counts; the other
 * event methods go through FlushRun before they write, so pending frames land ahead of the event
 * that followed them. Frame times and whole-pixel pointer positions are stored as differences, so
 * a reader has to go through the records from the start and keep the same running values. End has
 * to come before Dispose, which writes no pending run.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Mendland.Engine.Input;

namespace Mendland.Desktop.Recording;

/// <summary>
/// Writes a replay (see <see cref="ReplayFormat"/>) to a stream as the run goes: the header
/// first, then every frame and input event in the order they reach the game. Frames of equal
/// time are held back and written as one run when something else comes or the time changes.
/// </summary>
internal sealed class ReplayWriter : IDisposable
{
    private readonly Stream _stream;
    /// <summary>
    /// Shared by the number writers, each of which hands its bytes to the stream before the next
    /// one fills it; the longest use is a 64-bit varint of 10 bytes.
    /// </summary>
    private readonly byte[] _scratch = new byte[16];
    /// <summary>
    /// Frame time of the last run written, the base for the next run's difference; the first run is
    /// measured from 0.
    /// </summary>
    private long _lastTicks;
    private long _runTicks;
    private long _runCount;
    /// <summary>
    /// Last pointer position written, whichever event carried it; the first is measured from (0,
    /// 0).
    /// </summary>
    private Vector2 _pointer;
    private long _frames;
    private bool _ended;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(header);
        _stream = stream;
        WriteHeader(header);
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => _frames;

    /// <summary>One frame of <paramref name="ticks"/> ticks.</summary>
    public void Frame(long ticks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        if (_runCount > 0 && ticks != _runTicks)
        {
            FlushRun();
        }

        _runTicks = ticks;
        _runCount++;
        _frames++;
    }

    public void Press(Vector2 position) => Pointer(ReplayRecord.PressStep, ReplayRecord.PressAt, position);

    public void Move(Vector2 position) => Pointer(ReplayRecord.MoveStep, ReplayRecord.MoveAt, position);

    public void Release(Vector2 position) => Pointer(ReplayRecord.ReleaseStep, ReplayRecord.ReleaseAt, position);

    public void KeyDown(Key key) => KeyRecord(ReplayRecord.KeyDown, key);

    public void KeyUp(Key key) => KeyRecord(ReplayRecord.KeyUp, key);

    /// <summary>
    /// Stored as two raw floats, with no difference taken, and the pointer's base is left alone.
    /// </summary>
    public void Stick(Vector2 position)
    {
        FlushRun();
        _stream.WriteByte((byte)ReplayRecord.Stick);
        BinaryPrimitives.WriteSingleLittleEndian(_scratch, position.X);
        BinaryPrimitives.WriteSingleLittleEndian(_scratch.AsSpan(4), position.Y);
        _stream.Write(_scratch, 0, 8);
    }

    public void ScreenSize(int width, int height)
    {
        FlushRun();
        _stream.WriteByte((byte)ReplayRecord.ScreenSize);
        WriteVarint((ulong)width);
        WriteVarint((ulong)height);
    }

    public void Pause(bool paused)
    {
        FlushRun();
        _stream.WriteByte((byte)(paused ? ReplayRecord.Pause : ReplayRecord.Resume));
    }

    public void Checkpoint(ulong digest) => Digest(ReplayRecord.Checkpoint, digest);

    public void LevelEnd(ulong digest) => Digest(ReplayRecord.LevelEnd, digest);

    /// <summary>Ends the file with the frame count and the final digest, and flushes it; later calls do nothing.</summary>
    public void End(ulong digest)
    {
        if (_ended)
        {
            return;
        }

        FlushRun();
        _stream.WriteByte((byte)ReplayRecord.End);
        WriteVarint((ulong)_frames);
        WriteDigest(digest);
        _stream.Flush();
        _ended = true;
    }

    /// <summary>Hands what has been written to the file system, so that a run that dies leaves most of its recording.</summary>
    public void Flush() => _stream.Flush();

    public void Dispose() => _stream.Dispose();

    /// <summary>True when the position is a whole pixel a float holds exactly (negative zero is kept as it is).</summary>
    internal static bool IsWholePixel(float value) =>
        value == MathF.Round(value) && MathF.Abs(value) <= ReplayFormat.MaxWholePixel && !(value == 0 && float.IsNegative(value));

    private void Pointer(ReplayRecord step, ReplayRecord at, Vector2 position)
    {
        FlushRun();
        // The old position must be whole too, because the casts to long would drop a fraction from
        // either side. NaN and infinity fail the test and take the raw form. From (100, 50) to
        // (103, 48) the step is +3 and -2.
        if (IsWholePixel(position.X) && IsWholePixel(position.Y) && IsWholePixel(_pointer.X) && IsWholePixel(_pointer.Y))
        {
            _stream.WriteByte((byte)step);
            WriteZigzag((long)position.X - (long)_pointer.X);
            WriteZigzag((long)position.Y - (long)_pointer.Y);
        }
        else
        {
            _stream.WriteByte((byte)at);
            BinaryPrimitives.WriteSingleLittleEndian(_scratch, position.X);
            BinaryPrimitives.WriteSingleLittleEndian(_scratch.AsSpan(4), position.Y);
            _stream.Write(_scratch, 0, 8);
        }

        _pointer = position;
    }

    private void KeyRecord(ReplayRecord record, Key key)
    {
        FlushRun();
        _stream.WriteByte((byte)record);
        WriteVarint((ulong)key);
    }

    private void Digest(ReplayRecord record, ulong digest)
    {
        FlushRun();
        _stream.WriteByte((byte)record);
        WriteDigest(digest);
    }

    /// <summary>
    /// Three frames of 100 ticks, then two of 103, become the runs (3, +100) and (2, +3).
    /// </summary>
    private void FlushRun()
    {
        if (_runCount == 0)
        {
            return;
        }

        _stream.WriteByte((byte)ReplayRecord.Frames);
        WriteVarint((ulong)_runCount);
        WriteZigzag(_runTicks - _lastTicks);
        _lastTicks = _runTicks;
        _runCount = 0;
    }

    /// <summary>
    /// Fields carry no tags, so their order and encoding must match what ReplayReader reads. A null
    /// level count, frame limit or window size is written as 0, which the reader turns back into
    /// null.
    /// </summary>
    private void WriteHeader(ReplayHeader header)
    {
        _stream.Write(ReplayFormat.Magic);
        WriteVarint(ReplayFormat.Version);
        WriteText(header.BuildVersion);
        WriteZigzag(header.Seed);
        _stream.WriteByte((byte)((header.Headless ? ReplayFormat.FlagHeadless : 0) | (header.Autoplay ? ReplayFormat.FlagAutoplay : 0) | (header.AutoplayUpgrades ? ReplayFormat.FlagAutoplayUpgrades : 0)));
        WriteVarint((ulong)(header.Levels ?? 0));
        WriteVarint((ulong)(header.Frames ?? 0));
        WriteVarint((ulong)(header.WindowSize?.Width ?? 0));
        WriteVarint((ulong)(header.WindowSize?.Height ?? 0));
        WriteVarint((ulong)header.TicksPerSecond);
        WriteVarint((ulong)header.CheckpointInterval);
        WriteVarint((ulong)header.Settings.Count);
        foreach (var pair in header.Settings)
        {
            WriteText(pair.Key);
            WriteZigzag(pair.Value);
        }

        WriteDigest(header.StartDigest);
    }

    private void WriteText(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // The length counts UTF-8 bytes, not characters.
        WriteVarint((ulong)bytes.Length);
        _stream.Write(bytes);
    }

    private void WriteDigest(ulong digest)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_scratch, digest);
        _stream.Write(_scratch, 0, 8);
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small negative values stay short: 0, -1, 1, -2
    /// become 0, 1, 2, 3.
    /// </summary>
    private void WriteZigzag(long value) => WriteVarint(unchecked((ulong)((value << 1) ^ (value >> 63))));

    /// <summary>
    /// Seven bits per byte, lowest first, with the top bit set on all but the last: 300 becomes AC
    /// 02, and 0 still takes one byte.
    /// </summary>
    private void WriteVarint(ulong value)
    {
        int n = 0;
        while (value >= 0x80)
        {
            _scratch[n++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _scratch[n++] = (byte)value;
        _stream.Write(_scratch, 0, n);
    }
}
