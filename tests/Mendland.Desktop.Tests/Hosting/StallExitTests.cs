/*
 * Checks that a stall noted in the game's stats ends the run and turns its exit status from 0 to
 * 1.
 */
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;
using Mendland.Game.Content;

namespace Mendland.Desktop.Tests.Hosting;

public class StallExitTests
{
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("autoplay stalled: goal \"piece\"", true, 1)]
    public void ABotStall_EndsTheRunAtOnce_WithAFailureStatus(string? stall, bool done, int status)
    {
        var game = new GameOptions { Autoplay = true };
        game.Stats.Stall = stall;
        // No level is finished here, so the goal of 400 cannot end the run; only the stall can.
        var options = new LaunchOptions { Headless = true, Autoplay = true, Levels = 400 };

        Assert.Equal(done, ContentInstaller.IsDone(game, options));
        Assert.Equal(status, GameRun.ExitStatusOf(game.Stats));
    }
}
