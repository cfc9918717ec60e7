namespace Mendland.Desktop.Rendering;

/// <summary>Engine colours (four floats, nominally 0..1) to the drawing library's bytes.</summary>
internal static class ColorConvert
{
    public static Color ToColor(Mendland.Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Clamps to 0..1 first: colours over 1 (or under 0) from tweens must not wrap around.</summary>
    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
