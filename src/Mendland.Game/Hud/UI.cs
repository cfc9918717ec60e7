using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;
using Mendland.Game.Flow;
using Mendland.Game.Tween;

namespace Mendland.Game.Hud;

/// <summary>
/// The heads-up display and menus of the game scene. Before its first frame it slides the start
/// menu in (level caption, stored money, sound and vibration toggles, the workshop's button, start
/// button) and, on the very first run, presses the start button by itself 0.2 seconds later. The
/// start button slides the menu away, lets the icon in and begins play; while the workshop is open
/// it does nothing, the first run's own press included. It also offers the level flow the stage progress
/// bar, the praise pop-up and the finish sequence.
/// <para>
/// Every menu animation moves an element by a fixed offset from wherever it is when the animation
/// starts: 1000 canvas units for the start menu, the icon and the progress panel, 250 for the praise
/// rise. The scene places the elements so that those offsets take them fully off screen.
/// </para>
/// </summary>
public sealed class UI : Component
{
    private const float MenuOffset = 1000f;
    private const float MenuSlideTime = 1f;
    private const float FinishSlideTime = 0.5f;
    private const float AutoStartDelay = 0.2f;
    private const float PraiseRise = 250f;
    private const float PraiseDelay = 0.5f;
    private const float PraiseTime = 1f;
    private const float PraiseLifetime = 1.5f;

    internal FinishPanel _finishPanel = null!;
    internal SceneObject _startPanel = null!;
    internal SceneObject _startButton = null!;
    internal SceneObject _soundButton = null!;
    internal SceneObject _vibrateButton = null!;
    internal SceneObject _workshopButton = null!;
    internal WorkshopPanel _workshop = null!;
    internal SceneObject _imageIcon = null!;
    internal Sprite _vibrateOn = null!;
    internal Sprite _vibrateOff = null!;
    internal Sprite _soundOn = null!;
    internal Sprite _soundOff = null!;
    internal SceneObject _moneyPanel = null!;
    internal Text _moneyText = null!;
    internal SceneObject _progressPanel = null!;
    internal Image _progressFiller = null!;
    internal Text _levelText = null!;
    internal Image[] _circleBorders = [];
    internal SceneObject[] _progressDoneMark = [];
    internal Color _circleDoneColor;
    internal Color _circleActiveColor;
    internal Transform _praisePanel = null!;
    internal Image[] _smiles = [];
    internal Text _praiseText = null!;
    internal Text _praiseShadowText = null!;
    internal Sprite[] _smileCollection = [];
    internal Color[] _praiseTextColor = [];

    /// <summary>The praise messages, fixed in the component.</summary>
    internal readonly string[] _praises =
    [
        "Good job!",
        "Genious!",
        "Wonderful!",
        "Nice done!",
        "Well done!",
        "Amazing!",
        "Congratulations!",
        "Perfect!",
        "Keep it up!",
        "Masterpiece!",
    ];

    /// <summary>The praise pop-up's home local position, taken when the start menu is built.</summary>
    internal Vector3 _startPraisePos;

    // Set by the first start: a second press while the menu slides away (or the player's press
    // racing the automatic start of a first run) would slide the buttons and the icon a further
    // 1000 units from wherever they had got to, so later starts before the reload are ignored.
    private bool _started;

    private static readonly HostSlot<UI> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static UI? Instance => s_instance.Current;

    protected override void OnCreate() => s_instance.Set(Host, this);

    protected override void OnStart()
    {
        var ftue = Host.Services.Settings.GetInt(StoredKeys.FTUE);
        InitStartMenu();
        if (ftue == 0)
        {
            CallLater(nameof(StartButtonClick), AutoStartDelay);
        }
    }

    /// <summary>Play begins: the start button and the toggles slide away, the icon slides in. Only the first call in a scene does anything.</summary>
    public void StartButtonClick()
    {
        if (_started || _workshop.IsOpen)
        {
            return;
        }

        _started = true;
        GameManager.Instance!.StartGame();
        SlideBy(_startButton, new Vector3(0f, -MenuOffset, 0f), MenuSlideTime);
        SlideBy(_soundButton, new Vector3(-MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_vibrateButton, new Vector3(-MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_workshopButton, new Vector3(-MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_imageIcon, new Vector3(-MenuOffset, 0f, 0f), MenuSlideTime);
    }

    /// <summary>Opens the workshop over the start menu, until play has begun.</summary>
    public void WorkshopButtonClick()
    {
        if (!_started)
        {
            _workshop.Open();
        }
    }

    /// <summary>The money panel shows the stored money (after a purchase in the workshop).</summary>
    public void ShowStoredMoney() => _moneyText.Content = StoredProgress.Money(Host.Services).ToString(CultureInfo.InvariantCulture);

    /// <summary>Flips the sound setting, stores it and shows it on the toggle.</summary>
    public void SoundButtonClick()
    {
        var gm = GameManager.Instance!;
        gm.Sound = !gm.Sound;
        Host.Services.Settings.SetInt(StoredKeys.Sound, gm.Sound ? 1 : 0);
        ImageOf(_soundButton).Sprite = gm.Sound ? _soundOn : _soundOff;
    }

    /// <summary>Flips the vibration setting, stores it and shows it on the toggle.</summary>
    public void VibrateButtonClick()
    {
        var gm = GameManager.Instance!;
        gm.Vibrate = !gm.Vibrate;
        Host.Services.Settings.SetInt(StoredKeys.Vibrate, gm.Vibrate ? 1 : 0);
        ImageOf(_vibrateButton).Sprite = gm.Vibrate ? _vibrateOn : _vibrateOff;
    }

    /// <summary>The icon shows <paramref name="s"/>.</summary>
    public void SetIconSprite(Sprite s) => ImageOf(_imageIcon).Sprite = s;

    /// <summary>The sprite the icon shows.</summary>
    public Sprite? GetIcon() => ImageOf(_imageIcon).Sprite;

    /// <summary>
    /// Shows stage <paramref name="currentStage"/> (1 to 3) on the three-circle bar: passed circles
    /// get their done mark and the done colour, the current circle the active colour, and the fill
    /// glides in one second to 0, 0.5 or 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The stage is not 1, 2 or 3; nothing is changed.</exception>
    public void UpdateProgressBar(int currentStage)
    {
        // Stage 0 would ask for a fill below 0 that the bar can never reach, and stages past 3 index
        // past its circles: refuse them before anything moves.
        if (currentStage is < 1 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(currentStage), currentStage, "The progress bar shows stages 1 to 3.");
        }

        for (var i = 0; i < currentStage; i++)
        {
            _progressDoneMark[i].SetActive(true);
            _circleBorders[i].Color = _circleDoneColor;
        }

        var current = currentStage <= 2 ? currentStage : currentStage - 1;
        _circleBorders[current].Color = _circleActiveColor;
        _circleBorders[current].SceneObject.SetActive(true);
        StartTask(LerpFunctions.SmoothFillAmount(_progressFiller, (currentStage - 1) * 0.5f, 1f));
    }

    /// <summary>Pops up a random compliment with two random smileys; it rises, the smileys fade, and it is hidden 1.5 seconds later.</summary>
    public void ShowPraise()
    {
        var random = Host.Random;
        var message = _praises[random.Range(0, _praises.Length)];
        _praiseText.Content = message;
        _praiseShadowText.Content = message;
        _smiles[0].Sprite = _smileCollection[random.Range(0, _smileCollection.Length)];
        _smiles[1].Sprite = _smileCollection[random.Range(0, _smileCollection.Length)];
        _praiseShadowText.Color = _praiseTextColor[random.Range(0, _praiseTextColor.Length)];
        _smiles[0].Color = Color.White;
        _smiles[1].Color = Color.White;
        _praisePanel.LocalPosition = _startPraisePos;
        _praisePanel.SceneObject.SetActive(true);
        StartTask(LerpFunctions.LocalLinearMovementWithDelay(_praisePanel, _startPraisePos + new Vector3(0f, PraiseRise, 0f), PraiseTime, PraiseDelay));
        StartTask(LerpFunctions.ImageAlphaToZero(_smiles[0], PraiseTime, PraiseDelay));
        StartTask(LerpFunctions.ImageAlphaToZero(_smiles[1], PraiseTime, PraiseDelay));
        StartTask(LerpFunctions.Deactivate(_praisePanel.SceneObject, PraiseLifetime));
    }

    /// <summary>Shows the finish panel <paramref name="delay"/> seconds from now; every call schedules one more showing.</summary>
    public void CallToShowFinishDelay(float delay) => CallLater(nameof(ShowFinish), delay);

    /// <summary>Places, fills and slides in the start menu.</summary>
    private void InitStartMenu()
    {
        MoveBy(_startButton, new Vector3(0f, -MenuOffset, 0f));
        MoveBy(_soundButton, new Vector3(-MenuOffset, 0f, 0f));
        MoveBy(_vibrateButton, new Vector3(-MenuOffset, 0f, 0f));
        MoveBy(_workshopButton, new Vector3(-MenuOffset, 0f, 0f));
        MoveBy(_moneyPanel, new Vector3(MenuOffset, 0f, 0f));
        MoveBy(_progressPanel, new Vector3(0f, MenuOffset, 0f));
        MoveBy(_imageIcon, new Vector3(MenuOffset, 0f, 0f));

        _startPraisePos = _praisePanel.LocalPosition;
        var gm = GameManager.Instance!;
        _levelText.Content = "Level " + gm.Level.ToString(CultureInfo.InvariantCulture);
        ShowStoredMoney();
        ImageOf(_vibrateButton).Sprite = gm.Vibrate ? _vibrateOn : _vibrateOff;
        ImageOf(_soundButton).Sprite = gm.Sound ? _soundOn : _soundOff;

        SlideBy(_startButton, new Vector3(0f, MenuOffset, 0f), MenuSlideTime);
        SlideBy(_soundButton, new Vector3(MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_vibrateButton, new Vector3(MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_workshopButton, new Vector3(MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_moneyPanel, new Vector3(-MenuOffset, 0f, 0f), MenuSlideTime);
        SlideBy(_progressPanel, new Vector3(0f, -MenuOffset, 0f), MenuSlideTime);
    }

    /// <summary>Clears the top of the screen, shows the finish panel and hands it the level's reward.</summary>
    private void ShowFinish()
    {
        SlideBy(_imageIcon, new Vector3(MenuOffset, 0f, 0f), FinishSlideTime);
        SlideBy(_progressPanel, new Vector3(0f, MenuOffset, 0f), FinishSlideTime);
        _finishPanel.SceneObject.SetActive(true);

        // The reward grows with the level; at the largest levels it stops at the largest integer
        // rather than wrapping around into a negative number.
        var r = Host.Random.Range(10, 30);
        var reward = Saturating.Multiply(r, GameManager.Instance!.Level);
        _finishPanel.Init(reward);
    }

    private static void MoveBy(SceneObject element, Vector3 offset) => element.Transform.LocalPosition += offset;

    private void SlideBy(SceneObject element, Vector3 offset, float time)
    {
        var t = element.Transform;
        StartTask(LerpFunctions.LocalLinearMovement(t, t.LocalPosition + offset, time));
    }

    private static Image ImageOf(SceneObject element) => element.GetComponent<Image>()!;
}
