using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;

namespace Mendland.Game.Content;

/// <summary>The screen of the game scene as <see cref="ScreenBuilder.Build"/> made it.</summary>
/// <param name="Canvas">The canvas everything is drawn on.</param>
/// <param name="UI">The menus, progress bar, praise and finish sequence.</param>
/// <param name="Joystick">The on-screen joystick.</param>
/// <param name="Tutorial">The hint panels.</param>
/// <param name="FinishPanel">The level-complete panel (inactive until the finish).</param>
/// <param name="PauseMenu">The pause menu (its panel shown only while the game is paused).</param>
/// <param name="Keys">The keyboard and gamepad controls.</param>
/// <param name="Workshop">The workshop (its panel shown only while it is open from the start menu).</param>
public sealed record ScreenObjects(Canvas Canvas, UI UI, UIControlScript Joystick, Tutorial Tutorial, FinishPanel FinishPanel, PauseMenu PauseMenu, KeyControls Keys, WorkshopPanel Workshop);

/// <summary>
/// Builds the screen of the game scene on one canvas, back to front: the touch area of the joystick
/// over the whole window, the joystick in window pixels, the money panel, the progress panel with its
/// three stage circles, the icon, the start menu's buttons, the praise pop-up, the hint panels, the
/// finish panel, the workshop and the pause menu. Every element the menus slide by 1000 units sits against the window edge it
/// leaves by, so that the slide takes it fully off screen at any window shape from 9:16 to 16:9; the
/// finish panel's groups sit within 600 units of the centre, so 2000 units take them off too.
/// Decorations take no pointer input, so that a press on them still steers.
/// The game manager is the game scene's own; the screen only calls it.
/// </summary>
public static class ScreenBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Panel = new(0.09f, 0.11f, 0.2f, 0.72f);
    private static readonly Color Ink = new(1f, 1f, 1f, 1f);
    private static readonly Color Shadow = new(0.05f, 0.06f, 0.12f, 0.85f);
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Leaf = Color.FromHex("#4CC26A");

    // A short falling blip that every button plays when it is clicked.
    private static readonly AudioClip ClickSound = AudioClip.Tone("ButtonClick", 900f, 0.07f, volume: 0.3f, waveform: AudioWaveform.Triangle, endFrequency: 650f, release: 0.04f);

    /// <summary>Builds the screen under a new canvas and wires its buttons and touch area.</summary>
    public static ScreenObjects Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var canvasObject = host.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.AddComponent<UI>();

        var joystick = BuildJoystick(host, canvasObject);
        BuildMoneyPanel(host, canvasObject, ui);
        BuildProgressPanel(host, canvasObject, ui);
        BuildIcon(host, canvasObject, ui);
        BuildStartMenu(host, canvasObject, ui);
        BuildPraise(host, canvasObject, ui);
        var tutorial = BuildTutorial(host, canvasObject);
        var finish = BuildFinishPanel(host, canvasObject);
        ui._finishPanel = finish;
        var workshop = BuildWorkshop(host, canvasObject);
        ui._workshop = workshop;
        var pause = BuildPauseMenu(host, canvasObject, joystick);
        var keys = canvasObject.AddComponent<KeyControls>();
        keys._joystick = joystick;
        keys._finishPanel = finish;
        keys._startButton = ui._startButton.GetComponent<Button>()!;
        keys._nextButton = finish._nextButton.GetComponent<Button>()!;
        keys._pauseMenu = pause;
        keys._workshop = workshop;
        return new ScreenObjects(canvas, ui, joystick, tutorial, finish, pause, keys, workshop);
    }

    private static UIControlScript BuildJoystick(Host host, SceneObject canvas)
    {
        // The touch area covers the window behind everything else; a transparent picture makes it
        // take the presses that land on no button.
        var touch = Element(host, "TouchArea", canvas, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        touch.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var trigger = touch.AddComponent<PointerTrigger>();

        var area = host.CreateObject("JoystickArea", canvas);
        area.AddComponent<ScreenPixelArea>();
        var joystickBase = Element(host, "JoystickBase", area, Centre, Centre, Centre, Vector2.Zero, new Vector2(240f, 240f));
        var shadow = Picture(host, "JoystickShadow", joystickBase, new Vector2(0f, -10f), new Vector2(240f, 240f), Sprite.Circle("JoystickShadow", Color.Black), new Color(1f, 1f, 1f, 0.25f));
        Picture(host, "JoystickRing", joystickBase, Vector2.Zero, new Vector2(240f, 240f), new Sprite("JoystickRing", SpriteShape.Ring, Color.White, new Vector2(240f)) { Thickness = 0.06f }, new Color(1f, 1f, 1f, 0.8f));
        var knob = Picture(host, "JoystickKnob", joystickBase, Vector2.Zero, new Vector2(100f, 100f), Sprite.Circle("JoystickKnob", Color.White), new Color(1f, 1f, 1f, 0.9f));
        joystickBase.SetActive(false);

        var script = touch.AddComponent<UIControlScript>();
        script._moveControlPanel = touch;
        script._joystickPanel = joystickBase;
        script._joystickShadow = shadow.SceneObject;
        script._joystickCircle = knob.Transform;
        trigger.PointerDown += script.MoveControlPanelMouseDown;
        trigger.PointerUp += script.MoveControlPanelMouseUp;
        return script;
    }

    private static void BuildMoneyPanel(Host host, SceneObject canvas, UI ui)
    {
        var corner = new Vector2(1f, 1f);
        var panel = Element(host, "MoneyPanel", canvas, corner, corner, corner, new Vector2(-40f, -40f), new Vector2(320f, 110f));
        Decorate(panel, Sprite.RoundedRectangle("MoneyPanel", Color.White, new Vector2(320f, 110f), 0.5f), Panel);
        Picture(host, "Coin", panel, new Vector2(-105f, 0f), new Vector2(80f, 80f), Sprite.Icon("Coin", SpriteShape.Coin, Gold, Color.FromHex("#C98A12")), Color.White);
        ShadowedText(host, panel, "MoneyText", new Vector2(35f, 0f), new Vector2(200f, 90f), 60f, TextAlignment.Right, out var text, out var shadow);
        CopyToShadow(panel, text, shadow);
        ui._moneyPanel = panel;
        ui._moneyText = text;
    }

    private static void BuildProgressPanel(Host host, SceneObject canvas, UI ui)
    {
        var top = new Vector2(0.5f, 1f);
        var panel = Element(host, "ProgressPanel", canvas, top, top, top, new Vector2(0f, -180f), new Vector2(640f, 200f));
        ShadowedText(host, panel, "LevelText", new Vector2(0f, 50f), new Vector2(600f, 80f), 60f, TextAlignment.Center, out var level, out var levelShadow);
        CopyToShadow(panel, level, levelShadow);

        Picture(host, "ProgressBack", panel, new Vector2(0f, -45f), new Vector2(560f, 26f), Sprite.RoundedRectangle("ProgressBack", Color.White, new Vector2(560f, 26f), 0.5f), Panel);
        var filler = Picture(host, "ProgressFiller", panel, new Vector2(0f, -45f), new Vector2(560f, 26f), Sprite.RoundedRectangle("ProgressFiller", Color.White, new Vector2(560f, 26f), 0.5f), Leaf);
        filler.Type = ImageType.Filled;
        filler.FillMethod = FillMethod.Horizontal;
        filler.FillAmount = 0f;

        // The circles sit where the fill reaches 0, 0.5 and 1; the done marks are objects of their
        // own, so that a mark shows even when its circle has not been shown yet.
        var ring = new Sprite("StageCircle", SpriteShape.Ring, Color.White, new Vector2(72f)) { Thickness = 0.18f };
        var check = Sprite.Icon("StageDone", SpriteShape.Check, Color.White, Color.White, 72f);
        var circles = new Image[3];
        var marks = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(-280f + (280f * i), -45f);
            circles[i] = Picture(host, $"StageCircle{i}", panel, at, new Vector2(72f, 72f), ring, Color.White);
            circles[i].SceneObject.SetActive(i == 0);
        }

        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(-280f + (280f * i), -45f);
            var mark = Picture(host, $"StageDone{i}", panel, at, new Vector2(44f, 44f), check, Color.White);
            marks[i] = mark.SceneObject;
            marks[i].SetActive(false);
        }

        ui._progressPanel = panel;
        ui._levelText = level;
        ui._progressFiller = filler;
        ui._circleBorders = circles;
        ui._progressDoneMark = marks;
        ui._circleDoneColor = Leaf;
        ui._circleActiveColor = Gold;
    }

    private static void BuildIcon(Host host, SceneObject canvas, UI ui)
    {
        var corner = new Vector2(1f, 1f);
        var icon = Element(host, "Icon", canvas, corner, corner, corner, new Vector2(-40f, -180f), new Vector2(160f, 160f));
        Decorate(icon, Sprite.Icon("Hammer", SpriteShape.Hammer, Color.FromHex("#E8EEF7"), Color.FromHex("#8A5A2B"), 160f), Color.White);
        ui._imageIcon = icon;
    }

    private static void BuildStartMenu(Host host, SceneObject canvas, UI ui)
    {
        var startPanel = Element(host, "StartPanel", canvas, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);

        var bottom = new Vector2(0.5f, 0f);
        var start = Element(host, "StartButton", startPanel, bottom, bottom, Centre, new Vector2(0f, 280f), new Vector2(560f, 170f));
        start.AddComponent<Image>().Sprite = Sprite.RoundedRectangle("StartButton", Leaf, new Vector2(560f, 170f), 0.5f);
        ShadowedText(host, start, "StartLabel", Vector2.Zero, new Vector2(520f, 130f), 80f, TextAlignment.Center, out var label, out var labelShadow);
        label.Content = labelShadow.Content = "START";
        ClickingButton(start).Click += ui.StartButtonClick;

        var sound = ToggleButton(host, startPanel, "SoundButton", new Vector2(40f, -40f));
        sound.Click += ui.SoundButtonClick;
        var vibrate = ToggleButton(host, startPanel, "VibrateButton", new Vector2(40f, -190f));
        vibrate.Click += ui.VibrateButtonClick;
        var toggleBack = Color.FromHex("#3D7BD9");
        var workshop = ToggleButton(host, startPanel, "WorkshopButton", new Vector2(40f, -340f));
        workshop.SceneObject.GetComponent<Image>()!.Sprite = Sprite.Icon("WorkshopIcon", SpriteShape.Hammer, toggleBack, Color.FromHex("#2A5BA8"), 130f);
        workshop.Click += ui.WorkshopButtonClick;

        ui._startPanel = startPanel;
        ui._startButton = start;
        ui._soundButton = sound.SceneObject;
        ui._vibrateButton = vibrate.SceneObject;
        ui._workshopButton = workshop.SceneObject;
        ui._soundOn = Sprite.Icon("SoundOn", SpriteShape.Speaker, toggleBack, Color.White, 130f);
        ui._soundOff = Sprite.Icon("SoundOff", SpriteShape.SpeakerOff, Color.Gray, Color.White, 130f);
        ui._vibrateOn = Sprite.Icon("VibrateOn", SpriteShape.Vibration, toggleBack, Color.White, 130f);
        ui._vibrateOff = Sprite.Icon("VibrateOff", SpriteShape.VibrationOff, Color.Gray, Color.White, 130f);
    }

    private static Button ToggleButton(Host host, SceneObject parent, string name, Vector2 anchored)
    {
        var corner = new Vector2(0f, 1f);
        var o = Element(host, name, parent, corner, corner, corner, anchored, new Vector2(130f, 130f));
        o.AddComponent<Image>();
        return ClickingButton(o);
    }

    private static void BuildPraise(Host host, SceneObject canvas, UI ui)
    {
        // The pop-up hangs a fixed distance below the top edge (in a 1920-unit-high portrait canvas
        // that is 330 units above the centre), so that in the lower landscape canvas it rises to
        // just under the progress bar rather than over it. It sits in a holder of its own: the
        // holder follows the window, and the pop-up's local position, which its rise animates
        // from a home taken once, stays the same whatever the window's shape becomes.
        var top = new Vector2(0.5f, 1f);
        var area = Element(host, "PraiseArea", canvas, top, top, top, new Vector2(0f, -630f), Vector2.Zero);
        var panel = Element(host, "PraisePanel", area, Centre, Centre, Centre, Vector2.Zero, new Vector2(820f, 260f));
        var smileLeft = Picture(host, "SmileLeft", panel, new Vector2(-330f, 40f), new Vector2(130f, 130f), null, Color.White);
        var smileRight = Picture(host, "SmileRight", panel, new Vector2(330f, 40f), new Vector2(130f, 130f), null, Color.White);
        ShadowedText(host, panel, "PraiseText", new Vector2(0f, -30f), new Vector2(800f, 140f), 100f, TextAlignment.Center, out var text, out var shadow);
        panel.SetActive(false);

        ui._praisePanel = panel.Transform;
        ui._smiles = [smileLeft, smileRight];
        ui._praiseText = text;
        ui._praiseShadowText = shadow;
        ui._smileCollection =
        [
            Sprite.Smiley("SmileHappy", Gold, 0),
            Sprite.Smiley("SmileGrin", Gold, 1),
            Sprite.Smiley("SmileWink", Gold, 2),
            Sprite.Smiley("SmileStars", Gold, 3),
        ];
        ui._praiseTextColor =
        [
            Color.FromHex("#E2487A"),
            Color.FromHex("#3D7BD9"),
            Color.FromHex("#8E4FD6"),
            Color.FromHex("#E07B22"),
        ];
    }

    private static Tutorial BuildTutorial(Host host, SceneObject canvas)
    {
        var root = Element(host, "Tutorial", canvas, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var tutorial = root.AddComponent<Tutorial>();
        var names = Enum.GetNames<EducationType>();
        var panels = new (SceneObject Panel, Text Text, Text Shadow)[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // Below the character, where the view shows the ground already walked and the level ahead stays clear.
            var panel = Element(host, $"{names[i]}Panel", root, Centre, Centre, Centre, new Vector2(0f, -420f), new Vector2(900f, 150f));
            Decorate(panel, Sprite.RoundedRectangle($"{names[i]}Panel", Color.White, new Vector2(900f, 150f), 0.3f), Panel);
            ShadowedText(host, panel, $"{names[i]}Text", Vector2.Zero, new Vector2(860f, 130f), 56f, TextAlignment.Center, out var text, out var shadow);
            panel.SetActive(false);
            panels[i] = (panel, text, shadow);
        }

        (tutorial._holdingPanel, tutorial._holdingText, tutorial._holdingTextShadow) = panels[(int)EducationType.Holding];
        (tutorial._swipingPanel, tutorial._swipingText, tutorial._swipingTextShadow) = panels[(int)EducationType.Swiping];
        (tutorial._swipingDownPanel, tutorial._swipingDownText, tutorial._swipingDownTextShadow) = panels[(int)EducationType.SwipeDown];
        (tutorial._swipingUpPanel, tutorial._swipingUpText, tutorial._swipingUpTextShadow) = panels[(int)EducationType.SwipeUp];
        (tutorial._replaceRocksPanel, tutorial._replaceText, tutorial._replaceTextShadow) = panels[(int)EducationType.MovingRocks];
        (tutorial._tapOnMixerPanel, tutorial._tapOnMixerText, tutorial._tapOnMixerTextShadow) = panels[(int)EducationType.TapOnMixer];
        (tutorial._pipetteTapPanel, tutorial._pipetteTapText, tutorial._pipetteTapShadow) = panels[(int)EducationType.PipettePaint];
        (tutorial._postcardTapPanel, tutorial._postcardTapText, tutorial._postcardTapShadow) = panels[(int)EducationType.PostcardPaint];
        return tutorial;
    }

    private static FinishPanel BuildFinishPanel(Host host, SceneObject canvas)
    {
        // The panel's backdrop takes pointer input, so the character cannot be steered under it.
        var panel = Element(host, "FinishPanel", canvas, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.1f, 0.55f);

        // The top group: a card with the star rising out of it, the title and the reward.
        var top = Element(host, "TopGroup", panel, Centre, Centre, Centre, new Vector2(0f, 330f), new Vector2(900f, 560f));
        Picture(host, "FinishCard", top, new Vector2(0f, -110f), new Vector2(860f, 380f), Sprite.RoundedRectangle("FinishCard", Color.White, new Vector2(860f, 380f), 0.18f), Panel);
        Picture(host, "FinishStar", top, new Vector2(0f, 135f), new Vector2(280f, 280f), Sprite.Icon("FinishStar", SpriteShape.Star, Gold, Gold, 280f), Color.White);
        ShadowedText(host, top, "FinishTitle", new Vector2(0f, -45f), new Vector2(840f, 90f), 64f, TextAlignment.Center, out var title, out var titleShadow);
        title.Content = titleShadow.Content = "LEVEL COMPLETE!";
        title.Color = Gold;
        ShadowedText(host, top, "RewardText", new Vector2(0f, -190f), new Vector2(840f, 140f), 96f, TextAlignment.Center, out var reward, out var rewardShadow);

        var bottom = Element(host, "BottomGroup", panel, Centre, Centre, Centre, new Vector2(0f, -480f), new Vector2(600f, 200f));
        var next = Element(host, "NextButton", bottom, Centre, Centre, Centre, Vector2.Zero, new Vector2(480f, 160f));
        next.AddComponent<Image>().Sprite = Sprite.RoundedRectangle("NextButton", Leaf, new Vector2(480f, 160f), 0.5f);
        ShadowedText(host, next, "NextLabel", Vector2.Zero, new Vector2(440f, 120f), 76f, TextAlignment.Center, out var label, out var labelShadow);
        label.Content = labelShadow.Content = "NEXT";

        var finish = panel.AddComponent<FinishPanel>();
        finish._topGroupElements = top.Transform;
        finish._bottomGroupElements = bottom.Transform;
        finish._moneyText = reward;
        finish._moneyShadowText = rewardShadow;
        finish._nextButton = next;
        ClickingButton(next).Click += finish.NextButtonClick;
        panel.SetActive(false);
        return finish;
    }

    private static WorkshopPanel BuildWorkshop(Host host, SceneObject canvas)
    {
        // Drawn like the pause menu: a dark backdrop that takes pointer input over the start menu,
        // and a nearly opaque card in the middle.
        var holder = Element(host, "Workshop", canvas, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var workshop = holder.AddComponent<WorkshopPanel>();
        var panel = Element(host, "WorkshopPanel", holder, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.1f, 0.6f);

        var cardSize = new Vector2(940f, 1320f);
        var card = Element(host, "WorkshopCard", panel, Centre, Centre, Centre, Vector2.Zero, cardSize);
        Decorate(card, Sprite.RoundedRectangle("WorkshopCard", Color.White, cardSize, 0.08f), new Color(Panel.R, Panel.G, Panel.B, 0.96f));
        ShadowedText(host, card, "WorkshopTitle", new Vector2(0f, 560f), new Vector2(880f, 110f), 84f, TextAlignment.Center, out var title, out var titleShadow);
        title.Content = titleShadow.Content = "WORKSHOP";
        title.Color = Gold;
        ShadowedText(host, card, "WorkshopMoney", new Vector2(0f, 465f), new Vector2(880f, 70f), 52f, TextAlignment.Center, out var money, out var moneyShadow);
        money.Color = Gold;

        var buy = Leaf;
        var lines = new[] { UpgradeLine(host, card, workshop, UpgradeKind.Stride, 300f), UpgradeLine(host, card, workshop, UpgradeKind.StrongArm, 60f) };

        ShadowedText(host, card, "OutfitsTitle", new Vector2(0f, -100f), new Vector2(880f, 70f), 56f, TextAlignment.Center, out var outfitsTitle, out var outfitsShadow);
        outfitsTitle.Content = outfitsShadow.Content = "OUTFITS";
        var outfits = new OutfitSwatch[Flow.Workshop.Outfits.Count];
        for (var i = 0; i < outfits.Length; i++)
        {
            outfits[i] = Swatch(host, card, workshop, i, new Vector2(-360f + (180f * i), -280f));
        }

        ShadowedText(host, card, "WorkshopNote", new Vector2(0f, -440f), new Vector2(880f, 60f), 40f, TextAlignment.Center, out var note, out var noteShadow);
        note.Content = noteShadow.Content = "Upgrades show from the next level on.";
        var back = MenuButton(host, card, "WorkshopBackButton", -560f, Color.FromHex("#8E4FD6"), "BACK", out _, out _, out _);
        back.Click += workshop.Close;

        workshop._panel = panel;
        workshop._moneyText = money;
        workshop._moneyShadow = moneyShadow;
        workshop._lines = lines;
        workshop._outfits = outfits;
        workshop._closeButton = back;
        workshop._buyColor = buy;
        workshop._wornColor = Gold;
        workshop._ownedColor = Color.FromHex("#3D7BD9");
        workshop._offColor = Color.Gray;
        panel.SetActive(false);
        return workshop;
    }

    /// <summary>An upgrade's line of the workshop, its top <paramref name="y"/> units above the card's centre.</summary>
    private static UpgradeLine UpgradeLine(Host host, SceneObject card, WorkshopPanel workshop, UpgradeKind kind, float y)
    {
        var name = kind.ToString();
        var row = Element(host, name + "Line", card, Centre, Centre, Centre, new Vector2(0f, y), new Vector2(880f, 200f));
        Decorate(row, Sprite.RoundedRectangle(name + "Line", Color.White, new Vector2(880f, 200f), 0.2f), new Color(1f, 1f, 1f, 0.08f));
        ShadowedText(host, row, name + "Title", new Vector2(-150f, 40f), new Vector2(520f, 80f), 58f, TextAlignment.Left, out var title, out var titleShadow);
        ShadowedText(host, row, name + "Effect", new Vector2(-150f, -45f), new Vector2(520f, 60f), 40f, TextAlignment.Left, out var effect, out var effectShadow);
        var size = new Vector2(280f, 130f);
        var button = Element(host, name + "Buy", row, Centre, Centre, Centre, new Vector2(270f, 0f), size);
        var back = button.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRectangle(name + "Buy", Color.White, size, 0.5f);
        ShadowedText(host, button, name + "Price", Vector2.Zero, new Vector2(260f, 100f), 56f, TextAlignment.Center, out var price, out var priceShadow);
        var click = ClickingButton(button);
        click.Click += () => workshop.BuyUpgrade(kind);
        return new UpgradeLine
        {
            Kind = kind,
            Title = title,
            TitleShadow = titleShadow,
            Effect = effect,
            EffectShadow = effectShadow,
            Buy = click,
            BuyBack = back,
            BuyLabel = price,
            BuyLabelShadow = priceShadow,
        };
    }

    /// <summary>An outfit's swatch: a button with the hat, the shirt and the overalls in its colours, and a caption below.</summary>
    private static OutfitSwatch Swatch(Host host, SceneObject card, WorkshopPanel workshop, int index, Vector2 at)
    {
        var outfit = Flow.Workshop.Outfits[index];
        var size = new Vector2(160f, 250f);
        var o = Element(host, "Outfit" + outfit.Name, card, Centre, Centre, Centre, at, size);
        var back = o.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRectangle("OutfitSwatch", Color.White, size, 0.2f);
        var face = Sprite.RoundedRectangle("OutfitColour", Color.White, new Vector2(120f, 44f), 0.4f);
        Picture(host, "Colours", o, new Vector2(0f, 28f), new Vector2(140f, 172f), Sprite.RoundedRectangle("OutfitColours", Color.White, new Vector2(140f, 172f), 0.18f), Panel);
        Picture(host, "Hat", o, new Vector2(0f, 80f), new Vector2(120f, 44f), face, outfit.Hat);
        Picture(host, "Shirt", o, new Vector2(0f, 28f), new Vector2(120f, 44f), face, outfit.Shirt);
        Picture(host, "Overalls", o, new Vector2(0f, -24f), new Vector2(120f, 44f), face, outfit.Overalls);
        ShadowedText(host, o, "Caption", new Vector2(0f, -85f), new Vector2(150f, 60f), 38f, TextAlignment.Center, out var caption, out var captionShadow);
        var button = ClickingButton(o);
        button.Click += () => workshop.OutfitClick(index);
        return new OutfitSwatch { Button = button, Back = back, Caption = caption, CaptionShadow = captionShadow };
    }

    /// <summary>The shadow of a text that the menu writes alone follows the text.</summary>
    private static void CopyToShadow(SceneObject holder, Text text, Text shadow)
    {
        var copy = holder.AddComponent<ShadowCopy>();
        copy._text = text;
        copy._shadow = shadow;
    }

    private static PauseMenu BuildPauseMenu(Host host, SceneObject canvas, UIControlScript joystick)
    {
        // The holder stays active so that the menu hears the pause; its panel is shown only while
        // paused, and its backdrop takes pointer input so that nothing below it can be pressed.
        var holder = Element(host, "PauseMenu", canvas, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var menu = holder.AddComponent<PauseMenu>();
        var panel = Element(host, "PausePanel", holder, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.1f, 0.6f);

        var card = Element(host, "PauseCard", panel, Centre, Centre, Centre, Vector2.Zero, new Vector2(760f, 1000f));
        // The card is nearly opaque, so that the start menu and the captions behind it do not show through.
        Decorate(card, Sprite.RoundedRectangle("PauseCard", Color.White, new Vector2(760f, 1000f), 0.12f), new Color(Panel.R, Panel.G, Panel.B, 0.96f));
        ShadowedText(host, card, "PauseTitle", new Vector2(0f, 390f), new Vector2(700f, 110f), 84f, TextAlignment.Center, out var title, out var titleShadow);
        title.Content = titleShadow.Content = "PAUSED";
        title.Color = Gold;

        // The frame of the selected button, drawn behind the buttons and moved to the selected one.
        var selection = Element(host, "PauseSelection", card, Centre, Centre, Centre, Vector2.Zero, new Vector2(640f, 176f));
        Decorate(selection, Sprite.RoundedRectangle("PauseSelection", Color.White, new Vector2(640f, 176f), 0.5f), Gold);

        var toggleOn = Color.FromHex("#3D7BD9");
        var resume = MenuButton(host, card, "ResumeButton", 190f, Leaf, "RESUME", out _, out _, out _);
        var sound = MenuButton(host, card, "PauseSoundButton", 20f, toggleOn, "SOUND", out var soundLabel, out var soundShadow, out var soundBack);
        var vibrate = MenuButton(host, card, "PauseVibrateButton", -150f, toggleOn, "VIBRATION", out var vibrateLabel, out var vibrateShadow, out var vibrateBack);
        var quit = MenuButton(host, card, "QuitButton", -360f, Color.FromHex("#D9534F"), "QUIT", out _, out _, out _);
        resume.Click += menu.ResumeButtonClick;
        sound.Click += menu.SoundButtonClick;
        vibrate.Click += menu.VibrateButtonClick;
        quit.Click += menu.QuitButtonClick;

        menu._panel = panel;
        menu._soundLabel = soundLabel;
        menu._soundLabelShadow = soundShadow;
        menu._soundBack = soundBack;
        menu._vibrateLabel = vibrateLabel;
        menu._vibrateLabelShadow = vibrateShadow;
        menu._vibrateBack = vibrateBack;
        menu._onColor = toggleOn;
        menu._offColor = Color.Gray;
        menu._joystick = joystick;
        menu._buttons = [resume, sound, vibrate, quit];
        menu._selection = selection.Transform;
        panel.SetActive(false);
        return menu;
    }

    /// <summary>A wide rounded button of the pause menu, <paramref name="y"/> units above the card's centre.</summary>
    private static Button MenuButton(Host host, SceneObject card, string name, float y, Color color, string caption, out Text label, out Text shadow, out Image back)
    {
        var size = new Vector2(600f, 140f);
        var o = Element(host, name, card, Centre, Centre, Centre, new Vector2(0f, y), size);
        back = o.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRectangle(name, Color.White, size, 0.5f);
        back.Color = color;
        ShadowedText(host, o, name + "Label", Vector2.Zero, new Vector2(560f, 110f), 64f, TextAlignment.Center, out label, out shadow);
        label.Content = shadow.Content = caption;
        return ClickingButton(o);
    }

    /// <summary>A button on <paramref name="o"/> that plays the click sound before its own handlers run.</summary>
    private static Button ClickingButton(SceneObject o)
    {
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = ClickSound;
        sound.PlayOnActivation = false;
        var button = o.AddComponent<Button>();
        button.Click += sound.Play;
        return button;
    }

    /// <summary>An element with a rectangle under <paramref name="parent"/>.</summary>
    private static SceneObject Element(Host host, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var o = host.CreateObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;
        return o;
    }

    /// <summary>A picture that takes no pointer input, centred on its parent's centre plus <paramref name="at"/>.</summary>
    private static Image Picture(Host host, string name, SceneObject parent, Vector2 at, Vector2 size, Sprite? sprite, Color color)
    {
        var o = Element(host, name, parent, Centre, Centre, Centre, at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void Decorate(SceneObject o, Sprite sprite, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>A text with its drop shadow drawn first, a few units down and to the right.</summary>
    private static void ShadowedText(Host host, SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, TextAlignment alignment, out Text text, out Text shadow)
    {
        shadow = TextElement(host, name + "Shadow", parent, at + new Vector2(4f, -5f), size, fontSize, alignment, Shadow);
        text = TextElement(host, name, parent, at, size, fontSize, alignment, Ink);
    }

    private static Text TextElement(Host host, string name, SceneObject parent, Vector2 at, Vector2 size, float fontSize, TextAlignment alignment, Color color)
    {
        var o = Element(host, name, parent, Centre, Centre, Centre, at, size);
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
