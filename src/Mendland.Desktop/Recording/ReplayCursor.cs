/*
 * Reads forward through one byte array, with Position as the only state that changes. Reads of a
 * byte, a fixed-size number or text call Need before touching the array, while counts, signed
 * numbers and text lengths all go through ReadVarint and then add their own range checks. The
 * label passed to each read only ends up in the fault message. Range faults name the offset where
 * the value began, so those readers save Position first.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Mendland.Desktop.Recording;

/// <summary>
/// Reads the primitive values of a replay from its bytes; running out of bytes is a
/// <see cref="ReplayFault.Truncated"/> fault and a value out of range a
/// <see cref="ReplayFault.Damaged"/> one, each naming what was being read and where.
/// </summary>
internal sealed class ReplayCursor
{
    /// <summary>
    /// Each byte carries 7 bits, so nine bytes hold 63 and a tenth is needed for the last one.
    /// </summary>
    private const int MaxVarintBytes = 10;

    /// <summary>
    /// Throws on bad bytes instead of putting in replacement characters; ReadText relies on that
    /// exception to report damage.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _bytes;

    public ReplayCursor(byte[] bytes, int position)
    {
        _bytes = bytes;
        Position = position;
    }

    /// <summary>The offset of the next byte to read.</summary>
    public int Position { get; private set; }

    public bool AtEnd => Position >= _bytes.Length;

    public byte ReadByte(string what)
    {
        Need(1, what);
        return _bytes[Position++];
    }

    public ulong ReadVarint(string what)
    {
        int start = Position;
        ulong value = 0;
        for (int i = 0; i < MaxVarintBytes; i++)
        {
            Need(1, what);
            byte b = _bytes[Position++];
            // The tenth byte is shifted by 63, so only 0 or 1 fits; a larger one would lose bits
            // in the shift.
            if (i == MaxVarintBytes - 1 && b > 1)
            {
                throw Damaged(start, $"{what} is a number too large for 64 bits");
            }

            // Low groups come first: 0xAC 0x02 gives 44 + (2 << 7) = 300.
            value |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw Damaged(start, $"{what} is a number too large for 64 bits");
    }

    /// <summary>A varint in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public long ReadCount(string what, long min, long max)
    {
        int start = Position;
        ulong value = ReadVarint(what);
        // Compared unsigned, so min and max must not be negative; a value that passes also fits in
        // a long.
        if (value < (ulong)min || value > (ulong)max)
        {
            throw Damaged(start, $"{what} is {value}, outside {min} to {max}");
        }

        return (long)value;
    }

    public long ReadZigzag(string what)
    {
        ulong raw = ReadVarint(what);
        // The lowest bit is the sign: raw 4 gives 2 ^ 0 = 2, raw 3 gives 1 ^ -1 = -2.
        return unchecked((long)(raw >> 1) ^ -(long)(raw & 1));
    }

    public int ReadInt32(string what)
    {
        int start = Position;
        long value = ReadZigzag(what);
        if (value is < int.MinValue or > int.MaxValue)
        {
            throw Damaged(start, $"{what} is {value}, outside the 32-bit range");
        }

        return (int)value;
    }

    public ulong ReadUInt64(string what)
    {
        Need(8, what);
        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(_bytes.AsSpan(Position, 8));
        Position += 8;
        return value;
    }

    public float ReadFinite(string what)
    {
        int start = Position;
        Need(4, what);
        float value = BinaryPrimitives.ReadSingleLittleEndian(_bytes.AsSpan(Position, 4));
        Position += 4;
        if (!float.IsFinite(value))
        {
            throw Damaged(start, $"{what} is {value.ToString(CultureInfo.InvariantCulture)}, not a finite number");
        }

        return value;
    }

    public string ReadText(string what)
    {
        int start = Position;
        // The length is capped before any bytes are asked for, so the cast to int cannot lose
        // anything.
        int length = (int)ReadCount($"the length of {what}", 0, ReplayFormat.MaxTextBytes);
        Need(length, what);
        try
        {
            string text = s_strictUtf8.GetString(_bytes, Position, length);
            Position += length;
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw Damaged(start, $"{what} is not UTF-8 text");
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers write the throw and the compiler
    /// sees that the path ends.
    /// </summary>
    public ReplayFormatException Damaged(int at, string problem) =>
        new(ReplayFault.Damaged, $"it is damaged at byte {at.ToString(CultureInfo.InvariantCulture)}: {problem}");

    private void Need(int count, string what)
    {
        if (_bytes.Length - Position < count)
        {
            throw new ReplayFormatException(
                ReplayFault.Truncated,
                $"it is cut short: it ends after {_bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, in {what} " +
                "(a copy that did not finish, or a run that ended before it closed its recording)");
        }
    }
}
