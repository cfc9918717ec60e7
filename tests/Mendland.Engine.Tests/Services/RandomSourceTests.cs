/*
 * Checks a seeded generator from outside, through its draws and its two static steps, UnitFromBits
 * and Lerp. Each test builds its own RandomSource with a constant seed, so a result that passes
 * once passes on later runs, and even the tests that count how values spread cannot fail by
 * chance. The tests share no state but the fixed outputs held in the nested class at the end.
 * Float ranges include both ends, while integer ranges leave out the upper one.
 */
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);

        // ToArray makes the 50 draws at once and keeps them. A lazy sequence would draw again each
        // time it was read, and the comparisons below would see different numbers.
        float[] first = Enumerable.Range(0, 50).Select(_ => a.Range(-5f, 5f)).ToArray();
        float[] second = Enumerable.Range(0, 50).Select(_ => b.Range(-5f, 5f)).ToArray();
        float[] other = Enumerable.Range(0, 50).Select(_ => c.Range(-5f, 5f)).ToArray();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void The_sequence_for_a_seed_is_fixed_across_runtimes()
    {
        // Levels and bot runs are replayed from a seed: the generator is ours, so its output
        // must never change with the runtime.
        var random = new RandomSource(1);
        uint[] bits = [random.NextUInt(), random.NextUInt(), random.NextUInt()];
        var again = new RandomSource(1);

        Assert.Equal(bits, new[] { again.NextUInt(), again.NextUInt(), again.NextUInt() });
        // The comparison with the second generator only proves repeatability. This one pins the
        // values themselves, so a changed algorithm fails here even if it still agrees with
        // itself.
        Assert.Equal(Fixed.Seed1, bits);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 9.9f)]
    [InlineData(5f, -5f)]
    [InlineData(2f, 2f)]
    [InlineData(-3e38f, 3e38f)]
    public void A_float_range_includes_both_ends_and_never_leaves_them(float a, float b)
    {
        // The smallest and largest bit patterns must land exactly on the two ends, with no
        // tolerance. For (5, -5), zero bits give 5 and all bits set give -5.
        Assert.Equal(a, RandomSource.Lerp(a, b, RandomSource.UnitFromBits(0)));
        Assert.Equal(b, RandomSource.Lerp(a, b, RandomSource.UnitFromBits(uint.MaxValue)));

        var random = new RandomSource(7);
        // The ends may come in reverse order, as in (5, -5), but InRange needs the smaller one
        // first.
        float low = MathF.Min(a, b);
        float high = MathF.Max(a, b);
        for (int i = 0; i < 20_000; i++)
        {
            float value = random.Range(a, b);
            Assert.InRange(value, low, high);
        }
    }

    [Fact]
    public void Values_spread_over_the_unit_interval()
    {
        var random = new RandomSource(3);
        int[] buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            // Value can be exactly 1, which would give index 10, so Min puts it in the last
            // bucket.
            buckets[Math.Min(9, (int)(value * 10))]++;
        }

        // 100,000 draws over 10 buckets make 10,000 each on average; the limits allow a tenth
        // either way.
        Assert.All(buckets, count => Assert.InRange(count, 9_000, 11_000));
    }

    [Fact]
    public void An_integer_range_reaches_every_value_but_never_the_upper_end()
    {
        var random = new RandomSource(11);
        int[] seen = new int[5];
        for (int i = 0; i < 20_000; i++)
        {
            int value = random.Range(-2, 3);
            Assert.InRange(value, -2, 2);
            // Adding 2 maps the values -2 to 2 onto the indexes 0 to 4.
            seen[value + 2]++;
        }

        // 20,000 draws over 5 values average 4,000 each, so a missing or favoured value falls
        // outside the limits.
        Assert.All(seen, count => Assert.InRange(count, 3_500, 4_500));
    }

    /// <summary>
    /// An upper end equal to or below the lower one yields the lower one: (9, 2) gives 9. In (0, 1)
    /// the upper end is excluded, so 0 is the only value left.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(9, 2, 9)]
    [InlineData(0, 1, 0)]
    public void An_empty_integer_range_gives_its_lower_end(int a, int b, int expected)
    {
        var random = new RandomSource(1);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(expected, random.Range(a, b));
        }
    }

    [Fact]
    public void The_widest_integer_range_does_not_overflow()
    {
        var random = new RandomSource(5);
        bool negative = false;
        bool positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is 4,294,967,295, which does not fit in an int. Seeing both
            // signs shows that it did not wrap.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    [Fact]
    public void A_float_range_with_an_end_that_is_not_finite_is_refused()
    {
        var random = new RandomSource(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(float.NaN, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(0f, float.PositiveInfinity));
    }

    [Fact]
    public void Drawing_numbers_allocates_nothing()
    {
        var random = new RandomSource(1);
        // One round of draws before the counter is read keeps one-time allocations of the first
        // calls out of the measurement.
        float sink = random.Range(0f, 1f) + random.Range(0, 10) + random.Value;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sink += random.Range(0f, 1f) + random.Range(0, 10) + random.Value;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sink > 0f);
    }

    private static class Fixed
    {
        // The first outputs for seed 1, worked out apart from this code.
        public static readonly uint[] Seed1 = [2442144158u, 3238099751u, 3819917871u];
    }
}
