/*
 * Checks the workshop, where stored money buys upgrade levels and outfits, at three depths. The
 * first tests call Workshop's methods straight against an in-memory settings store; the next build
 * a scene from stored levels and compare the character's speed and the props' pieces; the rest
 * drive the open panel by pointer, by keys and by the autoplay bot. The settings store is the
 * state they share: a test seeds it, the code under test reads and writes it, and the assertions
 * read it back. Levels must be seeded before a scene is built, because a running scene's character
 * keeps the speed it was built with.
 */
using Mendland.Engine;
using Mendland.Engine.Input;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Content.Autoplay;
using Mendland.Game.Content.Levels;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Level;
using Mendland.Game.Tests.Hud;

namespace Mendland.Game.Tests.Flow;

public class WorkshopTests
{
    private static KeyValuePair<string, int> Stored(string key, int value) => new(key, value);

    /// <summary>
    /// Level 0 to 1 costs 150 and level 1 to 2 costs 400, so 1000 leaves 600, while 149 is one
    /// short and stays untouched. Level 5 has nothing further to buy, so the answer is Owned
    /// however much money there is.
    /// </summary>
    public static TheoryData<int, int, Purchase, int, int> Purchases => new()
    {
        // money, stride level before, outcome, money after, stride level after
        { 150, 0, Purchase.Bought, 0, 1 },
        { 1000, 1, Purchase.Bought, 600, 2 },
        { 149, 0, Purchase.TooDear, 149, 0 },
        { 0, 0, Purchase.TooDear, 0, 0 },
        { 99_999, 5, Purchase.Owned, 99_999, 5 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void ABuy_TakesThePriceAndStoresTheLevel_OrIsRefusedWithNothingStored(int money, int before, Purchase outcome, int moneyAfter, int after)
    {
        using var t = new GameTestHost([Stored(StoredKeys.Money, money), Stored(Workshop.StrideKey, before)]);
        // Taken before the buy, so that a refusal can be compared with the whole store: a stray
        // write to a key other than money or stride would show too.
        var snapshot = t.Settings.Snapshot();

        Assert.Equal(outcome, Workshop.Buy(t.Services, UpgradeKind.Stride));

        Assert.Equal(moneyAfter, t.Settings.GetInt(StoredKeys.Money));
        Assert.Equal(after, Workshop.Level(t.Services, UpgradeKind.Stride));
        if (outcome != Purchase.Bought)
        {
            Assert.Equal(snapshot, t.Settings.Snapshot());
        }

        // The seeded levels 0, 1 and 5 must all pass as valid, since a value out of range would
        // leave a line here.
        Assert.Empty(t.Services.Diagnostics.Lines);
    }

    [Fact]
    public void AnOutfit_IsBoughtOnceAndWorn_ThenChosenFreely()
    {
        using var t = new GameTestHost([Stored(StoredKeys.Money, Workshop.OutfitPrice + 10)]);
        // Outfit 0 is worn with nothing stored, and outfit 3 cannot be put on before it is paid
        // for.
        Assert.Equal(0, Workshop.WornOutfit(t.Services));
        Assert.False(Workshop.Wear(t.Services, 3));

        Assert.Equal(Purchase.Bought, Workshop.BuyOutfit(t.Services, 3));
        Assert.Equal(10, t.Settings.GetInt(StoredKeys.Money));
        Assert.Equal(3, Workshop.WornOutfit(t.Services));
        // With only 10 left both outfits are beyond the purse, yet the bought one answers Owned
        // and the other TooDear: ownership is decided before the price.
        Assert.Equal(Purchase.Owned, Workshop.BuyOutfit(t.Services, 3));
        Assert.Equal(Purchase.TooDear, Workshop.BuyOutfit(t.Services, 2));

        // Changing between owned outfits is free, so the 10 must still be there after both
        // changes.
        Assert.True(Workshop.Wear(t.Services, 0));
        Assert.True(Workshop.Wear(t.Services, 3));
        Assert.Equal(3, Workshop.WornOutfit(t.Services));
        Assert.Equal(10, t.Settings.GetInt(StoredKeys.Money));
        Assert.Empty(t.Services.Diagnostics.Lines);
    }

    /// <summary>
    /// Values just outside what the workshop accepts, plus extremes. Stride 5 and strong arm 2 are
    /// used as good values by other tests, so 6 and 3 are the first bad ones above them.
    /// </summary>
    public static TheoryData<string, int> BadValues => new()
    {
        { Workshop.StrideKey, -1 },
        { Workshop.StrideKey, 6 },
        { Workshop.StrongArmKey, 3 },
        { Workshop.StrongArmKey, int.MinValue },
        { Workshop.OutfitsKey, 32 },
        { Workshop.OutfitsKey, -1 },
        { Workshop.OutfitKey, 5 },
        { Workshop.OutfitKey, 2 }, // in range, but never bought
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadStoredValue_IsReportedOnce_AndReadAsNothingBought(string key, int value)
    {
        using var t = new GameTestHost([Stored(key, value)]);

        Assert.Equal(0, Workshop.Level(t.Services, UpgradeKind.Stride));
        Assert.Equal(0, Workshop.Level(t.Services, UpgradeKind.StrongArm));
        // With nothing bought this reads 1, not 0.
        Assert.Equal(1, Workshop.OwnedOutfits(t.Services));
        Assert.Equal(0, Workshop.WornOutfit(t.Services));
        // The repeated read is deliberate: a bad worn outfit is met twice here, and the single
        // line expected below proves that the second read does not report again.
        Assert.Equal(0, Workshop.WornOutfit(t.Services));

        var line = Assert.Single(t.Services.Diagnostics.Lines);
        Assert.Contains(key, line, StringComparison.Ordinal);
    }

    [Fact]
    public void WithNothingBought_TheSceneHasTodaysSpeedAndEveryPropItsLayoutsPieces()
    {
        var (speed, pieces) = BuiltScene([]);
        Assert.Equal(CharacterTemplate.Speed, speed);
        // Pins the number as well as the constant, so changing the template's speed fails here
        // even though the comparison above would still hold.
        Assert.Equal(6f, speed);
        // The sequences are compared item by item, so the props must also be found in the layout's
        // order.
        Assert.Equal(LevelLibrary.Shipped.ForLevel(3).Breakables.Select(b => b.PiecesPerHit), pieces);
    }

    [Fact]
    public void StrideAndStrongArm_RaiseTheNextScenesSpeedAndEveryPropsPiecesAStrike()
    {
        var (speed, pieces) = BuiltScene([Stored(Workshop.StrideKey, 3), Stored(Workshop.StrongArmKey, 2)]);
        // Each stride level adds 0.5: 6 + 3 × 0.5 = 7.5. Each strong arm level adds one piece a
        // strike, hence the + 2 below.
        Assert.Equal(7.5f, speed);
        Assert.Equal(LevelLibrary.Shipped.ForLevel(3).Breakables.Select(b => b.PiecesPerHit + 2), pieces);
    }

    /// <summary>
    /// Builds level 3 over the given stored values and returns what the scene took from them. The
    /// level is fixed because both callers compare with the layout of level 3.
    /// </summary>
    private static (float Speed, int[] Pieces) BuiltScene(KeyValuePair<string, int>[] stored)
    {
        using var t = new GameTestHost([Stored(StoredKeys.Level, 3), Stored(StoredKeys.FTUE, 1), .. stored]);
        GameScene.Build(t.Host, new GameOptions());
        var props = t.Host.FindComponents<DestroyableObject>().ToArray();
        // Without this, a scene with no props would match a layout with no breakables and prove
        // nothing.
        Assert.NotEmpty(props);
        // Both values are read out before the host is disposed, because the Player singleton lives
        // in the host and goes with it.
        return (Player.Instance!._speed, [.. props.Select(p => p._countOfDetailPerHit)]);
    }

    [Fact]
    public void TheWorkshop_GreysOutWhatTheMoneyCannotPay_AndAPurchaseShowsFromTheNextScene()
    {
        using var t = new GameTestHost([Stored(StoredKeys.Level, 2), Stored(StoredKeys.FTUE, 1), Stored(StoredKeys.Money, 500)]);
        var host = t.Host;
        host.Pointer.SetScreenSize(1080, 1920);
        // Registered rather than built directly, so that the reload at the end can run the same
        // build again over the changed settings.
        host.Scenes.Register(GameScenes.Game, h => GameScene.Build(h, new GameOptions()));
        host.Scenes.LoadNow(GameScenes.Game);
        host.Advance(1.5, Host.PhysicsStep);
        // These two belong to the first scene. After the reload the test reads only
        // Player.Instance, fetched anew.
        var ui = UI.Instance!;
        var workshop = ui._workshop;

        Tap(host, ui._workshopButton);
        Assert.True(workshop.IsOpen);
        var stride = workshop._lines.Single(l => l.Kind == UpgradeKind.Stride);
        var arm = workshop._lines.Single(l => l.Kind == UpgradeKind.StrongArm);
        Assert.Equal("150$", stride.BuyLabel.Content);
        Assert.Equal("SPEED 6.0, NEXT 6.5", stride.Effect.Content);
        // 500 covers stride's 150 but not strong arm's first level.
        Assert.True(stride.Buy.Interactable);
        Assert.False(arm.Buy.Interactable);
        Assert.Equal(workshop._offColor, arm.BuyBack.Color);

        // A press on the greyed-out button buys nothing.
        Tap(host, arm.Buy.SceneObject);
        Assert.Equal(500, t.Settings.GetInt(StoredKeys.Money));
        Assert.Equal(0, t.Settings.GetInt(Workshop.StrongArmKey));

        Tap(host, stride.Buy.SceneObject);
        Assert.Equal(350, t.Settings.GetInt(StoredKeys.Money));
        Assert.Equal(1, t.Settings.GetInt(Workshop.StrideKey));
        // The panel and the money text follow the purchase at once: 500 - 150 = 350, and the label
        // moves on to the price of level 2.
        Assert.Equal("350", ui._moneyText.Content);
        Assert.Equal("400$", stride.BuyLabel.Content);
        Assert.False(stride.Buy.Interactable, "400 is more than the 350 left");

        // This level's character keeps its speed; the next scene's runs faster.
        Assert.Equal(6f, Player.Instance!._speed);
        Tap(host, workshop._closeButton.SceneObject);
        Assert.False(workshop.IsOpen);
        host.Scenes.Load(GameScenes.Game);
        // Load, unlike LoadNow, is given frames to take effect before the new scene's character is
        // read.
        host.Frames(2, Host.PhysicsStep);
        Assert.Equal(6.5f, Player.Instance!._speed);
    }

    [Fact]
    public void WhileTheWorkshopIsOpen_TheLevelDoesNotStart_NotByItsButtonNorTheKeysNorTheFirstRunsOwnStart()
    {
        // A first run presses START by itself 0.2 s after the menu appears: the workshop opened in
        // the first frame holds it back.
        using var s = new ScreenScene(level: 1, money: 0, ftue: 0);
        s.Steps(1);
        s.UI.WorkshopButtonClick();
        Assert.True(s.Screen.Workshop.IsOpen);
        // Ten times the 0.2 s after which the first run would have started.
        s.Advance(2.0);
        Assert.False(s.GameManager.IsGame);

        // Clicks the button object directly, so an open panel lying over it is not what stops the
        // start.
        s.UI._startButton.GetComponent<Engine.UI.Button>()!.PerformClick();
        s.Steps(1);
        Assert.False(s.GameManager.IsGame);

        // Enter closes the workshop, as BACK does, and starts nothing; the next Enter presses START.
        s.Host.Keys.Press(Key.Enter);
        s.Host.Keys.Release(Key.Enter);
        s.Steps(1);
        Assert.False(s.Screen.Workshop.IsOpen);
        Assert.False(s.GameManager.IsGame);
        s.Host.Keys.Press(Key.Enter);
        s.Host.Keys.Release(Key.Enter);
        s.Steps(1);
        Assert.True(s.GameManager.IsGame);

        // Once play has begun the workshop does not open.
        s.UI.WorkshopButtonClick();
        Assert.False(s.Screen.Workshop.IsOpen);
    }

    [Fact]
    public void WithoutAMouse_TheKeysStepThroughTheWorkshopsButtons_AndPressTheSelectedOne()
    {
        using var s = new ScreenScene(level: 3, money: 200, ftue: 1);
        s.Advance(1.5);
        s.UI.WorkshopButtonClick();
        var workshop = s.Screen.Workshop;
        var buttons = workshop.Buttons;
        Assert.Equal(workshop._closeButton, buttons[workshop._selected]);

        // Presses and releases with no step between, so the next Steps call must handle every key
        // tapped since the last one, in order.
        void Tap(Key k)
        {
            s.Host.Keys.Press(k);
            s.Host.Keys.Release(k);
        }

        // From BACK up past the outfits to stride, stopping at the first; a step shows on the buttons' size.
        for (var i = 0; i < buttons.Count + 2; i++)
        {
            Tap(i % 2 == 0 ? Key.Up : Key.Left);
        }

        s.Steps(1);
        Assert.Equal(0, workshop._selected);
        Assert.Equal(WorkshopPanel.SelectedScale, buttons[0].Transform.LocalScale.X);
        Assert.Equal(1f, buttons[^1].Transform.LocalScale.X);

        Tap(Key.Enter);
        s.Steps(1);
        Assert.Equal(1, s.Test.Settings.GetInt(Workshop.StrideKey));
        // 200 - 150 = 50. The same Enter must neither close the panel nor start the level.
        Assert.Equal(50, s.Test.Settings.GetInt(StoredKeys.Money));
        Assert.True(workshop.IsOpen);
        Assert.False(s.GameManager.IsGame);

        // Strong arm is greyed out: Enter on it buys nothing.
        Tap(Key.Down);
        Tap(Key.Enter);
        s.Steps(1);
        Assert.Equal(0, s.Test.Settings.GetInt(Workshop.StrongArmKey));
        Assert.Equal(50, s.Test.Settings.GetInt(StoredKeys.Money));
    }

    [Fact]
    public void TheBotWithUpgrades_BuysTheCheapestItCanPay_ThenStarts()
    {
        using var t = new GameTestHost([Stored(StoredKeys.Level, 4), Stored(StoredKeys.FTUE, 1), Stored(StoredKeys.Money, 420), Stored(Workshop.StrideKey, 1)]);
        var host = t.Host;
        host.Pointer.SetScreenSize(1080, 1920);
        GameScene.Build(host, new GameOptions { Autoplay = true, AutoplayUpgrades = true });
        // Runs at most 360 frames, 6 simulated seconds, so a bot that never starts fails the
        // assertion below instead of looping for ever.
        for (int i = 0; i < 60 * 6 && !GameManager.Instance!.IsGame; i++)
        {
            host.Frame(1.0 / 60);
        }

        // Stride's next level (400) and an outfit (400) cost the same: the first in the workshop's order wins.
        Assert.True(GameManager.Instance!.IsGame);
        // This settles the tie: buying the outfit would also leave 20, but stride would still be
        // 1. With 20 left nothing at 400 can be paid, and the bot goes on to start.
        Assert.Equal(2, t.Settings.GetInt(Workshop.StrideKey));
        Assert.Equal(20, t.Settings.GetInt(StoredKeys.Money));
        Assert.False(UI.Instance!._workshop.IsOpen);
        Assert.NotNull(host.FindComponent<AutoplayBot>());
    }

    /// <summary>
    /// Presses and releases at the element's centre in separate frames, so the UI handles each on
    /// its own. The centre is read once, before the press.
    /// </summary>
    private static void Tap(Host host, SceneObject element)
    {
        var at = ScreenScene.CentreOf(element);
        host.Pointer.Press(at);
        host.Frames(1, Host.PhysicsStep);
        host.Pointer.Release(at);
        host.Frames(1, Host.PhysicsStep);
    }
}
