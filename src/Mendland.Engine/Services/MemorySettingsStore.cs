namespace Mendland.Engine.Services;

/// <summary>
/// Stored settings kept in memory only (tests and tools). Records every write in order, so a
/// test can check which values were written and in which sequence.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, int>> _writes = [];

    /// <summary>Creates an empty store, as on a first run.</summary>
    public MemorySettingsStore()
    {
    }

    /// <summary>Creates a store that already holds the given values (not recorded as writes).</summary>
    public MemorySettingsStore(IEnumerable<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var pair in values)
        {
            SettingsKeys.Validate(pair.Key);
            _values[pair.Key] = pair.Value;
        }
    }

    /// <summary>Every <see cref="SetInt"/> call so far, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Writes => _writes;

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        SettingsKeys.Validate(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    public int GetInt(string key)
    {
        SettingsKeys.Validate(key);
        return _values.GetValueOrDefault(key);
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        SettingsKeys.Validate(key);
        _values[key] = value;
        _writes.Add(new KeyValuePair<string, int>(key, value));
    }
}
