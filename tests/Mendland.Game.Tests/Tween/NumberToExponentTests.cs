/*
 * Checks the text that LerpFunctions.NumberToExponent makes of a float, with the culture pinned by
 * a CultureScope because the decimal separator follows the current one.
 */
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Tween;

public class NumberToExponentTests
{
    /// <summary>
    /// The suffix is chosen before rounding: 999999 is 999.999 thousands, which one decimal shows
    /// as 1000.0K and not 1.0M. Exactly 1000 and the negative rows stay whole numbers. From 1e18
    /// the mantissa counts in units of 1e18 with no suffix, so 4.2e20 gives 420.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999.4f, "999")]
    [InlineData(1000f, "1000")]
    [InlineData(1000.5f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(25000f, "25.0K")]
    [InlineData(999999f, "1000.0K")]
    [InlineData(1e6f, "1.0M")]
    [InlineData(2.5e6f, "2.5M")]
    [InlineData(1e9f, "1.0B")]
    [InlineData(1e12f, "1.0T")]
    [InlineData(1e15f, "1.0Q")]
    [InlineData(3.5e17f, "350.0Q")]
    [InlineData(1e18f, "1.0")]
    [InlineData(4.2e20f, "420.0")]
    [InlineData(-5000f, "-5000")]
    [InlineData(-2.5e6f, "-2500000")]
    public void NumberToExponent_ShowsWholeNumbersUpToAThousand_AndAMantissaWithASuffixAbove(float value, string expected)
    {
        using var culture = new CultureScope();
        Assert.Equal(expected, LerpFunctions.NumberToExponent(value));
    }

    [Fact]
    public void NumberToExponent_FormatsInTheCurrentCulture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,5K", LerpFunctions.NumberToExponent(1500f));
        Assert.Equal("2,5M", LerpFunctions.NumberToExponent(2.5e6f));
    }
}
