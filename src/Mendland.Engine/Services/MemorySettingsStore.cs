namespace Mendland.Engine.Services;

/// <summary>
/// Stored settings kept in memory only (tests and tools). Records every write in order, so a
/// test can check which values were written and in which sequence, and which writes were stored
/// together.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly OrderedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, int>> _writes = [];
    private readonly List<KeyValuePair<string, int>> _pending = [];
    private readonly List<IReadOnlyList<KeyValuePair<string, int>>> _commits = [];
    private readonly SettingsGroupStack<(Dictionary<string, int> Values, int Pending)> _groups = new();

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

    /// <summary>Every <see cref="SetInt"/> call so far, in order (undone groups included).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Writes => _writes;

    /// <summary>
    /// What a file store would have written, one entry per atomic replace: a single write outside
    /// a group, or all the writes of a committed outermost group, in order.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<KeyValuePair<string, int>>> Commits => _commits;

    /// <inheritdoc />
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => [.. _values];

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
        return _values.TryGetValue(key, out int value) ? value : 0;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        SettingsKeys.Validate(key);
        _values[key] = value;
        var write = new KeyValuePair<string, int>(key, value);
        _writes.Add(write);
        if (_groups.IsOpen)
        {
            _pending.Add(write);
        }
        else
        {
            _commits.Add([write]);
        }
    }

    /// <inheritdoc />
    public SettingsGroup BeginGroup() => _groups.Push((new Dictionary<string, int>(_values, StringComparer.Ordinal), _pending.Count), EndGroup);

    private void EndGroup(SettingsGroup group, bool commit)
    {
        switch (_groups.End(group, commit, out var snapshot))
        {
            case GroupEnd.Outermost:
                _commits.Add([.. _pending]);
                _pending.Clear();
                break;
            case GroupEnd.RolledBack:
                _values.Clear();
                foreach (var pair in snapshot.Values)
                {
                    _values[pair.Key] = pair.Value;
                }

                _pending.RemoveRange(snapshot.Pending, _pending.Count - snapshot.Pending);
                break;
            default:
                break;
        }
    }
}
