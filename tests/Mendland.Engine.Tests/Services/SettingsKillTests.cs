using Mendland.CommitLoop;

namespace Mendland.Engine.Tests.Services;

/// <summary>
/// A real process commits groups of settings in a tight loop and is killed at random moments;
/// after every kill the file must read whole and hold the state before or after the last group.
/// <c>tools/kill-loop.sh</c> does the same 5,000 times, and exactly at every rename and fsync.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_process_killed_at_random_moments_while_it_commits_groups_never_leaves_a_torn_file()
    {
        var report = KillLoop.RandomKills(_folder.Path, kills: 240, lanes: 4, seed: 12);

        Assert.True(report.Faults.Count == 0, report.Summary + "\n" + string.Join("\n", report.Faults));
        Assert.Equal(240, report.Kills);

        // The kills landed both inside groups and between them.
        Assert.True(report.Before > 0 && report.After > 0, report.Summary);
    }
}
