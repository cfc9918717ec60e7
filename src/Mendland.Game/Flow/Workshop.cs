using System.Globalization;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Content.Templates;

namespace Mendland.Game.Flow;

/// <summary>The upgrades the workshop sells in levels.</summary>
public enum UpgradeKind
{
    /// <summary>The character runs faster, by <see cref="Workshop.StrideStep"/> a level.</summary>
    Stride,

    /// <summary>Every breakable prop throws one more piece a strike, a level.</summary>
    StrongArm,
}

/// <summary>A colour scheme of the character's hard hat, shirt and overalls.</summary>
/// <param name="Name">What the workshop calls it.</param>
/// <param name="Hat">The hard hat.</param>
/// <param name="Shirt">The shirt and the sleeves.</param>
/// <param name="Overalls">The overalls and the trouser legs.</param>
public sealed record Outfit(string Name, Color Hat, Color Shirt, Color Overalls);

/// <summary>The outcome of a purchase in the workshop.</summary>
public enum Purchase
{
    /// <summary>The price was taken from the money and the upgrade stored, in one write.</summary>
    Bought,

    /// <summary>The money does not cover the price: nothing was stored.</summary>
    TooDear,

    /// <summary>The upgrade is at its last level (or the outfit already owned): nothing was stored.</summary>
    Owned,
}

/// <summary>
/// What the workshop sells and what was bought. The upgrade levels and the outfits are stored under
/// keys of their own (<see cref="StrideKey"/>, <see cref="StrongArmKey"/>, <see cref="OutfitsKey"/>,
/// <see cref="OutfitKey"/>), read with the same care as the level and the money: a stored value
/// outside its range (a hand-edited file) is reported once and read as nothing bought. A purchase
/// takes its price from the money and stores the upgrade in one grouped write, so that a run killed
/// in between keeps both or neither. The game scene reads the upgrades once, when it is built, so a
/// purchase takes effect from the next level's scene.
/// </summary>
public static class Workshop
{
    /// <summary>Stored stride level, 0 to the last.</summary>
    public const string StrideKey = "WorkshopStride";

    /// <summary>Stored strong-arm level, 0 to the last.</summary>
    public const string StrongArmKey = "WorkshopStrongArm";

    /// <summary>Stored set of bought outfits, one bit for each outfit after the first (which every player owns).</summary>
    public const string OutfitsKey = "WorkshopOutfits";

    /// <summary>Stored number of the outfit worn, an owned one.</summary>
    public const string OutfitKey = "WorkshopOutfit";

    /// <summary>How much faster the character runs with each stride level, in world units per second.</summary>
    public const float StrideStep = 0.5f;

    /// <summary>The price of an outfit, paid once.</summary>
    public const int OutfitPrice = 400;

    // The price of each next level. A level's reward is 10 to 29 times its number (about 20 on
    // average), so each level costs two to four levels' rewards of the level where the money
    // first reaches it: with nothing bought the money is about 90 after 3 levels, 470 after 6,
    // 920 after 9, 2,070 after 14 and 3,600 after 18.
    private static readonly int[] StridePrices = [150, 400, 900, 1800, 3000];
    private static readonly int[] StrongArmPrices = [700, 2400];

    /// <summary>The outfits, the first one worn from the start.</summary>
    public static IReadOnlyList<Outfit> Outfits { get; } =
    [
        new("CLASSIC", Color.FromHex("#FFC93D"), Color.FromHex("#FF9A45"), Color.FromHex("#3F7FE0")),
        new("FOREST", Color.FromHex("#F2F2EC"), Color.FromHex("#E8C170"), Color.FromHex("#3E8E4E")),
        new("BERRY", Color.FromHex("#E2487A"), Color.FromHex("#FFE08A"), Color.FromHex("#6B3FA0")),
        new("SKY", Color.FromHex("#FFFFFF"), Color.FromHex("#3DC3E0"), Color.FromHex("#2B4C7E")),
        new("SUNSET", Color.FromHex("#8E4FD6"), Color.FromHex("#FFC83D"), Color.FromHex("#D9534F")),
    ];

    /// <summary>The number of levels the upgrade has.</summary>
    public static int LastLevel(UpgradeKind kind) => Prices(kind).Length;

    /// <summary>The price of the level after <paramref name="level"/>, or null at the last level.</summary>
    public static int? PriceAfter(UpgradeKind kind, int level)
    {
        var prices = Prices(kind);
        return level >= 0 && level < prices.Length ? prices[level] : null;
    }

    /// <summary>The character's running speed at a stride level, in world units per second.</summary>
    public static float Speed(int strideLevel) => CharacterTemplate.Speed + (StrideStep * strideLevel);

    /// <summary>The pieces a strike throws from a prop of <paramref name="piecesPerHit"/> at a strong-arm level.</summary>
    public static int PiecesPerHit(int piecesPerHit, int strongArmLevel) => piecesPerHit + strongArmLevel;

    /// <summary>The stored level of an upgrade, 0 when none is stored or the stored one is out of range.</summary>
    public static int Level(HostServices services, UpgradeKind kind) =>
        ReadInRange(services, KeyOf(kind), LastLevel(kind), "an upgrade level from 0 to " + LastLevel(kind).ToString(CultureInfo.InvariantCulture));

    /// <summary>The bought outfits as a set of bits (bit i for outfit i); the first outfit is always owned.</summary>
    public static int OwnedOutfits(HostServices services) =>
        1 | (ReadInRange(services, OutfitsKey, (1 << Outfits.Count) - 1, "a set of bought outfits") & ~1);

    /// <summary>Whether outfit <paramref name="index"/> is owned.</summary>
    public static bool Owns(HostServices services, int index) =>
        index >= 0 && index < Outfits.Count && (OwnedOutfits(services) & (1 << index)) != 0;

    /// <summary>The number of the outfit worn: the stored one when it is owned, the first otherwise.</summary>
    public static int WornOutfit(HostServices services)
    {
        var index = ReadInRange(services, OutfitKey, Outfits.Count - 1, "an outfit number from 0 to " + (Outfits.Count - 1).ToString(CultureInfo.InvariantCulture));
        if (Owns(services, index))
        {
            return index;
        }

        services.Diagnostics.ReportOnce(
            "stored-bad-value:" + OutfitKey,
            $"The stored {OutfitKey} is {index.ToString(CultureInfo.InvariantCulture)}, an outfit that was not bought; the first outfit is worn.");
        return 0;
    }

    /// <summary>
    /// Buys the next level of <paramref name="kind"/>: takes its price from the stored money and stores
    /// the new level in one grouped write. Refused, with nothing stored, at the last level or when
    /// the money does not cover the price.
    /// </summary>
    public static Purchase Buy(HostServices services, UpgradeKind kind)
    {
        ArgumentNullException.ThrowIfNull(services);
        var level = Level(services, kind);
        if (PriceAfter(kind, level) is not { } price)
        {
            return Purchase.Owned;
        }

        return Pay(services, price, settings => settings.SetInt(KeyOf(kind), level + 1));
    }

    /// <summary>
    /// Buys outfit <paramref name="index"/> and wears it: takes its price from the stored money and
    /// stores the owned outfits and the one worn in one grouped write. Refused, with nothing stored,
    /// when it is owned already or the money does not cover the price.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such outfit.</exception>
    public static Purchase BuyOutfit(HostServices services, int index)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Outfits.Count);
        var owned = OwnedOutfits(services);
        if ((owned & (1 << index)) != 0)
        {
            return Purchase.Owned;
        }

        return Pay(services, OutfitPrice, settings =>
        {
            settings.SetInt(OutfitsKey, owned | (1 << index));
            settings.SetInt(OutfitKey, index);
        });
    }

    /// <summary>Wears an owned outfit (stored at once); false, with nothing stored, for one not owned.</summary>
    public static bool Wear(HostServices services, int index)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (!Owns(services, index))
        {
            return false;
        }

        services.Settings.SetInt(OutfitKey, index);
        return true;
    }

    private static Purchase Pay(HostServices services, int price, Action<ISettingsStore> store)
    {
        var money = StoredProgress.Money(services);
        if (money < price)
        {
            return Purchase.TooDear;
        }

        var settings = services.Settings;
        using (var group = settings.BeginGroup())
        {
            settings.SetInt(StoredKeys.Money, money - price);
            store(settings);
            group.Commit();
        }

        return Purchase.Bought;
    }

    private static int[] Prices(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Stride => StridePrices,
        UpgradeKind.StrongArm => StrongArmPrices,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such upgrade."),
    };

    private static string KeyOf(UpgradeKind kind) => kind == UpgradeKind.Stride ? StrideKey : StrongArmKey;

    private static int ReadInRange(HostServices services, string key, int highest, string what)
    {
        ArgumentNullException.ThrowIfNull(services);
        var value = services.Settings.GetInt(key);
        if (value >= 0 && value <= highest)
        {
            return value;
        }

        services.Diagnostics.ReportOnce(
            "stored-bad-value:" + key,
            $"The stored {key} is {value.ToString(CultureInfo.InvariantCulture)}, not {what}; it is read as nothing bought.");
        return 0;
    }
}
