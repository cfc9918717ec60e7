namespace Mendland.Desktop.Tests.Recording;

/// <summary>
/// The replays kept under tests/Replays still play as they were recorded, each in a process of its
/// own: a change of play shows here as the frame where a replay first parts from its recording.
/// When play changes on purpose, tools/rerecord-replays.sh records them again.
/// </summary>
public class ReplayFixtureTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "Replays");

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.EnumerateFiles(s_folder, "*.mrp").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(path));
        }

        return data;
    }

    [Fact]
    public void TheFixtures_AreThere_AutoplayAndAWindowSessionWithInput()
    {
        Assert.Superset(
            new HashSet<string> { "first-level-autoplay.mrp", "level2-autoplay-seed7.mrp", "window-drags-keys.mrp" },
            Directory.EnumerateFiles(s_folder, "*.mrp").Select(p => Path.GetFileName(p)).ToHashSet());
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AKeptReplay_StillVerifies(string name)
    {
        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", Path.Combine(s_folder, name), "--verify");

        Assert.True(
            code == 0,
            $"{name}: exit {code}: {error.Trim()}\nIf play changed on purpose, record the replays again with tools/rerecord-replays.sh and commit them.");
        Assert.Contains("verified: ", output, StringComparison.Ordinal);
    }
}
