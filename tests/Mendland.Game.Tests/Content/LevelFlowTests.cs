/*
 * Checks how a level moves through its stages to the finish, and what the drag hint and the touch
 * area do at its start. The nested Level class loads a small fixed layout through the real scene
 * builder and finds the LevelFlow and the repairable objects in it. Tests start repairs directly
 * and advance game time; the flow notices the results by itself and counts a repair once the
 * character can move again. Player, UI, Tutorial and GameManager are reached through static
 * instances, so they may be used only after a Level has been built.
 */
using System.Numerics;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Content.Levels;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Content;

public class LevelFlowTests
{
    // One small object per stage, far apart, and one prop; the flow is driven by repairing the
    // objects directly, as a hand-over does.
    private static readonly LevelLayout Layout = new(
        "Flow",
        "test",
        new Vector2(30, 30),
        new Vector3(0.5f, 0.7f, 0.4f),
        new Vector2(0, -10),
        [new BreakablePlacement("crate", new Vector2(8, -8), 1, 2, 3f)],
        [
            new RepairablePlacement("bench", new Vector2(-8, 0), 0, 1, 1, 1),
            new RepairablePlacement("well", new Vector2(0, 6), 0, 1, 2, 1),
            new RepairablePlacement("cart", new Vector2(8, 10), 0, 1, 3, 1),
        ],
        []);

    private sealed class Level : IDisposable
    {
        /// <summary>
        /// The game scene is registered with the fixed layout before it is loaded, and one frame
        /// runs before the components are looked up. Stages follows the order in which the host
        /// finds the objects, and the tests rely on that being stage order: Stages[0] must be the
        /// object of stage 1.
        /// </summary>
        public Level(int number, int ftue = 1)
        {
            T = new GameTestHost([new("Level", number), new("FTUE", ftue), new("Sound", 1), new("Vibrate", 1)]);
            T.Host.Pointer.SetScreenSize(1080, 1920);
            T.Host.Scenes.Register(GameScenes.Game, h => GameScene.BuildLevel(h, Layout, number, new GameOptions()));
            T.Host.Scenes.LoadNow(GameScenes.Game);
            T.Host.Frame(1.0 / 60);
            Flow = T.Host.FindComponent<LevelFlow>()!;
            Stages = [.. T.Host.FindComponents<RepairableObject>()];
        }

        public GameTestHost T { get; }

        public LevelFlow Flow { get; }

        public RepairableObject[] Stages { get; }

        public int ShowFinishRuns => T.Events.Count(e => e.Contains("\"Complete\"", StringComparison.Ordinal));

        /// <summary>Repairs one object as a hand-over does: the character is locked until the object gives control back.</summary>
        public void Repair(RepairableObject r)
        {
            // Control is taken away first because the flow waits for its return. Three seconds are
            // enough: another test here sees a repair counted within 2.6.
            Player.Instance!._enableMoving = false;
            r.StartRepairProccess(1, 1.0f);
            T.Host.Advance(3.0);
        }

        public void CollectBags()
        {
            foreach (var bag in T.Host.FindObjectsWithTag(Player.MoneyBagTag))
            {
                bag.Transform.GetChild(0).SceneObject.SetActive(false);
            }
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Stages_AdvanceAsTheirRepairsCount_WithAPraiseForEach()
    {
        using var level = new Level(3);
        Assert.Equal(1, level.Flow.CurrentStage);
        // Marks are indexed from 0, so mark 1 belongs to the second stage and must stay hidden
        // until the first repair counts.
        Assert.False(UI.Instance!._progressDoneMark[1].ActiveSelf);

        level.Repair(level.Stages[0]);
        Assert.Equal(1, level.Flow.CountedRepairs);
        Assert.Equal(2, level.Flow.CurrentStage);
        Assert.True(UI.Instance._progressDoneMark[1].ActiveSelf);

        level.Repair(level.Stages[1]);
        Assert.Equal(3, level.Flow.CurrentStage);
        Assert.True(UI.Instance._progressDoneMark[2].ActiveSelf);

        level.Repair(level.Stages[2]);
        // There is no fourth stage, so the last repair raises the count to 3 while the stage stays
        // at 3.
        Assert.Equal(3, level.Flow.CurrentStage);
        Assert.Equal(3, level.Flow.CountedRepairs);
    }

    [Fact]
    public void ARepair_CountsOnlyOnceControlHasComeBack()
    {
        using var level = new Level(3);
        Player.Instance!._enableMoving = false;
        level.Stages[0].StartRepairProccess(1, 1.0f);
        // At 1.6 seconds the object is already repaired but still holds the character; by 2.6
        // control is back and the repair counts.
        level.T.Host.Advance(1.6);
        Assert.True(level.Stages[0]._isRepaired);
        Assert.Equal(0, level.Flow.CountedRepairs);
        level.T.Host.Advance(1.0);
        Assert.Equal(1, level.Flow.CountedRepairs);
    }

    [Theory]
    [InlineData(true, 0.15)]
    [InlineData(false, LevelFlow.MoneyBagWait)]
    public void TheFinish_IsAskedForOnce_WhenTheLastBagIsCollectedOrAfterAWait(bool collect, double expectedWait)
    {
        using var level = new Level(3);
        level.Repair(level.Stages[0]);
        level.Repair(level.Stages[1]);
        // The last repair is run frame by frame instead of through Repair, whose three seconds
        // would use up part of the wait being measured.
        Player.Instance!._enableMoving = false;
        level.Stages[2].StartRepairProccess(1, 1.0f);
        while (level.Flow.CountedRepairs < 3)
        {
            level.T.Host.Frame(1.0 / 60);
        }

        Assert.NotEmpty(level.T.Host.FindObjectsWithTag(Player.MoneyBagTag));
        Assert.False(level.Flow.FinishAsked);
        if (collect)
        {
            level.CollectBags();
        }

        // The time is sampled 0.1 before and 0.1 after the expected wait. Uncollected bags must
        // hold the finish back at the first sample; with collected ones it has already been asked
        // for 0.05 seconds in.
        level.T.Host.Advance(expectedWait - 0.1);
        Assert.Equal(collect, level.Flow.FinishAsked);
        level.T.Host.Advance(0.2);
        Assert.True(level.Flow.FinishAsked);
        level.T.Host.Advance(LevelFlow.FinishDelay + 2.0);
        Assert.True(level.T.Host.FindComponent<FinishPanel>()!.SceneObject.ActiveSelf);
        // Ten idle seconds would reveal a finish that is asked for again, as the count of
        // "Complete" events would pass 1.
        level.T.Host.Advance(10);
        Assert.Equal(1, level.ShowFinishRuns);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheDragHint_ShowsOnTheFirstLevelOnly_UntilTheFirstDrag(int number, bool shown)
    {
        // FTUE is left at 1 in both cases, so the level number alone decides whether the hint
        // shows.
        using var level = new Level(number);
        var panel = Tutorial.Instance!._swipingPanel;
        Assert.Equal(shown, panel.ActiveSelf);
        // Moving the character directly takes the place of a drag: the hint goes once the position
        // has changed. On level 2 it was hidden all along.
        Player.Instance!.Transform.Position += new Vector3(0, 0, 1);
        level.T.Host.Frame(1.0 / 60);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// A first run needs both level 1 and FTUE at 0; level 1 with FTUE at 1 already waits for
    /// START.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    public void TheTouchArea_WaitsForStart_OnALaterRun_AndIsLiveAtOnceOnAFirstRun(int number, int ftue, bool waits)
    {
        using var level = new Level(number, ftue);
        var touch = UIControlScript.Instance!.SceneObject;
        var host = level.T.Host;
        Assert.Equal(!waits, touch.ActiveSelf);
        if (!waits)
        {
            return;
        }

        // A drag on the play area while the menu waits steers nothing.
        var start = Player.Instance!.Transform.Position;
        // The pointer moves 300 pixels and is held for half a second, long enough for a live touch
        // area to have moved the character.
        host.Pointer.Press(new Vector2(540, 1500));
        host.Frame(1.0 / 60);
        host.Pointer.Move(new Vector2(540, 1200));
        host.Advance(0.5, 1.0 / 60);
        host.Pointer.Release(new Vector2(540, 1200));
        host.Frame(1.0 / 60);
        Assert.Equal(start, Player.Instance.Transform.Position);
        Assert.False(touch.ActiveSelf);

        host.Advance(1.0, 1.0 / 60);
        var button = Hud.ScreenScene.CentreOf(UI.Instance!._startButton);
        // Press and release fall in separate frames so that the button sees both halves of the
        // click.
        host.Pointer.Press(button);
        host.Frame(1.0 / 60);
        host.Pointer.Release(button);
        host.Frame(1.0 / 60);
        Assert.True(GameManager.Instance!.IsGame);
        Assert.True(touch.ActiveSelf);
    }
}
