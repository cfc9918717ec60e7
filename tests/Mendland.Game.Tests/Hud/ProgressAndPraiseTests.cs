/*
 * Checks the stage progress bar and the praise message by calling the UI directly and then moving
 * game time on to chosen moments. The bar tests turn marks, circles and colours into short
 * strings, so one comparison covers a whole row. The praise tests stop just before and just after
 * each point of the animation: the wait, the rise, the fade and the hide.
 */
using Mendland.Engine;
using Mendland.Engine.Rendering;

namespace Mendland.Game.Tests.Hud;

public class ProgressAndPraiseTests
{
    /// <summary>
    /// The complete set of messages; the draw test compares it with what was shown, so a message
    /// added to or removed from the game must change here too.
    /// </summary>
    private static readonly string[] Praises =
    [
        "Good job!", "Genious!", "Wonderful!", "Nice done!", "Well done!",
        "Amazing!", "Congratulations!", "Perfect!", "Keep it up!", "Masterpiece!",
    ];

    /// <summary>
    /// Gives one word per circle border in array order; a colour that is neither the done nor the
    /// active one reads as "none".
    /// </summary>
    private static string Colours(ScreenScene s) =>
        string.Join(",", s.UI._circleBorders.Select(c => c.Color == s.UI._circleDoneColor ? "done" : c.Color == s.UI._circleActiveColor ? "active" : "none"));

    /// <summary>
    /// One digit per object in order, so "101" means the first and third are switched on. It reads
    /// the object's own switch, not that of its parents.
    /// </summary>
    private static string Shown(IEnumerable<SceneObject> objects) => string.Concat(objects.Select(o => o.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// Jumping straight to a stage marks all stages up to it as done but switches on only one more
    /// circle. At stage 2 the second circle stays hidden because stage 1 never ran, giving "101".
    /// The fill is (stage - 1) / 2.
    /// </summary>
    [Theory]
    [InlineData(1, "100", "done,active,none", "110", 0f)]
    [InlineData(2, "110", "done,done,active", "101", 0.5f)]
    [InlineData(3, "111", "done,done,active", "101", 1f)]
    public void ProgressBar_ShowsAStage_OnAFreshBar(int stage, string marks, string colours, string circles, float fill)
    {
        using var s = new ScreenScene();
        s.Steps(1);
        s.UI.UpdateProgressBar(stage);
        s.Advance(1.1);

        Assert.Equal(marks, Shown(s.UI._progressDoneMark));
        Assert.Equal(colours, Colours(s));
        Assert.Equal(circles, Shown(s.UI._circleBorders.Select(c => c.SceneObject)));
        Assert.Equal(fill, s.UI._progressFiller.FillAmount, 0.0011f);
        // No task may be left running, so 1.1 s is enough for the bar's animation to end.
        Assert.Equal(0, s.Host.RunningTaskCount);
    }

    [Fact]
    public void ProgressBar_ThroughStagesOneTwoThree_ShowsEveryMarkAndTheLastCircleActive()
    {
        using var s = new ScreenScene();
        s.Steps(1);
        var fills = new List<float>();
        // Going through the stages in order switches on one circle after another, so all three end
        // up visible, unlike in the jump to stage 3.
        for (var stage = 1; stage <= 3; stage++)
        {
            s.UI.UpdateProgressBar(stage);
            s.Advance(1.1);
            fills.Add(s.UI._progressFiller.FillAmount);
        }

        Assert.Equal("111", Shown(s.UI._progressDoneMark));
        Assert.Equal("111", Shown(s.UI._circleBorders.Select(c => c.SceneObject)));
        Assert.Equal("done,done,active", Colours(s));
        Assert.Equal(0f, fills[0], 0.0011f);
        Assert.Equal(0.5f, fills[1], 0.0011f);
        Assert.Equal(1f, fills[2], 0.0011f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void ProgressBar_RefusesStagesOutsideOneToThree_ChangingNothing(int stage)
    {
        using var s = new ScreenScene();
        s.Steps(1);
        // Counted before the call, so that an animation started ahead of the range check would
        // show up as an extra task.
        var tasks = s.Host.RunningTaskCount;
        Assert.Throws<ArgumentOutOfRangeException>(() => s.UI.UpdateProgressBar(stage));
        Assert.Equal("000", Shown(s.UI._progressDoneMark));
        Assert.Equal("100", Shown(s.UI._circleBorders.Select(c => c.SceneObject)));
        Assert.Equal(tasks, s.Host.RunningTaskCount);
    }

    [Fact]
    public void Praise_PicksItsPieces_RisesAfterHalfASecond_FadesTheSmileys_AndIsHiddenAtOneAndAHalf()
    {
        using var s = new ScreenScene(seed: 7);
        s.Steps(1);
        var ui = s.UI;
        var home = ui._praisePanel.LocalPosition;
        // Makes the smiley transparent, as an earlier fade would leave it, to prove that
        // ShowPraise brings the colour back to white.
        ui._smiles[0].Color = new Color(1f, 1f, 1f, 0f);
        ui.ShowPraise();

        Assert.Contains(ui._praiseText.Content, Praises);
        Assert.Equal(ui._praiseText.Content, ui._praiseShadowText.Content);
        Assert.Contains(ui._smiles[0].Sprite, ui._smileCollection);
        Assert.Contains(ui._smiles[1].Sprite, ui._smileCollection);
        Assert.Contains(ui._praiseShadowText.Color, ui._praiseTextColor);
        Assert.Equal(Color.White, ui._praiseText.Color);
        Assert.Equal(Color.White, ui._smiles[0].Color);
        Assert.True(ui._praisePanel.SceneObject.ActiveSelf);

        s.Advance(0.48);
        Assert.Equal(home, ui._praisePanel.LocalPosition);
        // Now at 1.0 s, half way through a rise of 250 that runs from 0.5 s to 1.5 s: about 125 up
        // and an alpha near 0.5. The ranges leave room for frame timing.
        s.Advance(0.52);
        Assert.InRange(ui._praisePanel.LocalPosition.Y - home.Y, 120f, 135f);
        Assert.InRange(ui._smiles[1].Color.A, 0.4f, 0.6f);
        // 1.48 s is just before the hide and 1.52 s just after it.
        s.Advance(0.48);
        Assert.True(ui._praisePanel.SceneObject.ActiveSelf);
        s.Advance(0.04);
        Assert.False(ui._praisePanel.SceneObject.ActiveSelf);
        Assert.Equal(home.Y + 250f, ui._praisePanel.LocalPosition.Y, 0.01f);
        Assert.Equal(0f, ui._smiles[0].Color.A);
    }

    [Fact]
    public void Praise_DrawsEveryMessage_AndOneSmileySpriteServesBothSmileys()
    {
        using var s = new ScreenScene(seed: 3);
        s.Steps(1);
        var only = Sprite.Smiley("Only", Color.Yellow);
        s.UI._smileCollection = [only];
        var seen = new HashSet<string>();
        // With ten messages, the chance that a given one is missing after 200 even draws is
        // 0.9^200, below one in a billion. No frames run, so the animations never advance.
        for (var i = 0; i < 200; i++)
        {
            s.UI.ShowPraise();
            seen.Add(s.UI._praiseText.Content);
            Assert.Same(only, s.UI._smiles[0].Sprite);
            Assert.Same(only, s.UI._smiles[1].Sprite);
        }

        Assert.Equal(Praises.Order(), seen.Order());
    }

    [Fact]
    public void SecondPraise_WithinOneAndAHalfSeconds_IsCutShortByTheFirstOnesHide()
    {
        using var s = new ScreenScene();
        s.Steps(1);
        var ui = s.UI;
        var home = ui._praisePanel.LocalPosition;
        ui.ShowPraise();
        s.Advance(1.0);
        // The second call puts the panel back home, but the first call's rise and its hide at 1.5
        // s are still running.
        ui.ShowPraise();
        Assert.Equal(home, ui._praisePanel.LocalPosition);

        // At 1.2 s the first rise is 0.7 of the way, about 175 up, while the second is still in
        // its half-second wait.
        s.Advance(0.2);
        Assert.True(ui._praisePanel.LocalPosition.Y > home.Y + 150f, "the first rise keeps writing the position");
        s.Advance(0.32);
        Assert.False(ui._praisePanel.SceneObject.ActiveSelf);
        // Goes past 2.5 s, when the second praise would end by itself, to show that nothing
        // switches the panel on again.
        s.Advance(1.2);
        Assert.False(ui._praisePanel.SceneObject.ActiveSelf);
    }
}
