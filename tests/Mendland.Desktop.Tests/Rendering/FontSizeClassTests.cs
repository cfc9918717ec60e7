using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class FontSizeClassTests
{
    [Fact]
    public void EveryTextSize_IsDrawnFromAFewRasterisedSizes_NeverScaledBelowTwoThirds()
    {
        var classes = new HashSet<int>();
        for (int size = 6; size <= 400; size++)
        {
            int c = FontLibrary.ClassFor(size);
            classes.Add(c);
            Assert.Contains(c, FontLibrary.SizeClasses);
            if (size <= FontLibrary.SizeClasses[^1])
            {
                Assert.InRange(c, size, size * 1.5);
            }
        }

        // An animated text that sweeps through every size still rasterises the font only this often.
        Assert.Equal(FontLibrary.SizeClasses.Length, classes.Count);
        Assert.InRange(classes.Count, 1, 12);
    }
}
