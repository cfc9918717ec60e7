/*
 * Lets the autoplay bot play the game and judges the outcome by its counters, the stored settings
 * and the diagnostics. Each test launches the scenes on a GameTestHost with Autoplay on, then
 * drives the game by calling Host.Frame in a loop. The bot reports through options.Stats, so the
 * object passed to Launch must also be the one read afterwards. Two tests want finished levels and
 * no diagnostic lines; the third stops the character and wants exactly one.
 */
using Mendland.Game.Content;
using Mendland.Game.Content.Levels;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Content;

public class AutoplayTests
{
    [Fact]
    public void Bot_PlaysTheFirstThreeLevels_ThroughThePointer()
    {
        using var t = new GameTestHost();
        var options = new GameOptions { Autoplay = true };
        GameScenes.Launch(t.Host, options);

        // Ten minutes of game time is far more than three levels need.
        for (var frame = 0; frame < 60 * 600 && options.Stats.LevelsFinished < 3; frame++)
        {
            t.Host.Frame(1.0 / 60);
        }

        // The loop ends on the third finished level or on running out of frames, so the first
        // assertion tells the two apart.
        var stats = options.Stats;
        Assert.Equal(3, stats.LevelsFinished);
        Assert.Equal(4, t.Settings.GetInt(StoredKeys.Level));
        Assert.Equal(1, t.Settings.GetInt(StoredKeys.FTUE));
        // Each level n may pay from 10n to 29n, so three levels must leave between 60 and 174.
        Assert.InRange(t.Settings.GetInt(StoredKeys.Money), (10 * 1) + (10 * 2) + (10 * 3), (29 * 1) + (29 * 2) + (29 * 3));

        var expectedRepairs = Enumerable.Range(1, 3).Sum(level => LevelLibrary.Shipped.ForLevel(level).Repairables.Count);
        Assert.Equal(expectedRepairs, stats.Repairs);
        Assert.Equal(expectedRepairs, stats.MoneyBags);
        // An object can take more than one hand-over, so repairs are only a lower bound for them.
        Assert.True(stats.Strikes > 0 && stats.Pickups > 0 && stats.Handovers >= expectedRepairs);
        Assert.All(stats.LevelSeconds, s => Assert.InRange(s, 30, 180));
        Assert.Empty(t.Services.Diagnostics.Lines);
    }

    public static TheoryData<int, int> LaterLayouts()
    {
        var data = new TheoryData<int, int>();
        for (var level = 7; level <= 12; level++)
        {
            // Each pass adds three rows: level 7, for example, gives (7, 1), (7, 2) and (19, 3).
            data.Add(level, 1);
            data.Add(level, 2);

            // The next visit, at or near full difficulty, with the objects that join later.
            data.Add(level + 12, 3);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LaterLayouts))]
    public void Bot_FinishesEachOfTheLaterLayouts(int level, int seed)
    {
        using var t = new GameTestHost(new Dictionary<string, int> { ["Level"] = level, ["FTUE"] = 1 }, seed);
        var options = new GameOptions { Autoplay = true };
        GameScenes.Launch(t.Host, options);
        for (var frame = 0; frame < 60 * 300 && options.Stats.LevelsFinished < 1; frame++)
        {
            t.Host.Frame(1.0 / 60);
        }

        var layout = LevelLibrary.Shipped.ForLevel(level);
        Assert.Equal(1, options.Stats.LevelsFinished);
        Assert.Equal(level + 1, t.Settings.GetInt(StoredKeys.Level));
        Assert.Equal(layout.Repairables.Count, options.Stats.Repairs);
        Assert.Equal(layout.Repairables.Count, options.Stats.MoneyBags);
        Assert.Empty(t.Services.Diagnostics.Lines);
    }

    [Fact]
    public void Bot_ThatMakesNoProgressForAMinute_ReportsOneStall_WithItsGoalPositionAndTargets_AndAsksTheRunToEnd()
    {
        using var t = new GameTestHost(new Dictionary<string, int> { ["Level"] = 2, ["FTUE"] = 1 });
        var options = new GameOptions { Autoplay = true };
        GameScenes.Launch(t.Host, options);
        // Half a second of play lets the scene load, so that Player.Instance exists when it is
        // used below.
        for (var frame = 0; frame < 30; frame++)
        {
            t.Host.Frame(1.0 / 60);
        }

        // A character that cannot move strikes, collects and repairs nothing.
        Mendland.Game.Characters.Player.Instance!._speed = 0f;
        // With the half second already played, this wait ends about 59.5 seconds after launch,
        // still short of the 60 the stall report names.
        var stuckFrom = t.Host.GameTime;
        while (t.Host.GameTime - stuckFrom < 59f)
        {
            t.Host.Frame(1.0 / 60);
        }

        Assert.Null(options.Stats.Stall);
        Assert.Empty(t.Services.Diagnostics.Lines);
        Assert.Equal(0, options.Stats.Strikes);

        // Five more seconds pass the limit and leave time for a repeated report, which
        // Assert.Single would catch.
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            t.Host.Frame(1.0 / 60);
        }

        var line = Assert.Single(t.Services.Diagnostics.Lines);
        Assert.Equal(options.Stats.Stall, line);
        Assert.Contains("autoplay stalled: no strike, pick-up, hand-over or repair for 60", line, StringComparison.Ordinal);
        Assert.Contains("goal \"strike ", line, StringComparison.Ordinal);
        Assert.Contains("character at (", line, StringComparison.Ordinal);
        Assert.Contains("nearest prop ", line, StringComparison.Ordinal);
        Assert.Contains("nearest open object ", line, StringComparison.Ordinal);
        Assert.False(t.Host.Pointer.IsPressed);
    }
}
