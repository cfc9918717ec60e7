/*
 * Checks the start menu: its slide-in, the start by button or by itself, the slide-out, the two
 * toggles and the prize icon. Slides are judged by comparing local positions with those recorded
 * right after the scene is built, before any frame has moved an element. An FTUE value of 0 gives
 * a first run that starts without a press, and 1 gives a later run that waits for the button.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;

namespace Mendland.Game.Tests.Hud;

public class StartMenuTests
{
    private const float Tolerance = 0.01f;

    private static Vector3 At(SceneObject o) => o.Transform.LocalPosition;

    /// <summary>
    /// Compares by distance, since a position reached through many small steps need not equal its
    /// target exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, was {actual}.");
    }

    [Fact]
    public void LaterRun_SlidesTheMenuIn_AndWaitsForTheStartButton()
    {
        using var s = new ScreenScene(level: 12, money: 340, ftue: 1);
        var ui = s.UI;
        // ToArray reads the positions now. Select alone is lazy and would read them only when
        // used, after the menu had moved. The order of the array is what the indexes 0 to 4 below
        // rely on.
        var designed = new[] { ui._startButton, ui._soundButton, ui._vibrateButton, ui._moneyPanel, ui._progressPanel }.Select(At).ToArray();
        var iconDesigned = At(ui._imageIcon);

        s.Steps(1);
        Assert.Equal("Level 12", ui._levelText.Content);
        Assert.Equal("340", ui._moneyText.Content);
        // The first frame drops the button by 1000 and may already bring it a little way back,
        // hence 900.
        Assert.True(At(ui._startButton).Y < designed[0].Y - 900f);

        s.Advance(3.0);
        Assert.False(s.GameManager.IsGame);
        var now = new[] { ui._startButton, ui._soundButton, ui._vibrateButton, ui._moneyPanel, ui._progressPanel }.Select(At).ToArray();
        for (var i = 0; i < designed.Length; i++)
        {
            AssertNear(designed[i], now[i]);
        }

        // While the menu waits, the icon stays 1000 to the right of its designed place; it comes
        // in only after the start.
        AssertNear(iconDesigned + new Vector3(1000f, 0f, 0f), At(ui._imageIcon));

        s.Tap(ScreenScene.CentreOf(ui._startButton));
        Assert.True(s.GameManager.IsGame);
        // After the slide-out, the start button has gone down and both toggles left by 1000, while
        // the money and progress panels stay where they are.
        s.Advance(1.1);
        AssertNear(designed[0] - new Vector3(0f, 1000f, 0f), At(ui._startButton));
        AssertNear(designed[1] - new Vector3(1000f, 0f, 0f), At(ui._soundButton));
        AssertNear(designed[2] - new Vector3(1000f, 0f, 0f), At(ui._vibrateButton));
        AssertNear(designed[3], At(ui._moneyPanel));
        AssertNear(designed[4], At(ui._progressPanel));
        AssertNear(iconDesigned, At(ui._imageIcon));
    }

    [Fact]
    public void FirstRun_StartsByItself_AfterAFifthOfASecond_EachButtonEndingAThousandBeyondWhereItHadGot()
    {
        using var s = new ScreenScene(ftue: 0);
        var ui = s.UI;
        var iconDesigned = At(ui._imageIcon);
        var moneyDesigned = At(ui._moneyPanel);
        var startDesigned = At(ui._startButton);

        // Frames of 1/60 s, so that the frames do not fall on the delay's boundary.
        Vector3 beforeClick = default;
        // A negative time means the start has not been seen yet.
        var clickedAt = -1.0;
        Vector3 last = At(ui._startButton);
        while (s.Host.GameTime < 1.5f)
        {
            s.Host.Frame(1.0 / 60);
            if (clickedAt < 0 && s.GameManager.IsGame)
            {
                clickedAt = s.Host.GameTime;
                // Uses the position from the frame before, because the slide-out may already have
                // moved the button in the frame where the start is noticed.
                beforeClick = last;
            }

            last = At(ui._startButton);
            // A slide-out of one second that begins at 0.2 s ends at about 1.2 s, so in this
            // window the button must still be above its final place.
            if (s.Host.GameTime is > 1.1f and < 1.15f)
            {
                Assert.True(last.Y > beforeClick.Y - 1000f + 1f, "The slide-out is still under way at 1.1 s.");
            }
        }

        Assert.InRange(clickedAt, 0.2, 0.22);
        // By 0.2 s the slide-in has covered about a fifth of its 1000, so the button is some 200
        // above where it began.
        Assert.InRange(beforeClick.Y, startDesigned.Y - 1000f + 150f, startDesigned.Y - 1000f + 250f);
        // The slide-out counts from the point reached, not from the designed place, so the button
        // ends roughly 1800 below its design position.
        AssertNear(beforeClick - new Vector3(0f, 1000f, 0f), At(ui._startButton));
        AssertNear(iconDesigned, At(ui._imageIcon));
        AssertNear(moneyDesigned, At(ui._moneyPanel));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void LaterPressesOfStart_BeforeTheReload_AreIgnored_SoTheButtonsAndIconEndWhereOneStartPutsThem(int ftue)
    {
        // A later run waits for the press; on a first run the player's press at 0.1 s comes before
        // the automatic start, which must then change nothing.
        using var s = new ScreenScene(ftue: ftue);
        var ui = s.UI;
        var soundDesigned = At(ui._soundButton);
        var iconDesigned = At(ui._imageIcon);
        s.Advance(ftue == 0 ? 0.1 : 1.2);
        s.Tap(ScreenScene.CentreOf(ui._startButton));
        Assert.True(s.GameManager.IsGame);
        s.Advance(0.3);
        // The button has been sliding for 0.3 s, so this tap may miss it; the direct call below
        // makes sure that a repeated start is tried either way.
        s.Tap(ScreenScene.CentreOf(ui._startButton));
        ui.StartButtonClick();
        s.Advance(2.0);

        AssertNear(iconDesigned, At(ui._imageIcon));
        // On a first run the press interrupts the slide-in, so the sound button does not end
        // exactly 1000 from its designed place and only the icon can be checked.
        if (ftue == 1)
        {
            AssertNear(soundDesigned - new Vector3(1000f, 0f, 0f), At(ui._soundButton));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Toggles_FlipStoreAndShowTheirSetting_AndTwoPressesRestoreBoth(bool sound)
    {
        // Sound begins on and vibration off, so the two rows cover a toggle from either starting
        // state.
        using var s = new ScreenScene(sound: 1, vibrate: 0);
        var ui = s.UI;
        var button = sound ? ui._soundButton : ui._vibrateButton;
        var (on, off) = sound ? (ui._soundOn, ui._soundOff) : (ui._vibrateOn, ui._vibrateOff);
        var key = sound ? "Sound" : "Vibrate";
        bool Setting() => sound ? s.GameManager.Sound : s.GameManager.Vibrate;
        var image = button.GetComponent<Image>()!;
        // The slide-in has to be over, or the tap would aim at a button that is still moving.
        s.Advance(1.2);
        var startValue = Setting();
        Assert.Same(startValue ? on : off, image.Sprite);

        s.Tap(ScreenScene.CentreOf(button));
        Assert.Equal(!startValue, Setting());
        Assert.Equal(startValue ? 0 : 1, s.Test.Settings.GetInt(key));
        Assert.Same(startValue ? off : on, image.Sprite);

        s.Tap(ScreenScene.CentreOf(button));
        Assert.Equal(startValue, Setting());
        Assert.Equal(startValue ? 1 : 0, s.Test.Settings.GetInt(key));
        Assert.Same(startValue ? on : off, image.Sprite);
        // Even the press that turns vibration on gives no haptic tap, while the button's own sound
        // is played once per press, including the press that switches sound off.
        Assert.Equal(0, s.Test.Services.Haptics.TapCount);
        Assert.Equal(2, button.GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void StoredSwitches_AreShownOnTheTogglesWhenTheMenuOpens()
    {
        // The two values differ, so a mix-up between the settings or their sprites would show. One
        // frame is enough for the images to be set.
        using var s = new ScreenScene(sound: 0, vibrate: 1);
        s.Steps(1);
        Assert.Same(s.UI._soundOff, s.UI._soundButton.GetComponent<Image>()!.Sprite);
        Assert.Same(s.UI._vibrateOn, s.UI._vibrateButton.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Icon_ShowsTheSpriteItIsGiven()
    {
        using var s = new ScreenScene();
        var sprite = Sprite.Circle("Prize", Color.Red);
        s.UI.SetIconSprite(sprite);
        // The same sprite object must come back from GetIcon and be the one that the icon's image
        // draws.
        Assert.Same(sprite, s.UI.GetIcon());
        Assert.Same(sprite, s.UI._imageIcon.GetComponent<Image>()!.Sprite);
    }
}
