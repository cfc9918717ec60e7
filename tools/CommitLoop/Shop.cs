using System.Globalization;
using System.Text.Json;
using Mendland.Engine.Services;
using Mendland.Game.Flow;

namespace Mendland.CommitLoop;

/// <summary>
/// A player's money in a tight loop, in the process that is killed: it earns a reward (the money
/// and a running total of everything earned, stored together as the finish panel stores a level's
/// reward), buys from the workshop whenever the money pays for the cheapest thing left, and once
/// everything is bought sells it all back at its price (one group) to start over. Whatever moment
/// the process dies at, the file must read whole, and its money plus the prices of what it owns
/// must be everything it earned: a purchase that lost the money but not the upgrade, or the
/// other way round, breaks that.
/// </summary>
internal static class Shop
{
    /// <summary>Everything earned so far, stored with the money in each reward's group.</summary>
    public const string EarnedKey = "Earned";

    private const int Reward = 137;

    public static int Run(string folder, int? rounds)
    {
        var diagnostics = DiagnosticsLog.InMemory();
        if (Writer.Open(folder, diagnostics) is not { } store)
        {
            return 3;
        }

        var services = new HostServices(
            null, diagnostics, DebugLog.InMemory(), store, EventLog.InMemory(),
            new AttributionSettings(AttributionSettings.DefaultApiKey), new RandomSource(1));
        var stdout = Console.Out;
        stdout.WriteLine("ready 0");
        stdout.Flush();
        for (int i = 0; rounds is null || i < rounds; i++)
        {
            Step(services);
            stdout.WriteLine("done " + i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }

        return 0;
    }

    private static void Step(HostServices services)
    {
        var settings = services.Settings;
        // The upgrades in the workshop's order, then the outfits not worn from the start.
        Func<Purchase>[] purchases =
        [
            () => Workshop.Buy(services, UpgradeKind.Stride),
            () => Workshop.Buy(services, UpgradeKind.StrongArm),
            .. Enumerable.Range(1, Workshop.Outfits.Count - 1).Select(o => (Func<Purchase>)(() => Workshop.BuyOutfit(services, o))),
        ];
        foreach (var buy in purchases)
        {
            switch (buy())
            {
                case Purchase.Bought:
                    return;
                case Purchase.TooDear:
                    Earn(settings);
                    return;
                default:
                    break;
            }
        }

        // Everything is owned: sell it all back and start over.
        using var group = settings.BeginGroup();
        settings.SetInt(StoredKeys.Money, settings.GetInt(StoredKeys.Money) + Spent(settings.GetInt));
        settings.SetInt(Workshop.StrideKey, 0);
        settings.SetInt(Workshop.StrongArmKey, 0);
        settings.SetInt(Workshop.OutfitsKey, 0);
        settings.SetInt(Workshop.OutfitKey, 0);
        group.Commit();
    }

    private static void Earn(ISettingsStore settings)
    {
        using var group = settings.BeginGroup();
        settings.SetInt(StoredKeys.Money, settings.GetInt(StoredKeys.Money) + Reward);
        settings.SetInt(EarnedKey, settings.GetInt(EarnedKey) + Reward);
        group.Commit();
    }

    /// <summary>The prices of everything the stored values own.</summary>
    private static int Spent(Func<string, int> stored)
    {
        int spent = 0;
        foreach (var (kind, key) in new[] { (UpgradeKind.Stride, Workshop.StrideKey), (UpgradeKind.StrongArm, Workshop.StrongArmKey) })
        {
            for (int level = 0; level < stored(key); level++)
            {
                spent += Workshop.PriceAfter(kind, level) ?? 0;
            }
        }

        int outfits = stored(Workshop.OutfitsKey) & ~1;
        for (; outfits != 0; outfits &= outfits - 1)
        {
            spent += Workshop.OutfitPrice;
        }

        return spent;
    }

    /// <summary>What is wrong with the file the writer left (null when it reads whole and adds up), and the prices of what it owns.</summary>
    public static (string? Fault, int Spent) Check(string folder)
    {
        string path = Path.Combine(folder, FileSettingsStore.FileName);
        if (!File.Exists(path))
        {
            return (null, 0);
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                values.Add(property.Name, property.Value.GetInt32());
            }

            int money = values.GetValueOrDefault(StoredKeys.Money);
            int earned = values.GetValueOrDefault(EarnedKey);
            int spent = Spent(k => values.GetValueOrDefault(k));
            return money + spent == earned
                ? (null, spent)
                : ($"the money ({money}) and the prices of what is owned ({spent}) do not add up to what was earned ({earned}): "
                    + File.ReadAllText(path).ReplaceLineEndings(" "), spent);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return ($"the file does not read whole ({e.Message})", 0);
        }
    }
}
