namespace Mendland.Desktop.Recording;

/// <summary>
/// What a replay starts from: the build that recorded it, the launch options that shape play, the
/// frame clock's unit, the stored settings the game started with, and the digest of the state
/// before the first frame. Paths (the data folder, screenshots) are not kept: they play no part in
/// the run and would tell the recipient of a bug report about the player's folders.
/// </summary>
internal sealed record ReplayHeader
{
    public required string BuildVersion { get; init; }

    public required int Seed { get; init; }

    public required bool Headless { get; init; }

    public required bool Autoplay { get; init; }

    /// <summary>The bot of the recorded run bought upgrades (--autoplay-upgrades).</summary>
    public bool AutoplayUpgrades { get; init; }

    /// <summary>The --levels of the recorded run, or null.</summary>
    public int? Levels { get; init; }

    /// <summary>The --frames of the recorded run, or null.</summary>
    public int? Frames { get; init; }

    /// <summary>The --window size of the recorded run, or null.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Ticks of the frame clock per second: a frame of n ticks lasted n / this seconds.</summary>
    public required long TicksPerSecond { get; init; }

    /// <summary>Frames between two checkpoint digests.</summary>
    public required int CheckpointInterval { get; init; }

    /// <summary>The stored settings as the game found them at the start, in the file's order.</summary>
    public required IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; }

    /// <summary>The digest of the state before the first frame.</summary>
    public required ulong StartDigest { get; init; }
}
