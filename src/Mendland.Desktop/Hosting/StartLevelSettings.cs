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
