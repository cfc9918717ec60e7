using Mendland.Engine;
using Mendland.Engine.UI;
using Mendland.Game.Flow;
using Mendland.Game.Input;

namespace Mendland.Game.Hud;

/// <summary>
/// The pause menu: shown whenever the game pauses (the player asked for it, or the window lost the
/// focus) and hidden when it resumes. Resume continues the game; Sound and Vibration flip the same
/// settings as the start menu's toggles (and show them); Quit ends the run. The component sits on an
/// object that stays active, so that it hears the pause and resume while its panel is hidden.
/// </summary>
public sealed class PauseMenu : Component
{
    internal SceneObject _panel = null!;
    internal Text _soundLabel = null!;
    internal Text _soundLabelShadow = null!;
    internal Image _soundBack = null!;
    internal Text _vibrateLabel = null!;
    internal Text _vibrateLabelShadow = null!;
    internal Image _vibrateBack = null!;
    internal Color _onColor;
    internal Color _offColor;
    internal UIControlScript _joystick = null!;

    /// <summary>True while the menu is shown.</summary>
    public bool IsShown => _panel.ActiveSelf;

    // A scene loaded while the game is paused (the pause came in the frame that asked for the
    // load) shows its menu from the start: it missed the pause call.
    protected override void OnCreate()
    {
        if (Host.IsPaused && _panel is not null)
        {
            OnPauseChanged(true);
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            // A drag held when the game paused ends here: its release would go to the menu's button
            // that the player presses next, and the character would run on after the resume.
            if (_joystick.Source == SteeringSource.Pointer)
            {
                _joystick.MoveControlPanelMouseUp();
            }

            Refresh();
        }

        _panel.SetActive(paused);
    }

    /// <summary>Continues the game from where it stopped.</summary>
    public void ResumeButtonClick() => Host.SetPaused(false);

    /// <summary>Flips the sound setting as the start menu's toggle does.</summary>
    public void SoundButtonClick()
    {
        UI.Instance!.SoundButtonClick();
        Refresh();
    }

    /// <summary>Flips the vibration setting as the start menu's toggle does.</summary>
    public void VibrateButtonClick()
    {
        UI.Instance!.VibrateButtonClick();
        Refresh();
    }

    /// <summary>Ends the run.</summary>
    public void QuitButtonClick() => Host.RequestQuit();

    /// <summary>Shows the current sound and vibration settings on the menu's toggles.</summary>
    public void Refresh()
    {
        var gm = GameManager.Instance!;
        Show(_soundLabel, _soundLabelShadow, _soundBack, "SOUND", gm.Sound);
        Show(_vibrateLabel, _vibrateLabelShadow, _vibrateBack, "VIBRATION", gm.Vibrate);
    }

    private void Show(Text label, Text shadow, Image back, string name, bool on)
    {
        label.Content = shadow.Content = name + (on ? ": ON" : ": OFF");
        back.Color = on ? _onColor : _offColor;
    }
}
