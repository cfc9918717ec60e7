namespace Mendland.Desktop.Hosting;

/// <summary>
/// Where the window sits on the desktop and how large it is, in screen coordinates: the top-left
/// corner of its drawing area (<paramref name="X"/>, <paramref name="Y"/>, y down) and that area's
/// size; <paramref name="Fullscreen"/> tells whether it covers its monitor. The size and place are
/// those of the window as a window, also while it is full screen, so that leaving full screen
/// brings it back.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The share of the work area's height a window takes on the very first start.</summary>
    public const float FirstStartHeightShare = 0.85f;

    /// <summary>The share of the work area's width a first window never goes beyond (a screen narrower than 9:16 by 85%).</summary>
    public const float FirstStartWidthShare = 0.95f;

    /// <summary>
    /// The window of the very first start: portrait 9:16, about 85% of the work area's height (less
    /// the title bar), centred in the work area; never below the smallest window.
    /// </summary>
    public static WindowPlacement FirstStart(ScreenRect area, int titleBar, int minWidth, int minHeight)
    {
        int room = Math.Max(1, area.Height - titleBar);
        int height = (int)MathF.Round(room * FirstStartHeightShare);
        int width = (int)MathF.Round(height * 9f / 16f);
        int widest = (int)MathF.Round(area.Width * FirstStartWidthShare);
        if (width > widest)
        {
            width = widest;
            height = (int)MathF.Round(width * 16f / 9f);
        }

        width = Math.Max(width, minWidth);
        height = Math.Max(height, minHeight);
        var centred = new WindowPlacement(
            area.X + ((area.Width - width) / 2),
            area.Y + titleBar + ((room - height) / 2),
            width,
            height,
            Fullscreen: false);
        return centred.FitTo([area], 0, titleBar, minWidth, minHeight);
    }

    /// <summary>
    /// This placement kept on a visible screen: on the work area that holds most of the window (the
    /// one at <paramref name="fallback"/> when the window lies on none of them, as when its monitor is
    /// gone), no larger than that area less the title bar above the drawing area, no smaller than the
    /// smallest window, and moved the least it takes to lie wholly inside the area with its title bar.
    /// </summary>
    /// <param name="areas">The work areas of the monitors; at least one.</param>
    /// <param name="fallback">The index of the area to use when the window overlaps none.</param>
    /// <param name="titleBar">Room kept above the drawing area for the frame's title bar, in pixels (0 without a window manager).</param>
    /// <param name="minWidth">The smallest window width.</param>
    /// <param name="minHeight">The smallest window height.</param>
    public WindowPlacement FitTo(IReadOnlyList<ScreenRect> areas, int fallback, int titleBar, int minWidth, int minHeight)
    {
        ArgumentNullException.ThrowIfNull(areas);
        if (areas.Count == 0)
        {
            throw new ArgumentException("There is no screen to place the window on.", nameof(areas));
        }

        var window = new ScreenRect(X, Y - titleBar, Math.Max(Width, 1), Math.Max(Height, 1) + titleBar);
        int chosen = Math.Clamp(fallback, 0, areas.Count - 1);
        long best = 0;
        for (int i = 0; i < areas.Count; i++)
        {
            long shared = areas[i].Overlap(window);
            if (shared > best)
            {
                best = shared;
                chosen = i;
            }
        }

        var area = areas[chosen];
        int width = Math.Clamp(Width, Math.Min(minWidth, area.Width), Math.Max(area.Width, 1));
        int height = Math.Clamp(Height, Math.Min(minHeight, area.Height - titleBar), Math.Max(area.Height - titleBar, 1));
        int x = Math.Clamp(X, area.X, area.Right - width);
        int y = Math.Clamp(Y, area.Y + titleBar, area.Bottom - height);
        return new WindowPlacement(x, y, width, height, Fullscreen);
    }
}
