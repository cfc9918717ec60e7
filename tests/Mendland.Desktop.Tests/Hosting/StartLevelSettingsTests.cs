/*
 * Checks the settings wrapper that answers a chosen start level over the stored one. Other keys
 * pass straight through to the store, and the first write of the level ends the override.
 */
using Mendland.Desktop.Hosting;
using Mendland.Engine.Services;
using Mendland.Game.Flow;

namespace Mendland.Desktop.Tests.Hosting;

public class StartLevelSettingsTests
{
    [Fact]
    public void TheChosenLevel_IsReadButNotStored_UntilTheGameStoresALevel()
    {
        var stored = new MemorySettingsStore();
        stored.SetInt(StoredKeys.Level, 4);
        stored.SetInt(StoredKeys.Money, 90);
        var settings = new StartLevelSettings(stored, 23);

        Assert.Equal(23, settings.GetInt(StoredKeys.Level));
        Assert.Equal(90, settings.GetInt(StoredKeys.Money));
        settings.SetInt(StoredKeys.Money, 120);
        // Storing the money must not carry the chosen 23 along: the player's own level 4 stays in
        // the store.
        Assert.Equal(4, stored.GetInt(StoredKeys.Level));
        Assert.Equal(120, stored.GetInt(StoredKeys.Money));

        // A finished level stores the next one; from then on the store answers.
        settings.SetInt(StoredKeys.Level, 24);
        Assert.Equal(24, stored.GetInt(StoredKeys.Level));
        Assert.Equal(24, settings.GetInt(StoredKeys.Level));
    }

    [Fact]
    public void OnAFirstRun_TheLevelCountsAsPresent_SoTheFirstRunSetUpDoesNotStoreLevelOne()
    {
        var stored = new MemorySettingsStore();
        var settings = new StartLevelSettings(stored, 7);

        Assert.True(settings.HasKey(StoredKeys.Level));
        Assert.False(stored.HasKey(StoredKeys.Level));
        // Only the level is claimed as present; a key the store lacks still counts as missing.
        Assert.False(settings.HasKey(StoredKeys.Money));
    }
}
