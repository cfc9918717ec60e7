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

    public float Min { get; }

    public float Max { get; }

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at fraction <paramref name="t"/> (0..1) of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float At(float t) => Min + ((Max - Min) * t);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}..{Max}");
}
