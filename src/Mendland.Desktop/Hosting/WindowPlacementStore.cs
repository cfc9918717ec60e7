using Mendland.Engine.Services;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The window's placement in the stored settings, under keys of the window's own that the game
/// never reads: written when the window closes, read at the next start.
/// </summary>
internal static class WindowPlacementStore
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The placement stored last, or null before the first close (or when its size is missing or not positive).</summary>
    public static WindowPlacement? Load(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
        {
            return null;
        }

        int width = settings.GetInt(WidthKey);
        int height = settings.GetInt(HeightKey);
        return width > 0 && height > 0
            ? new WindowPlacement(settings.GetInt(XKey), settings.GetInt(YKey), width, height, settings.GetInt(FullscreenKey) != 0)
            : null;
    }

    /// <summary>Stores <paramref name="placement"/>, writing only the values that changed (each write replaces the settings file).</summary>
    public static void Save(ISettingsStore settings, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(placement);
        Write(settings, XKey, placement.X);
        Write(settings, YKey, placement.Y);
        Write(settings, WidthKey, placement.Width);
        Write(settings, HeightKey, placement.Height);
        Write(settings, FullscreenKey, placement.Fullscreen ? 1 : 0);
    }

    private static void Write(ISettingsStore settings, string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key) != value)
        {
            settings.SetInt(key, value);
        }
    }
}
