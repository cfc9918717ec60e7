/*
 * Checks where the window opens: FitTo brings a stored placement back onto a screen, FirstStart
 * sizes the window when nothing is stored, and the store saves and loads a placement through the
 * settings. Coordinates are those of the window's content, so the title bar needs room above Y.
 */
using Mendland.Desktop.Hosting;
using Mendland.Engine.Services;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>Where the window comes back: the stored placement kept on a visible screen, and the first start's size.</summary>
public class WindowPlacementTests
{
    private const int MinWidth = 180;
    private const int MinHeight = 320;

    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);
    /// <summary>
    /// Stands to the right of the laptop and begins 200 above it, so a negative y is a valid place
    /// here; it ends at x 2446 and y 1720.
    /// </summary>
    private static readonly ScreenRect Right = new(1366, -200, 1080, 1920);

    public static TheoryData<string, int, int, int, int, int, int, int, int> Placements => new()
    {
        // name, stored x, y, width, height, expected x, y, width, height (one laptop screen, 40 px title bar)
        { "fits already", 100, 100, 540, 600, 100, 100, 540, 600 },
        { "off the right and the top", 5000, -3000, 540, 600, 826, 40, 540, 600 },
        { "off the left and the bottom", -900, 2000, 540, 600, 0, 168, 540, 600 },
        { "larger than the screen", 0, 0, 3000, 2000, 0, 40, 1366, 728 },
        { "smaller than the smallest window", 10, 50, 20, 30, 10, 50, MinWidth, MinHeight },
        { "title bar above the top edge", 300, 10, 540, 600, 300, 40, 540, 600 },
    };

    /// <summary>
    /// The size is limited first, then the position. Off the right, x becomes 1366 - 540 = 826; off
    /// the bottom, y becomes 768 - 600 = 168; the oversized window keeps 768 - 40 = 728 of height
    /// below its title bar.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AStoredPlacement_ComesBackWhollyOnTheScreen_MovedAndShrunkNoMoreThanItTakes(string name, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = new WindowPlacement(x, y, w, h, Fullscreen: true).FitTo([Laptop], 0, 40, MinWidth, MinHeight);
        Assert.True(new WindowPlacement(ex, ey, ew, eh, true) == placed, $"{name}: {placed}");
    }

    [Fact]
    public void AWindowOnTheSecondMonitor_StaysThere_AndOneOnAMonitorThatIsGone_ComesToTheFallback()
    {
        // The window overlaps the second screen, so it is only pushed back inside it: x is 2446 -
        // 600 = 1846 and y is 1720 - 900 = 820.
        var onSecond = new WindowPlacement(2000, 1500, 600, 900, false).FitTo([Laptop, Right], 0, 0, MinWidth, MinHeight);
        Assert.Equal(new WindowPlacement(1846, 820, 600, 900, false), onSecond);

        // The right-hand monitor was unplugged: the window lies on no screen at all.
        var gone = new WindowPlacement(2000, 300, 600, 900, false).FitTo([Laptop], 0, 0, MinWidth, MinHeight);
        // On the laptop x is 1366 - 600 = 766, and the height of 900 is cut to the screen's 768,
        // which leaves y at 0.
        Assert.Equal(new WindowPlacement(766, 0, 600, 768, false), gone);
    }

    /// <summary>
    /// The height is 85% of what the title bar leaves, the width 9/16 of it: (1024 - 40) * 0.85
    /// gives 836, and 836 * 9/16 gives 470. On the narrow 600 x 1600 area the width decides
    /// instead: 570 is 95% of 600, and 570 * 16/9 gives 1013.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1366, 768, 0, 367, 653)]
    [InlineData(0, 0, 1280, 1024, 40, 470, 836)]
    [InlineData(1920, 0, 2560, 1440, 0, 688, 1224)]
    [InlineData(0, 0, 600, 1600, 0, 570, 1013)]
    public void TheFirstStart_IsPortrait_AtAbout85PercentOfTheWorkAreasHeight_Centred(int ax, int ay, int aw, int ah, int titleBar, int w, int h)
    {
        var area = new ScreenRect(ax, ay, aw, ah);
        var first = WindowPlacement.FirstStart(area, titleBar, MinWidth, MinHeight);
        Assert.Equal((w, h), (first.Width, first.Height));
        Assert.False(first.Fullscreen);
        // One pixel either way allows for rounding when the spare width is odd.
        Assert.InRange(first.X - area.X, (aw - w) / 2 - 1, (aw - w) / 2 + 1);
        Assert.True(first.Y - titleBar >= area.Y && first.Y + first.Height <= area.Bottom, $"{first} lies in {area}");
    }

    [Fact]
    public void ThePlacement_IsStoredUnderKeysOfItsOwn_AndReadBack_AndNothingIsReadBeforeItWasStored()
    {
        var settings = new MemorySettingsStore([new("Level", 4), new("Money", 90)]);
        Assert.Null(WindowPlacementStore.Load(settings));

        // The negative x must survive the round trip: Load returns what was saved and leaves the
        // fitting to FitTo.
        var placement = new WindowPlacement(-20, 35, 800, 1000, Fullscreen: true);
        WindowPlacementStore.Save(settings, placement);
        Assert.Equal(placement, WindowPlacementStore.Load(settings));
        Assert.Equal(4, settings.GetInt("Level"));
        Assert.Equal(90, settings.GetInt("Money"));

        // A width of zero makes the whole placement count as not stored, though the other keys are
        // still there.
        settings.SetInt(WindowPlacementStore.WidthKey, 0);
        Assert.Null(WindowPlacementStore.Load(settings));
    }
}
