namespace Mendland.Desktop.Hosting;

/// <summary>A rectangle on the desktop in screen coordinates (x right, y down), such as a monitor's work area.</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The part of this rectangle that also lies in <paramref name="other"/> (empty when they do not meet).</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int left = Math.Max(X, other.X);
        int top = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right);
        int bottom = Math.Min(Bottom, other.Bottom);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : default;
    }

    /// <summary>The area shared with <paramref name="other"/>, in square pixels.</summary>
    public long Overlap(ScreenRect other)
    {
        var shared = Intersect(other);
        return shared.IsEmpty ? 0 : (long)shared.Width * shared.Height;
    }
}
