using Mendland.Engine;
using Mendland.Engine.UI;

namespace Mendland.Game.Hud;

/// <summary>
/// The hint panels: one for each <see cref="EducationType"/>, each with a text and its shadow copy.
/// Showing a hint activates the kind's panel and writes the hint into both texts; hiding it
/// deactivates the panel. Any number of panels can be shown at once. The hint texts come from the
/// caller.
/// </summary>
public sealed class Tutorial : Component
{
    internal SceneObject _holdingPanel = null!;
    internal Text _holdingText = null!;
    internal Text _holdingTextShadow = null!;
    internal SceneObject _swipingPanel = null!;
    internal Text _swipingText = null!;
    internal Text _swipingTextShadow = null!;
    internal SceneObject _swipingDownPanel = null!;
    internal Text _swipingDownText = null!;
    internal Text _swipingDownTextShadow = null!;
    internal SceneObject _swipingUpPanel = null!;
    internal Text _swipingUpText = null!;
    internal Text _swipingUpTextShadow = null!;
    internal SceneObject _replaceRocksPanel = null!;
    internal Text _replaceText = null!;
    internal Text _replaceTextShadow = null!;
    internal SceneObject _tapOnMixerPanel = null!;
    internal Text _tapOnMixerText = null!;
    internal Text _tapOnMixerTextShadow = null!;
    internal SceneObject _pipetteTapPanel = null!;
    internal Text _pipetteTapText = null!;
    internal Text _pipetteTapShadow = null!;
    internal SceneObject _postcardTapPanel = null!;
    internal Text _postcardTapText = null!;
    internal Text _postcardTapShadow = null!;

    private static readonly HostSlot<Tutorial> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static Tutorial? Instance => s_instance.Current;

    protected override void OnCreate() => s_instance.Set(Host, this);

    /// <summary>Shows the hint panel of <paramref name="_type"/> with <paramref name="hint"/>; a value outside the kinds changes nothing.</summary>
    public void ShowEducationPanel(EducationType _type, string hint)
    {
        if (!TryGetPanel(_type, out var panel, out var text, out var shadow))
        {
            return;
        }

        panel.SetActive(true);
        text.Content = hint;
        shadow.Content = hint;
    }

    /// <summary>Hides the hint panel of <paramref name="_type"/>, leaving its texts; a value outside the kinds changes nothing.</summary>
    public void HideEducationPanel(EducationType _type)
    {
        if (TryGetPanel(_type, out var panel, out _, out _))
        {
            panel.SetActive(false);
        }
    }

    private bool TryGetPanel(EducationType type, out SceneObject panel, out Text text, out Text shadow)
    {
        (panel, text, shadow) = type switch
        {
            EducationType.Holding => (_holdingPanel, _holdingText, _holdingTextShadow),
            EducationType.Swiping => (_swipingPanel, _swipingText, _swipingTextShadow),
            EducationType.SwipeDown => (_swipingDownPanel, _swipingDownText, _swipingDownTextShadow),
            EducationType.SwipeUp => (_swipingUpPanel, _swipingUpText, _swipingUpTextShadow),
            EducationType.MovingRocks => (_replaceRocksPanel, _replaceText, _replaceTextShadow),
            EducationType.TapOnMixer => (_tapOnMixerPanel, _tapOnMixerText, _tapOnMixerTextShadow),
            EducationType.PipettePaint => (_pipetteTapPanel, _pipetteTapText, _pipetteTapShadow),
            EducationType.PostcardPaint => (_postcardTapPanel, _postcardTapText, _postcardTapShadow),
            _ => (null!, null!, null!),
        };
        return panel is not null;
    }
}
