using System.Numerics;

namespace Mendland.Engine;

/// <summary>
/// Accumulates a 64-bit FNV-1a hash over the exact bits of the values written to it, in the order
/// they are written. The hash depends on nothing but those bits: not on the process, the machine
/// of this kind or the runtime's hash seeds, so two runs that wrote the same values agree.
/// </summary>
public sealed class DigestWriter
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of everything written so far.</summary>
    public ulong Value { get; private set; } = OffsetBasis;

    /// <summary>Starts over, as if nothing had been written.</summary>
    public void Reset() => Value = OffsetBasis;

    /// <summary>Adds the eight bytes of <paramref name="value"/>, lowest first; every other overload ends here.</summary>
    public void Add(ulong value)
    {
        var h = Value;
        for (var i = 0; i < 8; i++)
        {
            h = unchecked((h ^ (byte)(value >> (8 * i))) * Prime);
        }

        Value = h;
    }

    /// <summary>Adds a long's bits as eight bytes.</summary>
    public void Add(long value) => Add(unchecked((ulong)value));

    /// <summary>Adds a uint widened to eight bytes (so 1u and 1UL write the same).</summary>
    public void Add(uint value) => Add((ulong)value);

    /// <summary>Adds an int's 32 bits widened without sign extension (−1 writes 0xFFFFFFFF, not eight 0xFF bytes).</summary>
    public void Add(int value) => Add(unchecked((ulong)(uint)value));

    /// <summary>Adds 1 for true and 0 for false, as eight bytes.</summary>
    public void Add(bool value) => Add(value ? 1UL : 0UL);

    /// <summary>Adds a float's bits (so −0 and 0, or two different NaNs, differ).</summary>
    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    /// <summary>Adds a double's bits (so −0 and 0, or two different NaNs, differ).</summary>
    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    /// <summary>Adds x, y and z, in that order, each by its bits.</summary>
    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    /// <summary>Adds x, y, z and w, in that order, each by its bits: two rotations that look alike but differ in a bit differ here.</summary>
    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    /// <summary>Adds which object this is (its creation serial; 0 for none, −1 once destroyed).</summary>
    public void Add(SceneObject? value) => Add(value is null ? 0 : value.IsDestroyed ? -1 : value.Serial);

    /// <summary>Adds which component this is (its creation serial; 0 for none).</summary>
    public void Add(Component? value) => Add(value?.Serial ?? 0);

    /// <summary>Adds which task this is (its id, handed out in start order).</summary>
    public void Add(TaskHandle value) => Add(value.Id);

    /// <summary>Adds a string's UTF-16 code units and its length (null and empty differ).</summary>
    public void Add(string? value)
    {
        if (value is null)
        {
            Add(-1);
            return;
        }

        Add(value.Length);
        foreach (var c in value)
        {
            Add((uint)c);
        }
    }
}
