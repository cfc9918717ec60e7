namespace Mendland.Engine.Services;

/// <summary>
/// The game's uniform random numbers, repeatable for a seed on every platform and runtime
/// (a xoshiro128** generator of our own, seeded through SplitMix32). No call allocates.
/// </summary>
public sealed class RandomSource
{
    // 2^24 - 1: a float holds every integer up to 2^24 exactly, so 24 random bits divided by this
    // give evenly spaced values from exactly 0 to exactly 1.
    private const float UnitSteps = 16777215f;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>A generator whose sequence is fixed by the seed.</summary>
    public RandomSource(int seed)
    {
        Seed = seed;
        uint state = unchecked((uint)seed);
        _s0 = SplitMix(ref state);
        _s1 = SplitMix(ref state);
        _s2 = SplitMix(ref state);
        _s3 = SplitMix(ref state);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>The seed the generator started from.</summary>
    public int Seed { get; }

    /// <summary>A uniform random float in [0, 1], both ends included. Each read advances the sequence.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A uniform random float between <paramref name="a"/> and <paramref name="b"/>, both ends included (either may be the larger).</summary>
    /// <exception cref="ArgumentOutOfRangeException">An end is not a finite number.</exception>
    public float Range(float a, float b)
    {
        if (!float.IsFinite(a) || !float.IsFinite(b))
        {
            throw new ArgumentOutOfRangeException(nameof(a), "A random range needs finite ends.");
        }

        return Lerp(a, b, Value);
    }

    /// <summary>A uniform random integer in [<paramref name="a"/>, <paramref name="b"/>), excluding b; <paramref name="a"/> when a ≥ b.</summary>
    public int Range(int a, int b)
    {
        if (a >= b)
        {
            return a;
        }

        uint span = unchecked((uint)((long)b - a));
        return unchecked((int)(a + (long)Below(span)));
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = unchecked(RotateLeft(_s1 * 5, 7) * 9);
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Writes the generator's state (where its sequence stands) to a state digest.</summary>
    internal void WriteDigest(DigestWriter digest)
    {
        digest.Add(_s0);
        digest.Add(_s1);
        digest.Add(_s2);
        digest.Add(_s3);
    }

    /// <summary>Maps 32 random bits to [0, 1], reaching both ends (the top 24 bits are used).</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / UnitSteps;

    /// <summary>The point at <paramref name="t"/> in [0, 1] between a and b: exactly a at 0 and exactly b at 1.</summary>
    internal static float Lerp(float a, float b, float t)
    {
        // This form hits both ends exactly and cannot overflow for finite ends; rounding may
        // still step a hair outside in between, which the clamp removes.
        float value = (a * (1f - t)) + (b * t);
        return Math.Clamp(value, MathF.Min(a, b), MathF.Max(a, b));
    }

    // An unbiased integer in [0, span) by multiply and reject (span > 0).
    private uint Below(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = unchecked((uint)product);
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = unchecked((uint)product);
            }
        }

        return (uint)(product >> 32);
    }

    private static uint SplitMix(ref uint state)
    {
        unchecked
        {
            state += 0x9E3779B9u;
            uint z = state;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));
}
