/*
 * Checks the set of services as a whole, over a data folder and in memory. Two sets made one after
 * the other over the same folder play the part of two runs, so what the second reads must have
 * come through the files.
 */
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

public sealed class HostServicesTests
{
    [Fact]
    public void Services_over_a_data_folder_create_it_and_keep_settings_and_events_across_runs()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");

        var first = HostServices.ForDataFolder(folder, seed: 3);
        first.Settings.SetInt("Level", 6);
        // ActivateApp is passed as the callback, so it runs in the tick below.
        first.Social.Initialize(first.Social.ActivateApp);
        first.Tick();

        var second = HostServices.ForDataFolder(folder, seed: 3);
        second.Analytics.AddProgressionEvent(ProgressionStatus.Complete, "6");

        Assert.Equal(Path.GetFullPath(folder), second.DataFolder);
        Assert.Equal(6, second.Settings.GetInt("Level"));
        Assert.True(first.Social.IsInitialized);
        // Three lines come from the first run ("initialize", "initialized", "activate_app") and
        // one progression line from the second.
        Assert.Equal(4, File.ReadAllLines(Path.Combine(folder, EventLog.FileName)).Length);
        Assert.Equal([EventLog.FileName, FileSettingsStore.FileName], temp.FileNamesIn("data"));
    }

    [Fact]
    public void In_memory_services_write_no_file_and_draw_from_their_seed()
    {
        var a = HostServices.InMemory(seed: 9);
        var b = HostServices.InMemory(seed: 9);
        a.Settings.SetInt("Sound", 1);

        Assert.Null(a.DataFolder);
        Assert.Equal(1, a.Settings.GetInt("Sound"));
        // The two sets share no settings, and a key that was not set reads as 0.
        Assert.Equal(0, b.Settings.GetInt("Sound"));
        Assert.Equal(a.Random.Range(0, 1000), b.Random.Range(0, 1000));
        Assert.Equal(AttributionSettings.DefaultApiKey, a.AttributionSettings.ApiKey);
    }
}
