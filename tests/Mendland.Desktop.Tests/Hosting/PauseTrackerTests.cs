using Mendland.Desktop.Hosting;

namespace Mendland.Desktop.Tests.Hosting;

public class PauseTrackerTests
{
    [Fact]
    public void FocusLossAndMinimising_PauseOnce_AndRegainingResumesOnce()
    {
        var calls = new List<bool>();
        var tracker = new PauseTracker(calls.Add);

        // (focused, minimised) per frame.
        (bool, bool)[] frames =
        [
            (true, false), (false, false), (false, false), (true, false),
            (true, true), (false, true), (true, false), (true, false),
        ];
        var resumedAt = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            if (tracker.Update(frames[i].Item1, frames[i].Item2))
            {
                resumedAt.Add(i);
            }
        }

        Assert.Equal([true, false, true, false], calls);
        Assert.Equal([3, 6], resumedAt);
        Assert.False(tracker.IsPaused);
    }
}
