/*
 * Checks how colours are parsed, blended and clamped, and how a sprite description derives its
 * world size and refuses bad values. The tests need no host, since they work on colours and
 * sprites directly. Out-of-range input is treated in different ways: colour channels are kept as
 * given until clamped, while sprite values throw at once.
 */
using System.Numerics;
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Rendering;

public class ColorAndSpriteTests
{
    /// <summary>
    /// Each pair of digits is a byte divided by 255, so 80 gives 128/255. A fourth pair is alpha,
    /// which is 1 when left out. The hash sign, letter case and surrounding spaces make no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData(" #80C060 ", 128 / 255f, 192 / 255f, 96 / 255f, 1f)]
    public void Hex_ReadsSixOrEightDigits(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("green")]
    public void Hex_RejectsOtherTextWithAnErrorNamingIt(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        // The offending text must appear in quotes, so that even an empty string can be seen in
        // the message.
        Assert.Contains($"\"{hex}\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lerp_ClampsTheFraction_AndLerpUnclampedOvershoots()
    {
        var a = new Color(0f, 0.2f, 1f, 1f);
        var b = new Color(1f, 0.4f, 0f, 0f);
        Assert.Equal(new Color(0.5f, 0.3f, 0.5f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 7f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        // Red runs from 0 to 1, so a fraction of 2 carries it to 2.
        Assert.Equal(2f, Color.LerpUnclamped(a, b, 2f).R);
    }

    [Fact]
    public void Channels_OutsideZeroToOne_AreKeptUntilClamped()
    {
        var hot = new Color(2f, -1f, float.NaN, 0.5f);
        Assert.Equal(2f, hot.R);
        // Clamping turns NaN into 0, which a plain minimum and maximum would not do.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), hot.Clamped());
    }

    [Fact]
    public void Sprite_KeepsItsDescription_AndGivesItsWorldSize()
    {
        var s = new Sprite("badge", SpriteShape.RoundedRectangle, Color.Red, new Vector2(200, 100)) { CornerRadius = 0.5f, PixelsPerUnit = 50 };
        // Pixels divided by pixels per unit: 200 / 50 = 4 and 100 / 50 = 2.
        Assert.Equal(new Vector2(4, 2), s.WorldSize);
        Assert.Equal(SpriteShape.Smiley, Sprite.Smiley("happy", Color.Yellow, variant: 2).Shape);
        Assert.Equal(2, Sprite.Smiley("happy", Color.Yellow, variant: 2).Variant);
    }

    [Fact]
    public void Sprite_RejectsBadDescriptions()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", SpriteShape.Circle, Color.White, new Vector2(0, 10)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", SpriteShape.Circle, Color.White, new Vector2(float.NaN, 10)));
        // A cast can produce an enum value that has no name, so the constructor has to check for
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", (SpriteShape)999, Color.White, Vector2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", SpriteShape.Ring, Color.White, Vector2.One) { Thickness = 0 });
        // A corner radius of 0.5 is accepted in the test above; 0.7 is too large.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.RoundedRectangle("s", Color.White, Vector2.One, 0.7f));
        // ThrowsAny also accepts derived exception types, whereas Throws demands the exact one.
        Assert.ThrowsAny<ArgumentException>(() => new Sprite(" ", SpriteShape.Circle, Color.White, Vector2.One));
    }
}
