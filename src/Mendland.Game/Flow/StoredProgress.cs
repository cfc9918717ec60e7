using System.Globalization;
using Mendland.Engine.Services;

namespace Mendland.Game.Flow;

/// <summary>
/// Reads the stored level and money with their valid ranges: a stored Level below 1 or Money below
/// 0 (a hand-edited file) is a bad value, reported once and read as the nearest valid value, so
/// that no reward turns negative. A key that was never written reads 0, as before.
/// </summary>
public static class StoredProgress
{
    /// <summary>The stored level, at least 1 when one is stored.</summary>
    public static int Level(HostServices services) => Read(services, StoredKeys.Level, 1);

    /// <summary>The stored money, at least 0.</summary>
    public static int Money(HostServices services) => Read(services, StoredKeys.Money, 0);

    private static int Read(HostServices services, string key, int lowest)
    {
        ArgumentNullException.ThrowIfNull(services);
        var settings = services.Settings;
        var value = settings.GetInt(key);
        if (value >= lowest || !settings.HasKey(key))
        {
            return value;
        }

        var low = lowest.ToString(CultureInfo.InvariantCulture);
        services.Diagnostics.ReportOnce(
            "stored-bad-value:" + key,
            $"The stored {key} is {value.ToString(CultureInfo.InvariantCulture)}, below the lowest valid value {low}; it is read as {low}.");
        return lowest;
    }
}
