namespace Mendland.Game.Flow;

/// <summary>The keys of the stored settings the game keeps between runs.</summary>
public static class StoredKeys
{
    /// <summary>Number of the level to play, counted from 1.</summary>
    public const string Level = "Level";

    /// <summary>Money earned over all levels.</summary>
    public const string Money = "Money";

    /// <summary>First-run flag: 0 until a level has been finished, then 1.</summary>
    public const string FTUE = "FTUE";

    /// <summary>Haptic taps on (1) or off (0).</summary>
    public const string Vibrate = "Vibrate";

    /// <summary>Sound on (1) or off (0).</summary>
    public const string Sound = "Sound";
}
