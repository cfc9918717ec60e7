using System.Globalization;
using System.Numerics;

namespace Mendland.Engine;

/// <summary>
/// A colour as four 32-bit floats: red, green, blue and alpha (opacity), each nominally 0..1.
/// Values outside 0..1 are kept as they are (an emission colour may be brighter than 1, and a
/// tween may overshoot); whoever draws the colour clamps it.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Makes a colour from its channels, each nominally 0..1; alpha 1 is opaque.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Red, nominally 0..1.</summary>
    public float R { get; }

    /// <summary>Green, nominally 0..1.</summary>
    public float G { get; }

    /// <summary>Blue, nominally 0..1.</summary>
    public float B { get; }

    /// <summary>Opacity: 0 is fully transparent, 1 opaque.</summary>
    public float A { get; }

    /// <summary>Opaque white (1, 1, 1, 1): the colour that leaves what it multiplies as it is.</summary>
    public static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1); as an emission colour, no glow.</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>Transparent black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque full red (1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque full green (0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque full blue (0, 0, 1, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>A warm opaque yellow (1, 0.92, 0.016), not the full (1, 1, 0).</summary>
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);

    /// <summary>Opaque cyan (0, 1, 1, 1).</summary>
    public static Color Cyan => new(0f, 1f, 1f, 1f);

    /// <summary>Opaque middle grey (0.5, 0.5, 0.5, 1).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same colour with alpha <paramref name="a"/>.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Each channel clamped to 0..1 (a NaN channel becomes 0).</summary>
    public Color Clamped() => new(Clamp01(R), Clamp01(G), Clamp01(B), Clamp01(A));

    /// <summary>The channels as (r, g, b, a).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>A colour from 8-bit channels, 0..255 each.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Reads "#RRGGBB" or "#RRGGBBAA" (the '#' is optional, hex digits in either case).
    /// Throws <see cref="FormatException"/> naming the text when it is neither.
    /// </summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        return TryFromHex(hex, out var c) ? c : throw new FormatException($"\"{hex}\" is not a colour in the form #RRGGBB or #RRGGBBAA.");
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' optional); false for anything else.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
        {
            return false;
        }

        var digits = hex.AsSpan().Trim();
        if (digits.StartsWith("#"))
        {
            digits = digits[1..];
        }

        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (digits.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>Blends each channel from <paramref name="a"/> towards <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Clamp01(t));

    /// <summary>Blends each channel as a + (b − a) × t, with t as given.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>True when all four channels are exactly equal (no tolerance).</summary>
    public static bool operator ==(Color a, Color b) => a.Equals(b);

    /// <summary>True when any channel differs, by however little.</summary>
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Exact equality of all four channels.</summary>
    public bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    /// <summary>True for a <see cref="Color"/> with exactly the same four channels.</summary>
    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    /// <summary>A hash of the four channels, consistent with <see cref="Equals(Color)"/>; play never depends on it.</summary>
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"RGBA(r, g, b, a)" with up to three decimals, the same in every culture, for logs and test messages.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
