using System.Diagnostics;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Waits for something the game shows (a file, a window, a title, a picture) instead of for a fixed
/// time, so that a slow or loaded machine only takes longer. The limit is generous: it is there to
/// end a test whose game will never get there, not to pace it.
/// </summary>
internal static class Wait
{
    /// <summary>How long any one wait may take before the test fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private static readonly TimeSpan s_poll = TimeSpan.FromMilliseconds(20);

    /// <summary>
    /// Returns once <paramref name="condition"/> holds; fails naming <paramref name="what"/> when
    /// <paramref name="game"/> ends first or the time is up.
    /// </summary>
    public static void Until(Func<bool> condition, string what, Process? game = null, TimeSpan? timeout = null)
    {
        var limit = timeout ?? Patience;
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (game is { HasExited: true })
            {
                Assert.Fail($"the game ended (exit {game.ExitCode}) while the test waited for {what}");
            }

            if (clock.Elapsed > limit)
            {
                Assert.Fail($"{what} did not come within {limit.TotalSeconds:0} s");
            }

            Thread.Sleep(s_poll);
        }
    }

    /// <summary>Waits for the game to end by itself; fails when it is still running after <see cref="Patience"/>.</summary>
    public static void ForExit(Process game, string what)
    {
        Assert.True(game.WaitForExit(Patience), $"{what} (the game still runs after {Patience.TotalSeconds:0} s)");
    }
}
