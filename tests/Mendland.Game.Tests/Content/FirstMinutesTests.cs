using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;

namespace Mendland.Game.Tests.Content;

/// <summary>
/// The first minutes of a new player, played by the bot on the shipped levels: the first level's
/// hints show and hide in the order of play, each as soon as its step is done, with the arrow over
/// the next target; no hint shows from level 2 on; and the touch area waits for START.
/// </summary>
public class FirstMinutesTests
{
    private sealed record Change(float Time, EducationType Kind, bool Shown, string Text, bool ArrowShown);

    [Fact]
    public void TheBotOnLevelOne_SeesEveryHintShowAndHideInOrder_EachHiddenWhenItsStepIsDone_AndNoneOnLevelTwo()
    {
        using var t = new GameTestHost();
        var options = new GameOptions { Autoplay = true };
        GameScenes.Launch(t.Host, options);

        var changes = new List<Change>();
        var shown = new bool[LevelFlow.HintKinds.Length];
        float firstStrike = -1f, firstPickup = -1f, firstHandover = -1f;
        var levelTwoFrames = 0;
        var levelTwoHints = 0;
        var levelTwoTouchBeforeStart = 0;
        for (var frame = 0; frame < 60 * 300 && levelTwoFrames < 60 * 20; frame++)
        {
            t.Host.Frame(1.0 / 60);
            var tutorial = Tutorial.Instance;
            var player = Player.Instance;
            if (tutorial is null || player is null || GameManager.Instance is not { } gm)
            {
                continue;
            }

            if (gm.Level >= 2)
            {
                levelTwoFrames++;
                levelTwoHints += LevelFlow.HintKinds.Count(k => Panel(tutorial, k).ActiveSelf);
                if (!gm.IsGame && UIControlScript.Instance!.SceneObject.ActiveSelf)
                {
                    levelTwoTouchBeforeStart++;
                }

                continue;
            }

            var now = t.Host.GameTime;
            var stats = options.Stats;
            if (firstStrike < 0 && stats.Strikes > 0)
            {
                firstStrike = now;
            }

            if (firstPickup < 0 && player._detailCount > 0)
            {
                firstPickup = now;
            }

            if (firstHandover < 0 && !player._enableMoving)
            {
                firstHandover = now;
            }

            var arrow = t.Host.FindObject(HintArrow.Name);
            for (var i = 0; i < shown.Length; i++)
            {
                var kind = LevelFlow.HintKinds[i];
                if (Panel(tutorial, kind).ActiveSelf != shown[i])
                {
                    shown[i] = !shown[i];
                    changes.Add(new Change(now, kind, shown[i], Text(tutorial, kind), arrow is { ActiveSelf: true }));
                }
            }
        }

        Assert.True(levelTwoFrames > 0, "the bot did not finish level 1");
        var kinds = LevelFlow.HintKinds;
        Assert.Equal(
            [(kinds[0], true), (kinds[0], false), (kinds[1], true), (kinds[1], false), (kinds[2], true), (kinds[2], false), (kinds[3], true), (kinds[3], false)],
            changes.Select(c => (c.Kind, c.Shown)).ToArray());
        Assert.Equal([LevelFlow.DragHint, LevelFlow.StandHint, LevelFlow.PickUpHint, LevelFlow.BringHint], changes.Where(c => c.Shown).Select(c => c.Text).ToArray());

        // Each hint hides in the frame its step is done, and the next shows no earlier.
        Assert.Equal(firstStrike, changes[3].Time);
        Assert.Equal(firstPickup, changes[5].Time);
        Assert.Equal(firstHandover, changes[7].Time);
        Assert.True(changes[2].Time < firstStrike && changes[4].Time > firstStrike && changes[6].Time >= firstPickup);
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.True(p.First.Time <= p.Second.Time));

        // The arrow points from the moment each hint shows and is put away with the last; level 2 has none.
        Assert.All(changes.Where(c => c.Shown), c => Assert.True(c.ArrowShown, $"no arrow with \"{c.Text}\""));
        Assert.False(changes[^1].ArrowShown);
        Assert.Null(t.Host.FindObject(HintArrow.Name));
        Assert.Equal(0, levelTwoHints);
        Assert.Equal(0, levelTwoTouchBeforeStart);
    }

    private static SceneObject Panel(Tutorial t, EducationType kind) => kind switch
    {
        EducationType.Swiping => t._swipingPanel,
        EducationType.Holding => t._holdingPanel,
        EducationType.MovingRocks => t._replaceRocksPanel,
        EducationType.TapOnMixer => t._tapOnMixerPanel,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static string Text(Tutorial t, EducationType kind) => kind switch
    {
        EducationType.Swiping => t._swipingText.Content,
        EducationType.Holding => t._holdingText.Content,
        EducationType.MovingRocks => t._replaceText.Content,
        EducationType.TapOnMixer => t._tapOnMixerText.Content,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
