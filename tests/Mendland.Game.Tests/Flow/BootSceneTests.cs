/*
 * Launches the game in a test host and checks what booting leaves behind: stored settings, service
 * events and the active scene. GameScenes.Launch does the first steps at once, while the switch to
 * the game scene and the end of the social service's initialisation come with the next frame.
 * Whether an assertion stands before or after the first Frame call is therefore part of what it
 * tests.
 */
using System.Text.Json;
using Mendland.Engine.Services;
using Mendland.Game.Content;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Flow;

public class BootSceneTests
{
    private static List<JsonElement> Parsed(GameTestHost t) =>
        [.. t.Events.Select(l => JsonDocument.Parse(l).RootElement)];

    /// <summary>
    /// The event lines are parsed anew on each call, so a count taken after more frames includes
    /// the events added since.
    /// </summary>
    private static int Count(GameTestHost t, string sdk, string eventName) =>
        Parsed(t).Count(e => e.GetProperty("sdk").GetString() == sdk && e.GetProperty("event").GetString() == eventName);

    [Fact]
    public void FirstRun_WritesTheDefaultsInOrder_ThenLoadsTheGameScene()
    {
        using var t = new GameTestHost();
        GameScenes.Launch(t.Host);

        Assert.Equal(
            [("Money", 0), ("Level", 1), ("FTUE", 0), ("Vibrate", 1), ("Sound", 1)],
            t.Settings.Writes.Select(w => (w.Key, w.Value)));
        // The five defaults go out in a single commit, so the store is not left with only some of
        // them between commits.
        Assert.Equal(5, Assert.Single(t.Settings.Commits).Count);
        Assert.Equal(GameScenes.Boot, t.Host.Scenes.ActiveSceneName);

        t.Host.Frame(1.0 / 60);
        Assert.Equal(GameScenes.Game, t.Host.Scenes.ActiveSceneName);
        Assert.NotNull(SDK.Instance);
        // The objects made during boot have to outlive the scene change, since the game scene goes
        // on using the SDK.
        Assert.False(SDK.Instance!.SceneObject.IsDestroyed);
        Assert.False(t.Host.FindObject("AttributionInit")!.IsDestroyed);
    }

    [Fact]
    public void StoreWithLevelButNoSound_IsNotCompleted()
    {
        // A stored level is enough for the store to count as set up, so no defaults are written
        // and the missing Sound reads as 0.
        using var t = new GameTestHost([new("Level", 4)]);
        GameScenes.Launch(t.Host);
        Assert.Empty(t.Settings.Writes);
        Assert.Equal(0, t.Settings.GetInt(StoredKeys.Sound));
        Assert.Equal(4, t.Settings.GetInt(StoredKeys.Level));
    }

    [Fact]
    public void SocialService_ActivatesTheAppWhenItsInitialisationCompletes_AndAnalyticsIsInitialised()
    {
        using var t = new GameTestHost();
        GameScenes.Launch(t.Host);
        Assert.Equal(0, Count(t, "social", "activate_app"));
        Assert.Equal(1, Count(t, "analytics", "initialize"));
        t.Host.Frame(1.0 / 60);
        Assert.Equal(1, Count(t, "social", "activate_app"));
        t.Host.Frames(10);
        Assert.Equal(1, Count(t, "social", "activate_app"));
    }

    [Fact]
    public void Attribution_ConnectsOncePerRun_AndOnEveryResume_AndASecondCopyRemovesItself()
    {
        using var t = new GameTestHost();
        GameScenes.Launch(t.Host);
        t.Host.Frames(3);
        Assert.Equal(1, Count(t, "attribution", "connect"));

        // The copy gets two frames to notice the first one and remove itself, and it must not
        // connect on the way.
        var second = t.Host.CreateObject("AttributionInit (again)");
        second.AddComponent<AttributionInit>();
        t.Host.Frames(2);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, Count(t, "attribution", "connect"));

        for (var i = 0; i < 3; i++)
        {
            t.Host.SetPaused(true);
            t.Host.SetPaused(false);
        }

        // One connect from the boot plus three resumes makes four; pausing adds none, and no frame
        // is needed in between.
        Assert.Equal(4, Count(t, "attribution", "connect"));
        Assert.DoesNotContain(t.Events, l => l.Contains(AttributionSettings.DefaultApiKey, StringComparison.Ordinal));
    }

    [Fact]
    public void LevelReports_AreAppEventsWithTheirParametersInOrder()
    {
        using var t = new GameTestHost();
        GameScenes.Launch(t.Host);
        // No frame has run yet, so the game scene has not added a Level_Start app event, and the
        // count of two below holds.
        SDK.Instance!.LogStageComplete(3, 2);
        SDK.Instance.LogLevelFail(5);
        var events = Parsed(t).Where(e => e.GetProperty("event").GetString() == "app_event").ToList();
        Assert.Equal(2, events.Count);
        Assert.Equal("LevelStageComplete", events[0].GetProperty("name").GetString());
        Assert.Equal(0.0, events[0].GetProperty("value").GetDouble());
        // EnumerateObject yields the properties in the order of the text, so this fixes their
        // order as well as their values.
        Assert.Equal(
            ["Level_number:3", "MiniGame Complete:2"],
            events[0].GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}:{p.Value.GetInt32()}"));
        Assert.Equal("Level_Fail", events[1].GetProperty("name").GetString());
    }

    [Fact]
    public void SecondSdk_LeavesTheFirstInPlace()
    {
        using var t = new GameTestHost();
        GameScenes.Launch(t.Host);
        var first = SDK.Instance;
        t.Host.CreateObject("SDK 2").AddComponent<SDK>();
        Assert.Same(first, SDK.Instance);
    }
}
