/*
 * Checks the end of a level, from the delayed call that shows the finish panel to the NEXT click
 * that stores the result and reloads the scene. CallToShowFinishDelay waits, moves the top
 * elements away, draws a reward and reports the completion; NextButtonClick then adds the reward
 * to the stored money, raises the level and causes a second build. Each test runs a ScreenScene
 * seeded with stored values and steps its time by hand. After a reload the scene's properties give
 * the new objects, while a panel kept in a local is still the old one.
 */
using System.Numerics;
using System.Text.Json;

namespace Mendland.Game.Tests.Hud;

public class FinishTests
{
    /// <summary>
    /// Parses every event line anew on each call. An element reads from its document, so the
    /// documents must stay undisposed while the elements are in use.
    /// </summary>
    private static List<JsonElement> Events(ScreenScene s) =>
        [.. s.Test.Events.Select(l => JsonDocument.Parse(l).RootElement)];

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Reward_IsTenToTwentyNineTimesTheLevel(int level)
    {
        // The seed is fixed for each level, so the 300 draws come out the same on every run.
        using var s = new ScreenScene(level: level, seed: level);
        s.Steps(1);
        var rewards = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            s.UI.CallToShowFinishDelay(0f);
            s.Steps(1);
            rewards.Add(s.Screen.FinishPanel._reward);
        }

        var multiples = rewards.Select(r => Math.DivRem(r, level)).ToList();
        Assert.All(multiples, m => Assert.Equal(0, m.Remainder));
        // The set holds each reward once, so the sorted quotients must be exactly 10 to 29, with
        // no gap and nothing outside. At level 5 that means 50, 55 and so on up to 145.
        Assert.Equal(Enumerable.Range(10, 20), multiples.Select(m => m.Quotient).Order());
    }

    [Fact]
    public void Finish_ComesAfterTheDelay_ClearsTheTop_SlidesTheGroupsIn_AndShowsTheReward()
    {
        using var s = new ScreenScene(level: 3);
        s.Advance(1.2);
        var ui = s.UI;
        var finish = s.Screen.FinishPanel;
        var icon = ui._imageIcon.Transform.LocalPosition;
        var progress = ui._progressPanel.Transform.LocalPosition;
        var money = ui._moneyPanel.Transform.LocalPosition;
        // Read while the panel is still hidden: these are the resting places the groups must come
        // back to.
        var top = finish._topGroupElements.LocalPosition;
        var bottom = finish._bottomGroupElements.LocalPosition;

        ui.CallToShowFinishDelay(0.5f);
        // 0.48 s and then 0.52 s in total bracket the 0.5 s delay from both sides.
        s.Advance(0.48);
        Assert.False(finish.SceneObject.ActiveSelf);
        s.Advance(0.04);
        Assert.True(finish.SceneObject.ActiveSelf);
        // Just after the panel appears its groups are still more than 1900 units away, one above
        // and one below their resting places.
        Assert.True(finish._topGroupElements.LocalPosition.Y > top.Y + 1900f);
        Assert.True(finish._bottomGroupElements.LocalPosition.Y < bottom.Y - 1900f);
        Assert.Equal($"REWARD: {finish._reward}$", finish._moneyText.Content);
        Assert.Equal(finish._moneyText.Content, finish._moneyShadowText.Content);

        s.Advance(1.1);
        Assert.Equal(top, finish._topGroupElements.LocalPosition);
        Assert.Equal(bottom, finish._bottomGroupElements.LocalPosition);
        Assert.Equal(icon + new Vector3(1000f, 0f, 0f), ui._imageIcon.Transform.LocalPosition);
        Assert.Equal(progress + new Vector3(0f, 1000f, 0f), ui._progressPanel.Transform.LocalPosition);
        // The money panel is the one that stays, while the icon goes 1000 to the right and the
        // progress 1000 up.
        Assert.Equal(money, ui._moneyPanel.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelComplete_IsReportedToTheSocialServiceOnlyWithTheFacade_AndAlwaysAsAProgression(bool withSdk)
    {
        using var s = new ScreenScene(level: 9);
        if (withSdk)
        {
            s.PublishSdk();
        }

        s.Steps(1);
        // Counted after the first step, so that events written at the scene's start are skipped
        // below.
        var before = s.Test.Events.Count;
        s.UI.CallToShowFinishDelay(0f);
        s.Steps(1);

        var events = Events(s).Skip(before).ToList();
        var progression = events.Single(e => e.GetProperty("event").GetString() == "progression");
        Assert.Equal("Complete", progression.GetProperty("status").GetString());
        Assert.Equal("9", progression.GetProperty("progression").GetString());
        var appEvents = events.Where(e => e.GetProperty("event").GetString() == "app_event").ToList();
        if (withSdk)
        {
            var complete = Assert.Single(appEvents);
            Assert.Equal("Level_Complete", complete.GetProperty("name").GetString());
            // Compares the raw JSON text, so the level must be a number here, while the
            // progression event carries it as the string "9".
            Assert.Equal("""{"Level_number":9}""", complete.GetProperty("parameters").GetRawText());
            // Elements are equal only when they come from the same parsed document, so both must
            // be taken from this one list; a second call to Events would give -1.
            Assert.True(events.IndexOf(complete) < events.IndexOf(progression));
        }
        else
        {
            Assert.Empty(appEvents);
        }
    }

    [Fact]
    public void Next_StoresMoneyLevelAndFirstRun_ThenTheReloadedMenuShowsThemAndWaits()
    {
        using var s = new ScreenScene(level: 4, money: 100, ftue: 0, vibrate: 1);
        s.Advance(1.5);
        var finish = s.Screen.FinishPanel;
        finish.SceneObject.SetActive(true);
        // Sets the reward to a known 88 in place of a drawn one, so the stored money must become
        // 100 + 88 = 188.
        finish.Init(88);
        // Lets the sliding groups come to rest, because the tap aims at where the button is at
        // that moment.
        s.Advance(1.1);

        s.Tap(ScreenScene.CentreOf(finish._nextButton));

        Assert.Equal(188, s.Test.Settings.GetInt("Money"));
        Assert.Equal(5, s.Test.Settings.GetInt("Level"));
        Assert.Equal(1, s.Test.Settings.GetInt("FTUE"));

        // The three reach the file in one replace, in this order.
        Assert.Equal([("Money", 188), ("Level", 5), ("FTUE", 1)], s.Test.Settings.Commits[^1].Select(w => (w.Key, w.Value)));
        Assert.Equal(1, s.Test.Services.Haptics.TapCount);
        Assert.Equal(2, s.Builds);
        Assert.Equal("Game", s.Host.Scenes.ActiveSceneName);

        // Long enough for a first run to have started by itself; with FTUE now stored as 1 the
        // menu must wait.
        s.Advance(3.0);
        Assert.Equal("188", s.UI._moneyText.Content);
        Assert.Equal("Level 5", s.UI._levelText.Content);
        Assert.False(s.GameManager.IsGame);
        Assert.False(s.Screen.FinishPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Next_WithVibrationOff_GivesNoTap_AndASecondClickBeforeTheReloadAddsNothing()
    {
        using var s = new ScreenScene(level: 2, money: 10, vibrate: 0);
        s.Steps(1);
        var finish = s.Screen.FinishPanel;
        finish.SceneObject.SetActive(true);
        finish.Init(30);
        finish.NextButtonClick();
        // Clicked again with no step between, before the reload can run: a second count would give
        // 70 and level 4 instead of 40 and 3.
        finish.NextButtonClick();
        s.Steps(1);

        Assert.Equal(40, s.Test.Settings.GetInt("Money"));
        Assert.Equal(3, s.Test.Settings.GetInt("Level"));
        Assert.Equal(0, s.Test.Services.Haptics.TapCount);
        Assert.Equal(2, s.Builds);
    }

    [Theory]
    [InlineData(int.MaxValue, 0, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue / 5, 5, int.MaxValue, int.MaxValue, (int.MaxValue / 5) + 1)]
    [InlineData(7, int.MaxValue - 50, -1, int.MaxValue, 8)]
    public void Reward_StoredMoneyAndLevel_StopAtTheLargestInteger(int level, int money, int expectedReward, int expectedMoney, int expectedLevel)
    {
        // In the first two rows even ten times the level is past the largest integer, so the
        // reward stops there. In the third the reward is at least 70 and only 50 of room is left
        // for money; its exact size depends on the draw, and -1 skips that check.
        using var s = new ScreenScene(level: level, money: money);
        s.Steps(1);
        s.UI.CallToShowFinishDelay(0f);
        s.Steps(1);
        var finish = s.Screen.FinishPanel;
        if (expectedReward >= 0)
        {
            Assert.Equal(expectedReward, finish._reward);
        }

        // A product that wrapped round could come out negative, which the third row would
        // otherwise let through.
        Assert.True(finish._reward > 0);
        finish.NextButtonClick();
        Assert.Equal(expectedMoney, s.Test.Settings.GetInt("Money"));
        Assert.Equal(expectedLevel, s.Test.Settings.GetInt("Level"));
    }

    [Fact]
    public void HandEditedLevelAndMoneyBelowTheirRange_AreReportedOnce_AndReadAsTheNearestValidValue()
    {
        using var s = new ScreenScene(level: -5, money: -100);
        s.Steps(1);
        Assert.Equal(1, s.GameManager.Level);
        Assert.Equal("0", s.UI._moneyText.Content);

        s.UI.CallToShowFinishDelay(0f);
        s.Steps(1);
        var finish = s.Screen.FinishPanel;
        Assert.InRange(finish._reward, 10, 30);
        finish.NextButtonClick();
        s.Steps(2);

        // The sum starts from the corrected 0 and level 1, not from -100 and -5. The old panel
        // still holds its reward after the reload.
        Assert.Equal(finish._reward, s.Test.Settings.GetInt("Money"));
        Assert.Equal(2, s.Test.Settings.GetInt("Level"));
        var reports = s.Test.Services.Diagnostics.Lines;
        // The log covers both builds, so the corrected values must not be reported again by the
        // second.
        Assert.Single(reports, l => l.Contains("stored Level is -5", StringComparison.Ordinal));
        Assert.Single(reports, l => l.Contains("stored Money is -100", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoFinishCalls_RunTheFinishTwice_TheSecondFromWhereTheFirstHadGot()
    {
        using var s = new ScreenScene(level: 1);
        s.PublishSdk();
        s.Advance(1.2);
        var icon = s.UI._imageIcon.Transform.LocalPosition;
        var before = s.Test.Events.Count;
        s.UI.CallToShowFinishDelay(0.1f);
        s.UI.CallToShowFinishDelay(0.3f);
        s.Advance(1.0);

        // The second slide starts from where the first had got to, 0.2 s into its 0.5 s.
        Assert.InRange(s.UI._imageIcon.Transform.LocalPosition.X - icon.X, 1380f, 1460f);
        // Two events for each finish, the app event and the progression.
        Assert.Equal(4, s.Test.Events.Count - before);
    }
}
