using System.Numerics;
using System.Text.Json;
using Mendland.Engine;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// At 10 ms a frame, the sample times lie several frames away from the moments where objects
    /// switch off or vanish.
    /// </summary>
    private const double Dt = 0.01;

    private static GameManager AddGameManager(GameTestHost t)
    {
        var gm = t.Host.CreateObject("GameManager").AddComponent<GameManager>();
        // The templates are assigned after AddComponent, when creation has already run, so the
        // manager can use them only from later calls.
        gm._moneyBagParticle = new ObjectTemplate("MoneyBurst", h => h.CreateObject("MoneyBurst"));
        gm._moneyPrize = new ObjectTemplate("MoneyPrize", h =>
        {
            var prize = h.CreateObject("MoneyPrize");
            // A scale of 2 differs from the scales the show passes through, so a show that kept it
            // or multiplied by it would miss the expected values.
            prize.Transform.LocalScale = new Vector3(2f);
            return prize;
        });
        gm._hitSplashParticle = new ObjectTemplate("HitSplash", h => h.CreateObject("HitSplash"));
        return gm;
    }

    // An SDK facade that is published without running its own boot steps.
    private static SDK PublishSdk(GameTestHost t)
    {
        var holder = t.Host.CreateObject("SDK");
        // The object has to be inactive before the component is added; otherwise the SDK's own
        // start would run and add events that the tests count.
        holder.SetActive(false);
        var sdk = holder.AddComponent<SDK>();
        sdk.Publish();
        return sdk;
    }

    private static List<JsonElement> Events(GameTestHost t) =>
        [.. t.Events.Select(l => JsonDocument.Parse(l).RootElement)];

    /// <summary>
    /// The stored values are level, vibrate and sound in that order. The rows with 0, -1 and 2 show
    /// that the switches are compared with 1 and not merely with zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7, 1, 1 }, 7, true, true)]
    [InlineData(new[] { 3, 2, 0 }, 3, false, false)]
    [InlineData(new[] { 12, 0, -1 }, 12, false, false)]
    [InlineData(new[] { 1, 1, 2 }, 1, true, false)]
    public void Creation_ReadsTheLevelAndTheSwitches_OnlyOneMeansOn(int[] stored, int level, bool vibrate, bool sound)
    {
        using var t = new GameTestHost([new("Level", stored[0]), new("Vibrate", stored[1]), new("Sound", stored[2])]);
        var gm = AddGameManager(t);

        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(level, gm.Level);
        Assert.Equal(vibrate, gm.Vibrate);
        Assert.Equal(sound, gm.Sound);
        Assert.False(gm.IsGame);
        gm.StartGame();
        Assert.True(gm.IsGame);
    }

    /// <summary>
    /// With nothing stored the level reads 0 and both switches are off. Reading does not write
    /// defaults back, and without an SDK nothing is reported.
    /// </summary>
    [Fact]
    public void WithoutTheBootScene_LevelIsZero_AndNoLevelStartIsReported()
    {
        using var t = new GameTestHost();
        var gm = AddGameManager(t);
        t.Host.Frames(3, Dt);

        Assert.Equal(0, gm.Level);
        Assert.False(gm.Vibrate);
        Assert.False(gm.Sound);
        Assert.Empty(t.Events);
        Assert.Empty(t.Settings.Writes);
    }

    [Fact]
    public void BeforeTheFirstFrame_ReportsTheLevelStart_AppEventFirst_ThenTheProgression()
    {
        using var t = new GameTestHost([new("Level", 7)]);
        PublishSdk(t);
        var gm = AddGameManager(t);
        // Creation alone reports nothing; the reports go out once frames run.
        Assert.Empty(t.Events);

        t.Host.Frames(3, Dt);

        var events = Events(t);
        // Three frames give just two events, so the start is reported once and not per frame.
        Assert.Equal(2, events.Count);
        Assert.Equal("app_event", events[0].GetProperty("event").GetString());
        Assert.Equal("Level_Start", events[0].GetProperty("name").GetString());
        Assert.Equal(0, events[0].GetProperty("value").GetDouble());
        // Comparing the raw text fixes the level as a JSON number here, while the progression
        // event below carries it as a string.
        Assert.Equal("""{"Level_number":7}""", events[0].GetProperty("parameters").GetRawText());
        Assert.Equal("progression", events[1].GetProperty("event").GetString());
        Assert.Equal("Start", events[1].GetProperty("status").GetString());
        Assert.Equal("7", events[1].GetProperty("progression").GetString());
        Assert.Equal(7, gm.Level);
    }

    [Fact]
    public void SdkWhoseObjectWasDestroyed_SkipsBothReports()
    {
        using var t = new GameTestHost([new("Level", 2)]);
        PublishSdk(t).SceneObject.Destroy();
        // This frame lets the destruction take effect, so the manager starts when the SDK's object
        // is already gone.
        t.Host.Frame(Dt);

        AddGameManager(t);
        t.Host.Frames(2, Dt);

        Assert.Empty(t.Events);
    }

    [Fact]
    public void HoldAndSwipeEntryPoints_DoNothing()
    {
        using var t = new GameTestHost([new("Level", 4), new("Sound", 1)]);
        var gm = AddGameManager(t);
        // The object count and the task count would reveal a spawned effect or a started routine,
        // which the manager's own properties would not show.
        int objects = t.Host.AllObjects().Count;

        gm.PressedHoldPanel();
        gm.UnpressedHoldPanel();
        gm.SwipePanelCorrectSignal();
        t.Host.Frame(Dt);

        Assert.Equal((4, false, true, false), (gm.Level, gm.Vibrate, gm.Sound, gm.IsGame));
        Assert.Equal(objects, t.Host.AllObjects().Count);
        Assert.Equal(0, t.Host.RunningTaskCount);
    }

    // The show, in seconds after the call: pop to 1.2 by 0.3, settle to 1.0 in 0.4-0.6, swell to 1.1
    // in 1.4-1.6, shrink to 0 in 1.7-2.0, rise 4 units in 2.0, deactivated at 2.1, burst gone at 3.0.
    [Theory]
    [InlineData(0.15, 0.6f, 2.3f, true, true)]
    [InlineData(0.35, 1.2f, 2.7f, true, true)]
    [InlineData(1.0, 1.0f, 4.0f, true, true)]
    [InlineData(1.65, 1.1f, 5.3f, true, true)]
    [InlineData(1.85, 0.55f, 5.7f, true, true)]
    [InlineData(2.05, 0f, 6.0f, true, true)]
    [InlineData(2.15, 0f, 6.0f, false, true)]
    [InlineData(2.95, 0f, 6.0f, false, true)]
    [InlineData(3.05, 0f, 6.0f, false, false)]
    public void MoneyBagShow_FollowsItsTimeline(double at, float scale, float height, bool prizeActive, bool burstAlive)
    {
        using var t = new GameTestHost();
        var gm = AddGameManager(t);
        t.Host.Frame(Dt);
        var pos = new Vector3(3f, 0.5f, -2f);

        gm.ShowMoneyBagParticle(pos);
        var burst = t.Host.FindObject("MoneyBurst")!;
        var prize = t.Host.FindObject("MoneyPrize")!;
        Assert.Equal(pos + new Vector3(0f, 2f, 0f), burst.Transform.Position);
        // The prize is set to zero scale within the call itself, so it is not seen at its
        // template's size before the pop begins.
        Assert.Equal(Vector3.Zero, prize.Transform.LocalScale);
        t.Host.Advance(at, Dt);

        // A tween that starts after a wait is one frame ahead of one that starts in the next frame.
        Assert.InRange(prize.Transform.LocalScale.X, scale - 0.04f, scale + 0.04f);
        Assert.Equal(prize.Transform.LocalScale.X, prize.Transform.LocalScale.Y);
        // The prize starts 2 above the position and rises 2 units a second until 2.0 seconds: at
        // 1.65 that is 2 + 3.3 = 5.3, and from then on it stays at 6.
        Assert.Equal(pos.Y + height, prize.Transform.Position.Y, 2);
        Assert.Equal(pos.X, prize.Transform.Position.X, 4);
        Assert.Equal(pos.Z, prize.Transform.Position.Z, 4);
        Assert.Equal(prizeActive, prize.ActiveSelf);
        Assert.Equal(burstAlive, !burst.IsDestroyed);
        // The prize is only deactivated at the end of the show, while the burst is destroyed.
        Assert.False(prize.IsDestroyed);
    }

    [Fact]
    public void TwoOverlappingShows_EachRunTheirOwnFullShow()
    {
        using var t = new GameTestHost();
        var gm = AddGameManager(t);
        t.Host.Frame(Dt);

        gm.ShowMoneyBagParticle(new Vector3(0f, 0f, 0f));
        t.Host.Advance(0.5, Dt);
        gm.ShowMoneyBagParticle(new Vector3(4f, 0f, 0f));
        // Both shows create objects of the same name, so they are collected by tag. The index
        // tells them apart below, which relies on the older object coming first.
        var prizes = t.Host.FindObjectsWithTag(SceneObject.Untagged).Where(o => o.Name == "MoneyPrize").ToList();
        var bursts = t.Host.FindObjectsWithTag(SceneObject.Untagged).Where(o => o.Name == "MoneyBurst").ToList();
        Assert.Equal(2, prizes.Count);
        Assert.Equal(2, bursts.Count);

        // The first show is now at 1.65 seconds, in its swell at 1.1, and the second at 1.15,
        // resting at 1.0. A shared timer or tween would give both the same scale.
        t.Host.Advance(1.15, Dt);
        Assert.Equal(1.1f, prizes[0].Transform.LocalScale.X, 3);
        Assert.Equal(1.0f, prizes[1].Transform.LocalScale.X, 3);

        // The shows stand at 2.15 and 1.65 seconds, so the first prize is off while the second is
        // at its swell.
        t.Host.Advance(0.5, Dt);
        Assert.False(prizes[0].ActiveSelf);
        Assert.True(prizes[1].ActiveSelf);
        Assert.Equal(1.1f, prizes[1].Transform.LocalScale.X, 3);
        Assert.Equal(4f, prizes[1].Transform.Position.X, 4);

        // At 3.05 and 2.55 seconds the first burst is gone, and the second prize is off but keeps
        // its final height of 6.
        t.Host.Advance(0.9, Dt);
        Assert.True(bursts[0].IsDestroyed);
        Assert.False(bursts[1].IsDestroyed);
        Assert.False(prizes[1].ActiveSelf);
        Assert.Equal(6f, prizes[1].Transform.Position.Y, 3);

        // The second show reaches 3.05 seconds, so its burst goes too; both prizes still exist.
        t.Host.Advance(0.5, Dt);
        Assert.True(bursts[1].IsDestroyed);
        Assert.False(prizes[0].IsDestroyed);
        Assert.False(prizes[1].IsDestroyed);
    }

    [Fact]
    public void Splash_IsPlacedAtThePosition_AndDestroyedThreeSecondsLater()
    {
        using var t = new GameTestHost();
        var gm = AddGameManager(t);
        t.Host.Frame(Dt);

        gm.ShowSplashHitParticle(new Vector3(1f, 2f, 3f));
        var splash = t.Host.FindObject("HitSplash")!;
        // The splash sits exactly at the given point, unlike the money burst, which is raised by
        // 2.
        Assert.Equal(new Vector3(1f, 2f, 3f), splash.Transform.Position);

        // The two steps stop at 2.95 and 3.05 seconds, five frames either side of the removal.
        t.Host.Advance(2.95, Dt);
        Assert.False(splash.IsDestroyed);
        t.Host.Advance(0.1, Dt);
        Assert.True(splash.IsDestroyed);
    }
}
