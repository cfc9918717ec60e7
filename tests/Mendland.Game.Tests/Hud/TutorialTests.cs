/*
 * Checks that asking for a tutorial hint switches on the panel of its kind and writes the hint
 * into two texts, and that hiding it switches off that panel alone. Each test builds its own
 * screen scene and works on the tutorial that scene holds. The state of the panels is read as a
 * string of ones and zeros, so a single comparison covers both the panels that must be on and
 * those that must stay off.
 */
using Mendland.Engine;
using Mendland.Game.Hud;

namespace Mendland.Game.Tests.Hud;

public class TutorialTests
{
    private static string Shown(Tutorial t) => string.Concat(Panels(t).Select(p => p.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// The order has to follow the numeric values of EducationType, because the first test picks a
    /// panel with (int)kind and reads the same position in the string.
    /// </summary>
    private static SceneObject[] Panels(Tutorial t) =>
    [
        t._holdingPanel, t._swipingPanel, t._swipingDownPanel, t._swipingUpPanel,
        t._replaceRocksPanel, t._tapOnMixerPanel, t._pipetteTapPanel, t._postcardTapPanel,
    ];

    [Theory]
    [InlineData(EducationType.Holding, "10000000")]
    [InlineData(EducationType.Swiping, "01000000")]
    [InlineData(EducationType.SwipeDown, "00100000")]
    [InlineData(EducationType.SwipeUp, "00010000")]
    [InlineData(EducationType.MovingRocks, "00001000")]
    [InlineData(EducationType.TapOnMixer, "00000100")]
    [InlineData(EducationType.PipettePaint, "00000010")]
    [InlineData(EducationType.PostcardPaint, "00000001")]
    public void EachKind_ShowsItsOwnPanel_WithTheHintInTextAndShadow(EducationType kind, string shown)
    {
        using var s = new ScreenScene();
        var t = s.Screen.Tutorial;
        Assert.Same(t, Tutorial.Instance);
        Assert.Equal("00000000", Shown(t));

        t.ShowEducationPanel(kind, "Hold to repair");
        Assert.Equal(shown, Shown(t));
        var panel = Panels(t)[(int)kind];
        var texts = panel.GetComponentsInChildren<Engine.UI.Text>();
        Assert.Equal(2, texts.Count);
        Assert.All(texts, x => Assert.Equal("Hold to repair", x.Content));

        t.HideEducationPanel(kind);
        Assert.Equal("00000000", Shown(t));
        // The panel is off by now, so the search has to include inactive objects. Hiding leaves
        // the hint in place.
        Assert.All(panel.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true), x => Assert.Equal("Hold to repair", x.Content));
    }

    [Fact]
    public void Panels_AreIndependent_UnknownKindsAreIgnored_AndAnEmptyHintEmptiesBothTexts()
    {
        using var s = new ScreenScene();
        var t = s.Screen.Tutorial;
        t.ShowEducationPanel(EducationType.Swiping, "Swipe");
        t.ShowEducationPanel(EducationType.SwipeUp, "Up");
        Assert.Equal("01010000", Shown(t));
        t.HideEducationPanel(EducationType.Swiping);
        Assert.Equal("00010000", Shown(t));

        // Panel indexes run from 0 to 7, so 8 and -1 lie just outside either end.
        t.ShowEducationPanel((EducationType)8, "ignored");
        t.HideEducationPanel((EducationType)8);
        t.HideEducationPanel((EducationType)(-1));
        Assert.Equal("00010000", Shown(t));

        t.ShowEducationPanel(EducationType.SwipeUp, "");
        Assert.Equal("", t._swipingUpText.Content);
        Assert.Equal("", t._swipingUpTextShadow.Content);
    }
}
