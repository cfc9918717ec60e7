using System.Globalization;

namespace Mendland.Engine.Rendering;

/// <summary>
/// A range of float values from which a value is drawn uniformly (both ends included). A single
/// float converts to the range holding only that value.
/// </summary>
public readonly record struct FloatRange
{
    /// <summary>A range from <paramref name="min"/> to <paramref name="max"/>; the two may come in either order.</summary>
    public FloatRange(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            throw new ArgumentOutOfRangeException(nameof(min), $"A range needs finite ends, got {min} and {max}.");
        }

        Min = Math.Min(min, max);
        Max = Math.Max(min, max);
    }

    /// <summary>The lower end, included.</summary>
    public float Min { get; }

    /// <summary>The upper end, included; equal to <see cref="Min"/> for a single value.</summary>
    public float Max { get; }

    /// <summary>The range holding only <paramref name="value"/>, so a setting can be given as one number; the value must be finite.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at fraction <paramref name="t"/> (0..1) of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float At(float t) => Min + ((Max - Min) * t);

    /// <summary>"min..max" in the invariant culture, for logs and test messages.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}..{Max}");
}
