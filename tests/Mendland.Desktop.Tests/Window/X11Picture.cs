using System.Numerics;
using System.Runtime.InteropServices;
using Color = Raylib_cs.Color;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Reads what a window shows now, from the X11 display, so that a test can wait for the game to
/// draw something (the joystick under a press, a character that has moved) rather than for a time.
/// </summary>
internal static partial class X11Picture
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    /// <summary>
    /// The part of the window's picture now that starts at (<paramref name="left"/>, <paramref name="top"/>)
    /// in window pixels; null when the display cannot give it (the window is not shown, or the part
    /// is not inside it).
    /// </summary>
    public static Picture? Grab(ulong window, int left, int top, int width, int height)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }

        try
        {
            // A window unmapped or resized under the request answers with an error.
            int mark = X11Errors.Watch();
            nint image = XGetImage(display, window, left, top, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == 0 || X11Errors.Since(mark))
            {
                return null;
            }

            try
            {
                var pixels = new Color[width * height];
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        ulong p = XGetPixel(image, x, y);
                        pixels[(y * width) + x] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                    }
                }

                return new Picture(width, height, pixels);
            }
            finally
            {
                _ = XDestroyImage(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The near-white pixels of the window now within <paramref name="radius"/> of <paramref name="centre"/>
    /// (window pixels from the top-left), of a window <paramref name="windowSize"/> large; 0 when the
    /// picture cannot be read. The joystick's ring and knob are white, which the scene is not.
    /// </summary>
    public static int LightAround(ulong window, (int Width, int Height) windowSize, Vector2 centre, float radius) =>
        Light(window, windowSize, centre, radius).Count;

    /// <summary>
    /// The middle of the near-white pixels within <paramref name="radius"/> of <paramref name="centre"/>:
    /// where the joystick's knob pulls it, as the ring around it stays; <paramref name="centre"/> itself
    /// when there are none.
    /// </summary>
    public static Vector2 LightMiddle(ulong window, (int Width, int Height) windowSize, Vector2 centre, float radius) =>
        Light(window, windowSize, centre, radius) is { Count: > 0 } light ? light.Sum / light.Count : centre;

    private static (int Count, Vector2 Sum) Light(ulong window, (int Width, int Height) windowSize, Vector2 centre, float radius)
    {
        int left = Math.Max(0, (int)(centre.X - radius));
        int top = Math.Max(0, (int)(centre.Y - radius));
        int right = Math.Min(windowSize.Width, (int)(centre.X + radius) + 1);
        int bottom = Math.Min(windowSize.Height, (int)(centre.Y + radius) + 1);
        if (right <= left || bottom <= top || Grab(window, left, top, right - left, bottom - top) is not { } part)
        {
            return (0, Vector2.Zero);
        }

        int count = 0;
        var sum = Vector2.Zero;
        for (int y = 0; y < part.Height; y++)
        {
            for (int x = 0; x < part.Width; x++)
            {
                var c = part[x, y];
                var p = new Vector2(left + x, top + y);
                if (Vector2.Distance(p, centre) <= radius && c.R >= 215 && c.G >= 215 && c.B >= 215)
                {
                    count++;
                    sum += p;
                }
            }
        }

        return (count, sum);
    }

    /// <summary>The share of the pixels within <paramref name="radius"/> of <paramref name="centre"/> that are near-white, 0 to 1.</summary>
    public static float LightShare(ulong window, (int Width, int Height) windowSize, Vector2 centre, float radius) =>
        LightAround(window, windowSize, centre, radius) / (MathF.PI * radius * radius);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
