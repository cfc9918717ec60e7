using System.Collections;
using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;

namespace Mendland.Game.Tween;

// Tweens of single values (audio volume, camera field of view and orthographic size, a fill between
// two given values, a float only the task holds), the proportional approach of a rectangle's width,
// and the counting and countdown displays with their number formatting.
public sealed partial class LerpFunctions
{
    // The tolerance within which the value tweens count as arrived.
    private const float ValueTolerance = 0.01f;

    /// <summary>
    /// Drives the volume of <paramref name="start"/> linearly from its current value to
    /// <paramref name="end"/> over <paramref name="time"/> seconds while it is more than 0.01 away
    /// (read afresh in every pass). No final write; no existence test.
    /// </summary>
    public static IEnumerator smoothAudioFloat(AudioSource start, float end, float time) =>
        Glide(AmountTarget.Of(start, Amount.Volume), new Farther(ValueTolerance), end, time);

    /// <summary>
    /// Waits <paramref name="delayTime"/> seconds, then drives the field of view of
    /// <paramref name="camera"/> (degrees) linearly from its value then to
    /// <paramref name="targetFow"/> over <paramref name="time"/> seconds while it is more than 0.01
    /// away. No final write; no existence test.
    /// </summary>
    public static IEnumerator SmoothCameraFOWDelay(Camera camera, float targetFow, float time, float delayTime) =>
        Glide(AmountTarget.Of(camera, Amount.FieldOfView), new Farther(ValueTolerance), targetFow, time, new(Delay: delayTime));

    /// <summary>
    /// Drives the orthographic size of <paramref name="camera"/> linearly from its current value to
    /// <paramref name="to"/> over <paramref name="time"/> seconds while it is more than 0.01 away.
    /// No final write; no existence test.
    /// </summary>
    public static IEnumerator SmoothCameraOrthoSize(Camera camera, float to, float time) =>
        Glide(AmountTarget.Of(camera, Amount.OrthographicSize), new Farther(ValueTolerance), to, time);

    /// <summary>
    /// Drives the fill amount of <paramref name="img"/> from <paramref name="from"/> (whatever the
    /// fill was) to <paramref name="to"/> over <paramref name="time"/> seconds; the last pass writes
    /// <paramref name="to"/>. No existence test.
    /// </summary>
    public static IEnumerator SmoothFillerAmount(Image img, float from, float to, float time) =>
        Glide(AmountTarget.Of(img, Amount.FillAmount), AfterTheFirstPass(new BelowOne()), to, time, from: from);

    /// <summary>Waits <paramref name="delayTime"/> seconds, then runs <see cref="SmoothFillerAmount"/>.</summary>
    public static IEnumerator SmoothFillerAmountWithDelay(Image img, float from, float to, float time, float delayTime) =>
        Glide(AmountTarget.Of(img, Amount.FillAmount), AfterTheFirstPass(new BelowOne()), to, time, new(Delay: delayTime), from);

    /// <summary>
    /// Each frame moves the width of <paramref name="obj"/>'s size delta the fraction
    /// c(<paramref name="speed"/>) of the way that is left to <paramref name="to"/>, keeping the
    /// height, until the width is within <paramref name="accuracy"/>. With a speed of 0 or less it
    /// never moves and runs until stopped. No existence test.
    /// </summary>
    public static IEnumerator smoothChangeSizeDelta(UIRect obj, float to, float speed, float accuracy)
    {
        while (true)
        {
            var size = Live(obj).SizeDelta;
            if (Vector2.Distance(size, new Vector2(to, size.Y)) <= accuracy)
            {
                yield break;
            }

            obj.SizeDelta = new Vector2(size.X + ((to - size.X) * c(speed)), size.Y);
            yield return null;
        }
    }

    /// <summary>
    /// Counts the number shown by the UI text of <paramref name="t"/> from <paramref name="from"/>
    /// to <paramref name="to"/>: each frame the number moves 1/<paramref name="del"/> of the gap
    /// plus one whole unit towards <paramref name="to"/>, snapping to it once within 2, and is shown
    /// through <see cref="NumberToExponent"/>. The task ends in the pass after the last text showed
    /// <paramref name="to"/>. <paramref name="del"/> must be at least 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="del"/> is below 1 (the count would never end).</exception>
    public static IEnumerator ChangeNumberSmooth(SceneObject t, float from, float to, int del)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(del, 1);
        return ChangeNumberSmoothTask(t, from, to, del);
    }

    private static IEnumerator ChangeNumberSmoothTask(SceneObject t, float from, float to, int del)
    {
        while (to - from != 0f)
        {
            var d = MathF.Abs(to - from);
            if (from > to)
            {
                from = from - (d / del) - 1f;
            }
            else
            {
                from = from + (d / del) + 1f;
            }

            if (MathF.Abs(to - from) < 2f)
            {
                from = to;
            }

            Require<Text>(t).Content = NumberToExponent(from);
            yield return null;
        }
    }

    /// <summary>
    /// Shows a countdown in <paramref name="s"/> as "mm:ss" (minutes modulo 60, hours dropped) while
    /// the remaining <paramref name="time"/> is above 0, taking the remaining time rounded to the
    /// whole millisecond (halves away from zero), then counting it down by the frame time. The last
    /// text is the one for the last positive time; a time of 0 or less ends at once without writing.
    /// The text is formatted in the current culture. No existence test.
    /// </summary>
    public static IEnumerator TimeToText(Text s, float time)
    {
        var clock = Host.Current;
        var shownMinutes = -1.0;
        var shownSeconds = -1.0;
        var shown = "";
        while (time > 0f)
        {
            var (minutes, seconds) = ClockFace(time);

            // The text changes once a second: the string of the last second is written again
            // until then, so the passes in between allocate nothing.
            if (minutes != shownMinutes || seconds != shownSeconds)
            {
                shown = string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", minutes, seconds);
                shownMinutes = minutes;
                shownSeconds = seconds;
            }

            Live(s).Content = shown;
            time -= clock.FrameTime;
            yield return null;
        }
    }

    /// <summary>
    /// The minutes (modulo 60) and seconds (modulo 60) components of a duration, rounded to the
    /// whole millisecond first. The rounding is done explicitly: 59.9996 s reads one minute, as a
    /// duration kept in milliseconds does, while truncating conversions would read 59 seconds.
    /// </summary>
    private static (double Minutes, double Seconds) ClockFace(float time)
    {
        var milliseconds = Math.Round(time * 1000.0, MidpointRounding.AwayFromZero);
        var wholeSeconds = Math.Floor(milliseconds / 1000.0);
        return (Math.Floor(wholeSeconds / 60.0) % 60.0, wholeSeconds % 60.0);
    }

    /// <summary>
    /// Animates a float that only the task holds, from <paramref name="start"/> towards
    /// <paramref name="end"/> over <paramref name="time"/> seconds. Nothing outside the task changes;
    /// the task ends at once when the two are within 0.01, otherwise after about <paramref name="time"/>.
    /// </summary>
    public static IEnumerator smoothFloat(float start, float end, float time) =>
        Glide(AmountTarget.HeldFrom(start), new Farther(ValueTolerance), end, time);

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
            return i.ToString("F0", CultureInfo.CurrentCulture);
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
        return m.ToString("F1", CultureInfo.CurrentCulture) + suffix;
    }
}
