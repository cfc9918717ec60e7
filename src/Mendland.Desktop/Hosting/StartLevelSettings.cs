using Mendland.Engine.Services;
using Mendland.Game.Flow;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The stored settings with the level to play set from the command line (<c>--level N</c>): the
/// game reads level N, but nothing is written until the game itself stores a level (when a level
/// is finished), so a run started at a chosen level leaves the player's progress as it was unless
/// a level is played to its end. Every other key goes to the store beneath.
/// </summary>
internal sealed class StartLevelSettings(ISettingsStore inner, int level) : ISettingsStore
{
    private bool _overridden = true;

    /// <summary>The values beneath, with the level to play in place of the stored one while it stands.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var values = inner.Snapshot().ToList();
        if (_overridden)
        {
            int at = values.FindIndex(pair => pair.Key == StoredKeys.Level);
            var pair = new KeyValuePair<string, int>(StoredKeys.Level, level);
            if (at >= 0)
            {
                values[at] = pair;
            }
            else
            {
                values.Add(pair);
            }
        }

        return values;
    }

    public bool HasKey(string key) => (_overridden && key == StoredKeys.Level) || inner.HasKey(key);

    public int GetInt(string key) => _overridden && key == StoredKeys.Level ? level : inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        if (key == StoredKeys.Level)
        {
            _overridden = false;
        }

        inner.SetInt(key, value);
    }

    public SettingsGroup BeginGroup() => inner.BeginGroup();
}
