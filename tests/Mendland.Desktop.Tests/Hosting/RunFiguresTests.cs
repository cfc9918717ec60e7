using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;
using Mendland.Engine;

namespace Mendland.Desktop.Tests.Hosting;

public class RunFiguresTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 0.5, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2.5)]
    [InlineData(new double[] { 0, 10 }, 0.99, 9.9)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 1.0, 100)]
    public void Percentile_InterpolatesBetweenTheSortedNeighbours(double[] values, double p, double expected)
    {
        Assert.Equal(expected, RunFigures.Percentile([.. values], p)!.Value, 9);
    }

    [Fact]
    public void FramesWithASceneLoad_CountAsReloads_NotAsFrames()
    {
        var figures = new RunFigures();
        using var session = new LoadingSession();

        for (var i = 0; i < 5; i++)
        {
            RunFigures.Frame(figures, session, 1.0 / 60);
        }

        var stats = figures.Fill(new RunStats
        {
            Mode = "headless", Frames = 5, SimSeconds = 0, WallSeconds = 1, LevelsFinished = 0,
            Strikes = 0, Pickups = 0, Handovers = 0, Repairs = 0, MoneyBags = 0,
        });

        Assert.Equal(2, stats.Reloads);
        Assert.Equal(7.5, stats.ReloadMsMedian);
        Assert.NotNull(stats.FrameMsMedian);
        Assert.True(stats.AllocBytesTotal >= stats.AllocBytesPerFrameMedian);
        Assert.Null(stats.FpsMedian);
        Assert.Null(stats.FirstFrameMs);
    }

    // Loads a scene in its second and fourth frames.
    private sealed class LoadingSession : IGameSession
    {
        private int _frames;

        public bool QuitRequested => false;

        public double GameSeconds => 0;

        public SceneLoadCost? LastSceneLoad { get; private set; }

        public IPointerSink Pointer => throw new InvalidOperationException("the figures feed no pointer");

        public IKeySink Keys => throw new InvalidOperationException("the figures feed no keys");

        public void Frame(double frameSeconds)
        {
            _frames++;
            if (_frames % 2 == 0)
            {
                LastSceneLoad = new SceneLoadCost(_frames, _frames == 2 ? 5 : 10, 100);
            }
        }

        public void SetPaused(bool paused)
        {
        }

        public bool IsPaused => false;

        public void Dispose()
        {
        }
    }
}
