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
/// <para>
/// Without a mouse the menu is worked by selection: a gold frame marks the selected button
/// (Resume each time the menu opens), <see cref="MoveSelection"/> moves it up or down, and
/// <see cref="PressSelected"/> presses it as a click would.
/// </para>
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

    /// <summary>The menu's buttons from the top: Resume, Sound, Vibration, Quit.</summary>
    internal Button[] _buttons = [];

    /// <summary>The frame behind the selected button.</summary>
    internal Transform _selection = null!;

    /// <summary>Index of the selected button in <see cref="_buttons"/>.</summary>
    internal int _selected;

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
            Select(0);
        }

        _panel.SetActive(paused);
    }

    /// <summary>Moves the selection <paramref name="step"/> buttons down (up when negative), stopping at the first and the last.</summary>
    public void MoveSelection(int step) => Select(Math.Clamp(_selected + step, 0, _buttons.Length - 1));

    /// <summary>Presses the selected button, with its click sound, as a click on it would.</summary>
    public void PressSelected()
    {
        if (_selected < _buttons.Length)
        {
            _buttons[_selected].PerformClick();
        }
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

    private void Select(int index)
    {
        if (_buttons.Length == 0)
        {
            return;
        }

        _selected = index;
        var at = _buttons[index].Transform.LocalPosition;
        _selection.LocalPosition = at;
    }

    private void Show(Text label, Text shadow, Image back, string name, bool on)
    {
        label.Content = shadow.Content = name + (on ? ": ON" : ": OFF");
        back.Color = on ? _onColor : _offColor;
    }
}
