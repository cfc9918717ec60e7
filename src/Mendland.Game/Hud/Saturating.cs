namespace Mendland.Game.Hud;

/// <summary>
/// Integer arithmetic for the money and the level number that stops at the ends of the 32-bit range
/// instead of wrapping around (a huge level must not turn the reward or the stored money negative).
/// </summary>
internal static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
