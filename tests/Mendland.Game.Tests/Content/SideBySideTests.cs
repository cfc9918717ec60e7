using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Content.Levels;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;

namespace Mendland.Game.Tests.Content;

/// <summary>
/// Two games in one process, each in its own host: played on two threads at once, or frame by
/// frame in turn on one thread, each finishes its levels in the same frames with the same state
/// digests as when it plays alone, because the singletons it reaches live in its own host.
/// </summary>
public class SideBySideTests
{
    private const int LevelsToPlay = 2;

    /// <summary>A bot game of one seed, stepped by the caller; it notes the digest at every finished level.</summary>
    private sealed class BotGame : IDisposable
    {
        private readonly GameOptions _options = new() { Autoplay = true };
        private int _frames;

        public BotGame(int seed)
        {
            Test = new GameTestHost(seed: seed);
            GameScenes.Launch(Test.Host, _options);
        }

        public GameTestHost Test { get; }

        public List<(int Frame, string Digest)> Levels { get; } = [];

        // Ten minutes of game time is far more than the levels need.
        public bool Done => Levels.Count >= LevelsToPlay || _frames >= 60 * 600;

        public void Frame()
        {
            Test.Host.Frame(1.0 / 60);
            _frames++;
            if (_options.Stats.LevelsFinished > Levels.Count)
            {
                Levels.Add((_frames, StateDigest.Format(StateDigest.Of(Test.Host))));
            }
        }

        public void Dispose() => Test.Dispose();
    }

    private static List<(int Frame, string Digest)> PlayAlone(int seed)
    {
        using var game = new BotGame(seed);
        while (!game.Done)
        {
            game.Frame();
        }

        Assert.Equal(LevelsToPlay, game.Levels.Count);
        Assert.Empty(game.Test.Services.Diagnostics.Lines);
        return game.Levels;
    }

    [Fact]
    public void TwoBotGames_OnTwoThreads_AtOnce_EachFinishesItsLevelsAsWhenPlayedAlone()
    {
        var alone = new[] { PlayAlone(1), PlayAlone(2) };
        Assert.NotEqual(alone[0][0].Digest, alone[1][0].Digest);

        var together = new List<(int Frame, string Digest)>[2];
        var diagnostics = new IReadOnlyList<string>[2];
        var failures = new Exception?[2];
        using var bothReady = new Barrier(2);
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            var index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    using var game = new BotGame(index + 1);
                    bothReady.SignalAndWait();
                    while (!game.Done)
                    {
                        game.Frame();
                    }

                    together[index] = game.Levels;
                    diagnostics[index] = [.. game.Test.Services.Diagnostics.Lines];
                }
                catch (Exception e)
                {
                    // Reported on the test's thread; a throw here would end the test process.
                    failures[index] = e;
                    bothReady.RemoveParticipant();
                }
            });
            threads[i].Start();
        }

        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "a game did not end");
        }

        Assert.Equal([null, null], failures);

        Assert.Equal(alone[0], together[0]);
        Assert.Equal(alone[1], together[1]);
        Assert.All(diagnostics, Assert.Empty);
    }

    [Fact]
    public void TwoBotGames_InTurnOnOneThread_EachFinishesItsLevelsAsWhenPlayedAlone_AndSeesOnlyItsOwnSingletons()
    {
        var alone = new[] { PlayAlone(1), PlayAlone(2) };

        using var first = new BotGame(1);
        using var second = new BotGame(2);
        while (!first.Done || !second.Done)
        {
            if (!first.Done)
            {
                first.Frame();
                AssertSingletonsOf(first.Test.Host);
            }

            if (!second.Done)
            {
                second.Frame();
                AssertSingletonsOf(second.Test.Host);
            }
        }

        Assert.Equal(alone[0], first.Levels);
        Assert.Equal(alone[1], second.Levels);
    }

    [Fact]
    public void Singletons_AreEmptyWithoutAHost_AndOnceTheHostIsDisposed()
    {
        var t = new GameTestHost();
        GameScenes.Launch(t.Host, new GameOptions());
        t.Host.Frames(2);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(SDK.Instance);
        Assert.True(AttributionInit.IsInit);

        t.Dispose();
        Assert.Null(SDK.Instance);
        Assert.Null(GameManager.Instance);
        Assert.Null(Player.Instance);
        Assert.Null(CameraControl.Instance);
        Assert.Null(UI.Instance);
        Assert.Null(UIControlScript.Instance);
        Assert.Null(Tutorial.Instance);
        Assert.Null(WorkshopPanel.Instance);
        Assert.False(AttributionInit.IsInit);

        // A later host on the thread starts without the first one's: its boot connects anew.
        using var next = new GameTestHost();
        Assert.Null(GameManager.Instance);
        GameScenes.Launch(next.Host, new GameOptions());
        next.Host.Frames(2);
        Assert.Same(next.Host, GameManager.Instance!.Host);
        Assert.True(AttributionInit.IsInit);
    }

    [Fact]
    public void TwoGamesInOneProcess_DrawTheirLevelsFromTheirOwnLayouts()
    {
        // A library whose one file is broken plays the built-in layout and reports the file.
        var broken = LevelLibrary.FromFiles([("broken.json", "{ broken")]);
        using var own = new GameTestHost();
        GameScenes.Launch(own.Host, new GameOptions { Library = broken });
        using var shipped = new GameTestHost();
        GameScenes.Launch(shipped.Host, new GameOptions());
        own.Host.Frames(2);
        shipped.Host.Frames(2);

        Assert.Equal(GameScenes.Game, own.Host.Scenes.ActiveSceneName);
        Assert.Equal(GameScenes.Game, shipped.Host.Scenes.ActiveSceneName);
        Assert.Contains(own.Services.Diagnostics.Lines, l => l.Contains("broken.json", StringComparison.Ordinal));
        Assert.Empty(shipped.Services.Diagnostics.Lines);
    }

    // Every singleton the running game reaches belongs to the host that ran last on this thread.
    private static void AssertSingletonsOf(Host host)
    {
        Assert.Same(host, SDK.Instance!.Host);
        if (host.Scenes.ActiveSceneName == GameScenes.Game)
        {
            Assert.Same(host, GameManager.Instance!.Host);
            Assert.Same(host, Player.Instance!.Host);
            Assert.Same(host, CameraControl.Instance!.Host);
            Assert.Same(host, UI.Instance!.Host);
            Assert.Same(host, UIControlScript.Instance!.Host);
            Assert.Same(host, Tutorial.Instance!.Host);
            Assert.Same(host, WorkshopPanel.Instance!.Host);
        }
    }
}
