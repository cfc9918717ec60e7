using System.Numerics;
using System.Reflection;

namespace Mendland.Game.Content.Levels;

/// <summary>
/// The level layouts shipped with the game, read and checked once. Level N plays layout
/// (N − 1) mod count (levels below 1 play the first); a file that fails its check is reported and
/// replaced by the built-in layout, so a broken file never stops the game. Difficulty grows with
/// the level number up to <see cref="DifficultyCap"/>: every object needs more pieces, and objects
/// marked for later levels join in.
/// </summary>
public sealed class LevelLibrary
{
    /// <summary>The level from which difficulty stops growing.</summary>
    public const int DifficultyCap = 20;

    private const string ResourcePrefix = "Mendland.Game.Content.Levels.";

    private static readonly Lazy<LevelLibrary> s_shipped = new(() => FromResources(null));

    public LevelLibrary(IReadOnlyList<LevelLayout> layouts, IReadOnlyList<string> faults)
    {
        if (layouts.Count == 0)
        {
            layouts = [BuiltIn()];
        }

        Layouts = layouts;
        Faults = faults;
    }

    /// <summary>The layouts shipped in the game's assembly.</summary>
    public static LevelLibrary Shipped => s_shipped.Value;

    public IReadOnlyList<LevelLayout> Layouts { get; }

    /// <summary>One message per file that failed its check (and was replaced by the built-in layout).</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>Reads every layout file from (name, text) pairs, in name order.</summary>
    public static LevelLibrary FromFiles(IEnumerable<(string Name, string Json)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var names = new List<string>();
        var texts = new List<string?>();
        foreach (var (name, json) in files)
        {
            names.Add(name);
            texts.Add(json);
        }

        return Build(names, texts);
    }

    // The files in the ordinal order of their names (files of one name in the order given); a null
    // text stands for a file too large to read, refused unread.
    private static LevelLibrary Build(List<string> names, List<string?> texts)
    {
        var layouts = new List<LevelLayout>();
        var faults = new List<string>();
        foreach (int file in InNameOrder(names))
        {
            string name = names[file];
            string? json = texts[file];
            try
            {
                layouts.Add(json is null
                    ? throw new LevelLayoutException(name, "(file)", $"is larger than {LevelLayoutReader.MaxFileBytes} bytes")
                    : LevelLayoutReader.Read(name, json));
            }
            catch (LevelLayoutException e)
            {
                faults.Add(e.Message);
                layouts.Add(BuiltIn() with { SourceName = $"built-in (in place of {name})" });
            }
        }

        return new LevelLibrary(layouts, faults);
    }

    /// <summary>Reads the layout files embedded in the game's assembly.</summary>
    public static LevelLibrary FromResources(Assembly? assembly)
    {
        assembly ??= typeof(LevelLibrary).Assembly;
        var names = new List<string>();
        var texts = new List<string?>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !resource.EndsWith(".json", StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(resource)!;
            if (stream.Length > LevelLayoutReader.MaxFileBytes)
            {
                names.Add(resource[ResourcePrefix.Length..]);
                texts.Add(null);
                continue;
            }

            using var reader = new StreamReader(stream);
            names.Add(resource[ResourcePrefix.Length..]);
            texts.Add(reader.ReadToEnd());
        }

        return Build(names, texts);
    }

    // The indices of the names in ordinal order, equal names in their order: an insertion sort (a
    // library holds a dozen files), which unlike a sort over pairs meets no generic code of the
    // framework that the game's start would have to compile first.
    private static int[] InNameOrder(List<string> names)
    {
        var order = new int[names.Count];
        for (int i = 0; i < order.Length; i++)
        {
            int at = i;
            while (at > 0 && string.CompareOrdinal(names[order[at - 1]], names[i]) > 0)
            {
                order[at] = order[at - 1];
                at--;
            }

            order[at] = i;
        }

        return order;
    }

    /// <summary>The layout level <paramref name="level"/> plays, at that level's difficulty.</summary>
    public LevelLayout ForLevel(int level)
    {
        var index = level < 1 ? 0 : (int)((level - 1L) % Layouts.Count);
        return Scale(Layouts[index], level);
    }

    /// <summary>
    /// A layout at the difficulty of <paramref name="level"/>: objects that join from a later level
    /// are left out, and every repairable object needs one more piece for every five levels.
    /// </summary>
    public static LevelLayout Scale(LevelLayout layout, int level)
    {
        var d = Math.Clamp(level, 1, DifficultyCap);
        var extra = (d - 1) / 5;
        var repairables = new List<RepairablePlacement>();
        foreach (var r in layout.Repairables)
        {
            if (r.FromLevel <= d)
            {
                repairables.Add(r with { CountToRepair = r.CountToRepair + extra });
            }
        }

        return layout with { Repairables = repairables };
    }

    /// <summary>The layout used when a file cannot be read: a small meadow with one object per stage.</summary>
    public static LevelLayout BuiltIn() => new(
        "Meadow",
        "built-in",
        new Vector2(24, 32),
        new Vector3(0.49f, 0.74f, 0.36f),
        new Vector2(0, -11),
        [
            new BreakablePlacement("crate", new Vector2(-5, -4), 2, 2, 4f),
            new BreakablePlacement("barrel", new Vector2(5, -2), 2, 2, 4f),
            new BreakablePlacement("rock", new Vector2(0, 6), 3, 2, 5f),
        ],
        [
            new RepairablePlacement("bench", new Vector2(-6, 3), 90, 3, 1, 1),
            new RepairablePlacement("well", new Vector2(6, 5), 0, 4, 2, 1),
            new RepairablePlacement("windmill", new Vector2(0, 12), 180, 4, 3, 1),
        ],
        [
            new DecorationPlacement("tree", new Vector2(-10, 13), 0, 1.2f),
            new DecorationPlacement("tree", new Vector2(10, -13), 40, 1f),
        ]);
}
