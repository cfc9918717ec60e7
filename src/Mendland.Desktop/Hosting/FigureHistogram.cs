namespace Mendland.Desktop.Hosting;

/// <summary>
/// A fixed histogram of a run's non-negative figures (milliseconds, bytes), so that a long run's
/// figures take the same memory as a short one's and adding a value allocates nothing. Zero has
/// a bin of its own and is given back exactly (most frames allocate nothing); positive values fall
/// into bins 2% wide on a log scale from 1e-4 to 1e10, and a bin stands for its geometric middle,
/// so a percentile is within 1% of the value it would be with every value kept. The smallest and
/// largest values are kept exactly, and no answer lies outside them.
/// </summary>
internal sealed class FigureHistogram
{
    private const double Lowest = 1e-4;
    private const double Highest = 1e10;
    private static readonly double s_logRatio = Math.Log(1.02);
    private static readonly int s_bins = (int)Math.Ceiling(Math.Log(Highest / Lowest) / s_logRatio) + 1;

    private readonly long[] _counts = new long[s_bins];
    private long _zeros;
    private double _min = double.PositiveInfinity;
    private double _max = double.NegativeInfinity;

    /// <summary>Values added.</summary>
    public long Count { get; private set; }

    /// <summary>Bytes of managed memory the histogram holds; the same whatever it was given.</summary>
    public long RetainedBytes => ((long)_counts.Length * sizeof(long)) + 64;

    /// <summary>Adds one value; a negative or not-a-number value counts as zero, values past the range as its ends.</summary>
    public void Add(double value)
    {
        if (!(value > 0))
        {
            value = 0;
            _zeros++;
        }
        else
        {
            _counts[Bin(value)]++;
        }

        _min = Math.Min(_min, value);
        _max = Math.Max(_max, value);
        Count++;
    }

    /// <summary>The value at fraction <paramref name="p"/> of the sorted values, interpolated between neighbours; null for none.</summary>
    public double? Percentile(double p)
    {
        if (Count == 0)
        {
            return null;
        }

        double at = Math.Clamp(p, 0, 1) * (Count - 1);
        long low = (long)Math.Floor(at);
        long high = Math.Min(low + 1, Count - 1);
        double lowValue = ValueAt(low);
        double highValue = high == low ? lowValue : ValueAt(high);
        return lowValue + ((highValue - lowValue) * (at - low));
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); null for none.</summary>
    public double? Median() => Percentile(0.5);

    private static int Bin(double value) =>
        (int)Math.Clamp(Math.Floor(Math.Log(value / Lowest) / s_logRatio), 0, s_bins - 1);

    // The value of the given rank (0 for the smallest) as its bin stands for it.
    private double ValueAt(long rank)
    {
        if (rank < _zeros)
        {
            return 0;
        }

        long seen = _zeros;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (rank < seen)
            {
                double middle = Lowest * Math.Exp((i + 0.5) * s_logRatio);
                return Math.Clamp(middle, _min, _max);
            }
        }

        return _max;
    }
}
