/*
 * Plays a timetable of turns through PausedRedraw and compares the times at which it chose to
 * draw.
 */
using Mendland.Desktop.Hosting;

namespace Mendland.Desktop.Tests.Hosting;

public class PausedRedrawTests
{
    [Fact]
    public void InPlayEveryTurnDraws_AwayOnlyTheFirstTurnEveryQuarterSecondAndEachResize()
    {
        var redraw = new PausedRedraw();
        var drawn = new List<double>();

        // (seconds, away, resized): play, a time away with one resize in it, play again.
        (double At, bool Away, bool Resized)[] turns =
        [
            (0.00, false, false), (0.02, false, false),
            (0.04, true, false), (0.07, true, false), (0.10, true, false), (0.20, true, false),
            (0.28, true, false), (0.30, true, false), (0.31, true, false), (0.40, true, true), (0.45, true, false),
            (0.60, true, false), (0.66, true, false), (0.70, false, false), (0.71, false, false),
        ];
        foreach (var (at, away, resized) in turns)
        {
            if (redraw.ShouldDraw(away, resized, at))
            {
                drawn.Add(at);
            }
        }

        // The quarter second runs from the last picture: 0.28 is 0.24 after 0.04 and is skipped,
        // 0.30 is drawn. The resize at 0.40 restarts it, so 0.60 is skipped and 0.66 drawn.
        Assert.Equal([0.00, 0.02, 0.04, 0.30, 0.40, 0.66, 0.70, 0.71], drawn);
    }
}
