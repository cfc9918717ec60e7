/*
 * Checks the figures a run gathers: a histogram that answers percentiles from bins, and a
 * per-frame recorder that tells reloads, compiling frames and other frames apart. The frame tests
 * drive a stub session that publishes a new load cost in its even frames, then have Fill turn the
 * recorded frames into the run's stats. A load counts for a frame only if it carries that frame's
 * number, because the session keeps its last load until the next one replaces it.
 */
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;
using Mendland.Engine;

namespace Mendland.Desktop.Tests.Hosting;

public class RunFiguresTests
{
    /// <summary>
    /// The rank is p * (n - 1) over the sorted values, and a fraction interpolates: for 4, 1, 3, 2
    /// at 0.5 the rank is 1.5, halfway between 2 and 3, so 2.5.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 0.5, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2.5)]
    [InlineData(new double[] { 0, 10 }, 0.99, 9.9)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 1.0, 100)]
    public void Percentile_InterpolatesBetweenTheSortedNeighbours(double[] values, double p, double expected)
    {
        // The figures are binned: within 1% of the exact percentile.
        var histogram = new FigureHistogram();
        foreach (var v in values)
        {
            histogram.Add(v);
        }

        Assert.InRange(histogram.Percentile(p)!.Value, expected * 0.99, expected * 1.01);
    }

    [Fact]
    public void AFigureHistogram_KeepsZeroExact_StaysWithinOnePercent_AndHoldsTheSameMemoryForAnyCount()
    {
        var histogram = new FigureHistogram();
        // Read before the first value, so that the last lines can show that 200,000 values added
        // no memory.
        long before = histogram.RetainedBytes;
        Assert.Null(histogram.Median());
        var random = new Random(7);
        var exact = new List<double>();
        for (int i = 0; i < 200_000; i++)
        {
            // A third of the values are zero, so the 0.2 percentile falls among them; the others
            // spread from e^-4 (about 0.018) to e^8 (about 2981), which tries the relative error
            // over small and large values alike.
            double v = i % 3 == 0 ? 0 : Math.Exp((random.NextDouble() * 12) - 4);
            exact.Add(v);
            histogram.Add(v);
        }

        exact.Sort();
        foreach (double p in new[] { 0.2, 0.5, 0.9, 0.99 })
        {
            // Takes the nearest rank without interpolating, so the tolerance below is 1.1%, a
            // little wider than the histogram's 1%.
            double want = exact[(int)Math.Round(p * (exact.Count - 1))];
            double got = histogram.Percentile(p)!.Value;
            Assert.True(want == 0 ? got == 0 : Math.Abs(got - want) <= want * 0.011, $"p{p}: {got} for {want}");
        }

        // The two ends are compared without tolerance: the smallest and the largest value come
        // back exact, not as a bin's value.
        Assert.Equal(0, histogram.Percentile(0));
        Assert.Equal(exact[^1], histogram.Percentile(1));
        Assert.Equal(before, histogram.RetainedBytes);
        Assert.InRange(before, 1, 64 * 1024);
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
        // The loads of frames 2 and 4 cost 5 and 10, so their median is 7.5, give or take the
        // histogram's 1%.
        Assert.InRange(stats.ReloadMsMedian!.Value, 7.5 * 0.99, 7.5 * 1.01);
        Assert.NotNull(stats.FrameMsMedian);
        Assert.True(stats.AllocBytesTotal >= stats.AllocBytesPerFrameMedian);
        // Frame calls alone supply neither of these two, so they stay null instead of reading as
        // zero.
        Assert.Null(stats.FpsMedian);
        Assert.Null(stats.FirstFrameMs);
    }

    [Fact]
    public void FramesThatCompiledCode_AreCounted_AndLeftOutOfTheSecondP99()
    {
        long compiled = 0;
        // The lambda reads the local variable anew at each call, so raising it between BeginFrame
        // and EndFrame marks that frame as one that compiled.
        var figures = new RunFigures(() => compiled);
        using var session = new LoadingSession();

        // Frames 1 to 6: the second and fourth load a scene, the first and the fifth compile code,
        // the sixth does both (a load is a reload, whatever it compiled).
        for (var i = 1; i <= 6; i++)
        {
            figures.BeginFrame();
            session.Frame(1.0 / 60);
            if (i is 1 or 5 or 6)
            {
                // Raised by 3 to show that frames are counted, not the amount by which the counter
                // grew.
                compiled += 3;
            }

            // In frame 3 the session still holds the load of frame 2; without the comparison that
            // load would be counted again.
            figures.EndFrame(session.LastSceneLoad is { Frame: var f } load && f == i ? load : null);
        }

        var stats = figures.Fill(new RunStats
        {
            Mode = "headless", Frames = 6, SimSeconds = 0, WallSeconds = 1, LevelsFinished = 0,
            Strikes = 0, Pickups = 0, Handovers = 0, Repairs = 0, MoneyBags = 0,
        });

        Assert.Equal(3, stats.Reloads);
        // Frames 1 and 5 count. Frame 6 compiled too but is a reload, which leaves frame 3 as the
        // one frame behind the P99 without compiling.
        Assert.Equal(2, stats.CompilingFrames);
        Assert.NotNull(stats.FrameMsP99WithoutCompiling);
        Assert.NotNull(stats.FrameMsP99);

        // The counter already stands at 9 here, yet with no frame recorded the figures are null,
        // not zero.
        var none = new RunFigures(() => compiled).Fill(new RunStats
        {
            Mode = "headless", Frames = 0, SimSeconds = 0, WallSeconds = 1, LevelsFinished = 0,
            Strikes = 0, Pickups = 0, Handovers = 0, Repairs = 0, MoneyBags = 0,
        });
        Assert.Null(none.CompilingFrames);
        Assert.Null(none.FrameMsP99WithoutCompiling);
    }

    // Loads a scene in its second and fourth frames.
    private sealed class LoadingSession : IGameSession
    {
        private int _frames;

        public bool QuitRequested => false;

        public double GameSeconds => 0;

        public SceneLoadCost? LastSceneLoad { get; private set; }

        /// <summary>
        /// Throws, so a test fails if the figures ever touch the input.
        /// </summary>
        public IPointerSink Pointer => throw new InvalidOperationException("the figures feed no pointer");

        public IKeySink Keys => throw new InvalidOperationException("the figures feed no keys");

        public void Frame(double frameSeconds)
        {
            _frames++;
            if (_frames % 2 == 0)
            {
                // Frame 2 costs 5 and each later even frame 10; the frame number lets a caller
                // tell a new load from an old one.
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
