/*
 * Checks that a run's stats serialise to one line of JSON with snake_case names, by parsing the
 * line again and reading the figures back.
 */
using System.Text.Json;
using Mendland.Desktop.Hosting;

namespace Mendland.Desktop.Tests.Hosting;

public class RunStatsTests
{
    [Fact]
    public void TheStatsLine_IsOneJsonObject_WithTheRunsFigures_AndWithoutTheUnknownOnes()
    {
        var stats = new RunStats
        {
            Mode = "headless",
            Frames = 600,
            SimSeconds = 10,
            WallSeconds = 0.5,
            Seed = 3,
            LevelsFinished = 2,
            Strikes = 9,
            Pickups = 18,
            Handovers = 5,
            Repairs = 4,
            MoneyBags = 4,
        };

        string line = stats.ToJsonLine();

        Assert.DoesNotContain('\n', line);
        // Parse throws on anything after the first value, so this also proves that the line holds
        // a single object.
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt64());
        Assert.Equal(10, root.GetProperty("sim_seconds").GetDouble());
        Assert.Equal(0.5, root.GetProperty("wall_seconds").GetDouble());
        // Derived from the wall time: 600 frames / 0.5 s = 1200. The simulated 10 s would give 60.
        Assert.Equal(1200, root.GetProperty("frames_per_second").GetDouble());
        Assert.Equal(2, root.GetProperty("levels_finished").GetInt32());
        Assert.Equal(9, root.GetProperty("strikes").GetInt32());
        Assert.Equal(18, root.GetProperty("pickups").GetInt32());
        Assert.Equal(5, root.GetProperty("handovers").GetInt32());
        Assert.Equal(4, root.GetProperty("repairs").GetInt32());
        Assert.Equal(4, root.GetProperty("money_bags").GetInt32());
        // A figure that was not set is left out altogether, not written as null.
        Assert.False(root.TryGetProperty("screenshot", out _));
    }
}
