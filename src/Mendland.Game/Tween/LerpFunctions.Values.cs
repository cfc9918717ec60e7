using System.Collections;
using Mendland.Engine;

namespace Mendland.Game.Tween;

// Tweens of single values and the number formatting of counting displays.
public sealed partial class LerpFunctions
{
    // The tolerance within which the value tweens count as arrived.
    private const float ValueTolerance = 0.01f;

    /// <summary>
    /// Animates a float that only the task holds, from <paramref name="start"/> towards
    /// <paramref name="end"/> over <paramref name="time"/> seconds. Nothing outside the task changes;
    /// the task ends at once when the two are within 0.01, otherwise after about <paramref name="time"/>.
    /// </summary>
    public static IEnumerator smoothFloat(float start, float end, float time)
    {
        var clock = Host.Current;
        var ratio = 0f;
        var multiplier = 1f / time;
        var beg = start;
        while (MathF.Abs(end - start) > ValueTolerance)
        {
            ratio += clock.FrameTime * multiplier;
            start = Lerp(beg, end, ratio);
            yield return null;
        }
    }

    /// <summary>
    /// The display text of a number with a thousands suffix, in the current culture: up to 1000
    /// (and every negative number) the whole number ("F0"); above it a mantissa from 1 to below
    /// 1000 with one decimal ("F1") followed by "K", "M", "B", "T" or "Q" for each further factor
    /// of a thousand, and no suffix from 10^18 on. The mantissa can round up to 1000.0 without
    /// moving to the next suffix (999999 reads 1000.0K).
    /// </summary>
    public static string NumberToExponent(float i)
    {
        if (!(i > 1000f))
        {
            return i.ToString("F0");
        }

        var a = MathF.Floor(MathF.Log10(MathF.Abs(i)));
        var m = i / MathF.Pow(10f, a - (a % 3f));
        var k = (int)((a - 3f) / 3f);
        var suffix = k switch
        {
            0 => "K",
            1 => "M",
            2 => "B",
            3 => "T",
            4 => "Q",
            _ => "",
        };
        return m.ToString("F1") + suffix;
    }
}
