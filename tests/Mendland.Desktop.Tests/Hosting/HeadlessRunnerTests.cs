/*
 * Runs the headless loop on a session that only records the length of each frame, and checks how
 * many frames it runs and what ends it.
 */
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;

namespace Mendland.Desktop.Tests.Hosting;

public class HeadlessRunnerTests
{
    [Fact]
    public void Run_SimulatesTheAskedFrames_EachASixtiethOfASecond()
    {
        using var session = new RecordingSession();

        long frames = HeadlessRunner.Run(session, 90);

        Assert.Equal(90, frames);
        Assert.Equal(90, session.FrameTimes.Count);
        Assert.All(session.FrameTimes, dt => Assert.Equal(1.0 / 60.0, dt));
        // 90 frames of 1/60 s add up to 1.5 s; the comparison is to nine decimals because the sum
        // gathers rounding errors.
        Assert.Equal(1.5, session.GameSeconds, 9);
    }

    /// <summary>
    /// The session asks to quit after 25 frames. With no limit or a limit of 100 the quit comes
    /// first, and with a limit of 10 the limit does.
    /// </summary>
    [Theory]
    [InlineData(null, 25)]
    [InlineData(100, 25)]
    [InlineData(10, 10)]
    public void Run_StopsWhenTheGameAsksToQuit_OrAtTheFrameLimit(int? limit, int expected)
    {
        using var session = new RecordingSession { QuitAfter = 25 };

        Assert.Equal(expected, HeadlessRunner.Run(session, limit));
        Assert.Equal(expected, session.FrameTimes.Count);
    }

    private sealed class RecordingSession : IGameSession
    {
        public List<double> FrameTimes { get; } = [];

        public int QuitAfter { get; init; } = int.MaxValue;

        /// <summary>
        /// Turns true as soon as frame 25 is recorded, so the runner has to look before it runs a
        /// 26th.
        /// </summary>
        public bool QuitRequested => FrameTimes.Count >= QuitAfter;

        public double GameSeconds { get; private set; }

        /// <summary>
        /// Throws, so a runner that reached for the pointer would fail the test.
        /// </summary>
        public IPointerSink Pointer => throw new InvalidOperationException("a headless run feeds no pointer");

        public IKeySink Keys => throw new InvalidOperationException("a headless run feeds no keys");

        public void Frame(double frameSeconds)
        {
            FrameTimes.Add(frameSeconds);
            GameSeconds += frameSeconds;
        }

        public void SetPaused(bool paused) => throw new InvalidOperationException("a headless run never pauses");

        public bool IsPaused => false;

        public void Dispose()
        {
        }
    }
}
