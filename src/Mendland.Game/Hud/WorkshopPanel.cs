using System.Globalization;
using Mendland.Engine;
using Mendland.Engine.UI;
using Mendland.Game.Flow;

namespace Mendland.Game.Hud;

/// <summary>One upgrade's line in the workshop: its name and level, its effect now and next, and its buy button.</summary>
internal sealed class UpgradeLine
{
    public required UpgradeKind Kind { get; init; }
    public required Text Title { get; init; }
    public required Text TitleShadow { get; init; }
    public required Text Effect { get; init; }
    public required Text EffectShadow { get; init; }
    public required Button Buy { get; init; }
    public required Image BuyBack { get; init; }
    public required Text BuyLabel { get; init; }
    public required Text BuyLabelShadow { get; init; }
}

/// <summary>One outfit's swatch in the workshop: a button showing its colours, with its price or whether it is worn below.</summary>
internal sealed class OutfitSwatch
{
    public required Button Button { get; init; }
    public required Image Back { get; init; }
    public required Text Caption { get; init; }
    public required Text CaptionShadow { get; init; }
}

/// <summary>
/// The workshop, opened from its button on the start menu and closed back to it with BACK. While it
/// is open the level does not start. It shows the stored money, each upgrade with its level, its
/// effect now and at the next level and the next level's price, and the outfits, each with its
/// price until it is bought and then a choice to wear it. A button whose price the money cannot
/// pay (or an upgrade at its last level) is greyed out and takes no press.
/// <para>
/// Without a mouse the workshop is worked by selection, as the pause menu is: the selected button
/// stands out a little larger (BACK each time the workshop opens), <see cref="MoveSelection"/>
/// steps through the buttons from the top (the two upgrades, the outfits, BACK), and
/// <see cref="PressSelected"/> presses it as a click would.
/// </para>
/// </summary>
public sealed class WorkshopPanel : Component, IDigestContributor
{
    internal SceneObject _panel = null!;
    internal Text _moneyText = null!;
    internal Text _moneyShadow = null!;
    internal UpgradeLine[] _lines = [];
    internal OutfitSwatch[] _outfits = [];
    internal Button _closeButton = null!;
    internal Color _buyColor;
    internal Color _wornColor;
    internal Color _ownedColor;
    internal Color _offColor;

    /// <summary>How much larger the selected button stands out.</summary>
    internal const float SelectedScale = 1.12f;

    /// <summary>Index of the selected button in <see cref="Buttons"/>.</summary>
    internal int _selected;

    private static readonly HostSlot<WorkshopPanel> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static WorkshopPanel? Instance => s_instance.Current;

    /// <summary>True while the workshop is shown.</summary>
    public bool IsOpen => _panel.ActiveSelf;

    protected override void OnCreate() => s_instance.Set(Host, this);

    /// <summary>Shows the workshop over the start menu, unless play has begun.</summary>
    public void Open()
    {
        if (IsOpen || GameManager.Instance is { IsGame: true })
        {
            return;
        }

        Refresh();
        _panel.SetActive(true);
        Select(Buttons.Count - 1);
    }

    /// <summary>The workshop's buttons from the top: the upgrades' buy buttons, the outfits, BACK.</summary>
    internal IReadOnlyList<Button> Buttons => [.. _lines.Select(l => l.Buy), .. _outfits.Select(o => o.Button), _closeButton];

    /// <summary>Moves the selection <paramref name="step"/> buttons on (back when negative), stopping at the first and the last.</summary>
    public void MoveSelection(int step)
    {
        if (IsOpen)
        {
            Select(Math.Clamp(_selected + step, 0, Buttons.Count - 1));
        }
    }

    /// <summary>Presses the selected button, with its click sound, as a click on it would (a greyed-out one does nothing).</summary>
    public void PressSelected()
    {
        var buttons = Buttons;
        if (IsOpen && _selected < buttons.Count)
        {
            buttons[_selected].PerformClick();
        }
    }

    private void Select(int index)
    {
        var buttons = Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Transform.LocalScale = new System.Numerics.Vector3(i == index ? SelectedScale : 1f);
        }

        _selected = index;
    }

    /// <summary>Hides the workshop: the start menu is back.</summary>
    public void Close() => _panel.SetActive(false);

    /// <summary>Buys the next level of an upgrade when the money pays for it, and shows the new state.</summary>
    public void BuyUpgrade(UpgradeKind kind)
    {
        if (IsOpen)
        {
            Workshop.Buy(Host.Services, kind);
            Refresh();
        }
    }

    /// <summary>Wears an owned outfit, or buys and wears one not yet owned when the money pays for it.</summary>
    public void OutfitClick(int index)
    {
        if (!IsOpen)
        {
            return;
        }

        if (!Workshop.Wear(Host.Services, index))
        {
            Workshop.BuyOutfit(Host.Services, index);
        }

        Refresh();
    }

    /// <summary>Shows the stored money, levels, prices and outfits, greying out what cannot be bought.</summary>
    public void Refresh()
    {
        var services = Host.Services;
        var money = StoredProgress.Money(services);
        SetText(_moneyText, _moneyShadow, "MONEY: " + Number(money) + "$");
        foreach (var line in _lines)
        {
            var level = Workshop.Level(services, line.Kind);
            var last = Workshop.LastLevel(line.Kind);
            var price = Workshop.PriceAfter(line.Kind, level);
            var name = line.Kind == UpgradeKind.Stride ? "STRIDE" : "STRONG ARM";
            SetText(line.Title, line.TitleShadow, name + "  " + Number(level) + "/" + Number(last));
            var now = Effect(line.Kind, level);
            SetText(line.Effect, line.EffectShadow, price is null ? now + ", THE MOST" : now + ", NEXT " + Amount(line.Kind, level + 1));
            SetText(line.BuyLabel, line.BuyLabelShadow, price is { } p ? Number(p) + "$" : "MAX");
            var can = price is { } cost && money >= cost;
            line.Buy.Interactable = can;
            line.BuyBack.Color = can ? _buyColor : _offColor;
        }

        var worn = Workshop.WornOutfit(services);
        for (var i = 0; i < _outfits.Length; i++)
        {
            var swatch = _outfits[i];
            var owned = Workshop.Owns(services, i);
            var can = owned || money >= Workshop.OutfitPrice;
            SetText(swatch.Caption, swatch.CaptionShadow, i == worn ? "WORN" : owned ? "WEAR" : Number(Workshop.OutfitPrice) + "$");
            swatch.Button.Interactable = can && i != worn;
            swatch.Back.Color = i == worn ? _wornColor : owned ? _ownedColor : can ? _buyColor : _offColor;
        }

        UI.Instance?.ShowStoredMoney();
    }

    /// <summary>What an upgrade does at a level, as the workshop writes it.</summary>
    internal static string Effect(UpgradeKind kind, int level) => (kind == UpgradeKind.Stride ? "SPEED " : "PIECES A STRIKE ") + Amount(kind, level);

    private static string Amount(UpgradeKind kind, int level) => kind == UpgradeKind.Stride
        ? Workshop.Speed(level).ToString("0.0", CultureInfo.InvariantCulture)
        : "+" + Number(level);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text text, Text shadow, string content) => text.Content = shadow.Content = content;

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(IsOpen);
        var settings = Host.Services.Settings;
        digest.Add(settings.GetInt(Workshop.StrideKey));
        digest.Add(settings.GetInt(Workshop.StrongArmKey));
        digest.Add(settings.GetInt(Workshop.OutfitsKey));
        digest.Add(settings.GetInt(Workshop.OutfitKey));
    }
}
