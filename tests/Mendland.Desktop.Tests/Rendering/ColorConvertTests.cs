/*
 * Checks that ColorConvert.ToByte scales 0..1 to 0..255, rounding 127.5 up to 128, clamping values
 * outside and turning NaN into 0.
 */
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class ColorConvertTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(1.7f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Channels_AreClampedToTheByteRange_NeverWrapped(float value, int expected)
    {
        Assert.Equal(expected, ColorConvert.ToByte(value));
    }
}
