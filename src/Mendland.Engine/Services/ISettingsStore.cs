namespace Mendland.Engine.Services;

/// <summary>
/// The stored settings: named signed 32-bit integers that persist between runs of the game.
/// A key that was never written reads 0.
/// </summary>
public interface ISettingsStore
{
    /// <summary>Every stored value, in the order the keys were first stored (what a recording of a run starts from).</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();

    /// <summary>Whether a value was ever stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>The value stored under the key, or 0 when there is none.</summary>
    int GetInt(string key);

    /// <summary>Stores a value under the key (at the end of the group, when a group is open).</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Opens a group of writes that are stored together, as one atomic replace, when the group is
    /// committed (see <see cref="SettingsGroup"/>).
    /// </summary>
    SettingsGroup BeginGroup();
}
