/*
 * Feeds the tracker one pair of focus and minimised flags per frame and checks when it calls its
 * pause callback. Only the change from present to away counts, and a window must have had the
 * focus once before it can go away.
 */
using Mendland.Desktop.Hosting;

namespace Mendland.Desktop.Tests.Hosting;

public class PauseTrackerTests
{
    [Fact]
    public void FocusLossAndMinimising_PauseOnceEachTime_AndRegainingTheFocusDoesNotResume()
    {
        var pausedAt = new List<int>();
        int frame = 0;
        // The callback reads the same variable the loop counts with, so it records the frame in
        // which it was called.
        var tracker = new PauseTracker(() => pausedAt.Add(frame));

        // (focused, minimised) per frame.
        (bool, bool)[] frames =
        [
            (true, false), (false, false), (false, false), (true, false),
            (true, true), (false, true), (true, false), (true, false),
        ];
        var wentAway = new List<int>();
        for (frame = 0; frame < frames.Length; frame++)
        {
            if (tracker.Update(frames[frame].Item1, frames[frame].Item2))
            {
                wentAway.Add(frame);
            }
        }

        // Frame 1 loses the focus and frame 4 is minimised while still focused. Frames 2 and 5 are
        // still away, so they pause nothing more.
        Assert.Equal([1, 4], pausedAt);
        Assert.Equal([1, 4], wentAway);
        Assert.False(tracker.IsAway);
    }

    [Fact]
    public void AWindowThatOpensWithoutTheFocus_DoesNotPause_UntilItHasHadTheFocusOnce()
    {
        int pauses = 0;
        var tracker = new PauseTracker(() => pauses++);

        tracker.Update(focused: false, minimised: false);
        tracker.Update(focused: false, minimised: true);
        Assert.Equal(0, pauses);
        tracker.Update(focused: true, minimised: false);
        tracker.Update(focused: false, minimised: false);
        Assert.Equal(1, pauses);
    }
}
