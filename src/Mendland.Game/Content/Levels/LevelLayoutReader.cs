/*
 * Turns the JSON text of one level layout into a LevelLayout, or throws at the first fault found.
 * Read parses the text, takes the top-level fields, then walks the breakables, repairables and
 * decorations in that order, passing each value through the nested FieldReader. That struct holds
 * just the source name for its messages; its methods look a property up, check its JSON kind and
 * range, and return a plain value. Rules that span fields, such as places lying on the ground and
 * the three stages being filled, are checked in Read itself. LevelLibrary calls it per file and
 * swaps in the built-in layout on a LevelLayoutException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mendland.Game.Content.Templates;

namespace Mendland.Game.Content.Levels;

/// <summary>
/// Reads and checks a level layout file. Every fault is reported as a <see cref="LevelLayoutException"/>
/// that names the file and the field, so that a broken file is easy to mend.
/// </summary>
public static class LevelLayoutReader
{
    /// <summary>Kinds of breakable prop the templates offer.</summary>
    public static readonly IReadOnlySet<string> BreakableKinds = new HashSet<string>(BreakablePropTemplate.Kinds, StringComparer.Ordinal);

    /// <summary>Kinds of repairable object the templates offer.</summary>
    public static readonly IReadOnlySet<string> RepairableKinds = new HashSet<string>(RepairableTemplate.Kinds, StringComparer.Ordinal);

    /// <summary>Kinds of scenery the templates offer.</summary>
    public static readonly IReadOnlySet<string> DecorationKinds = new HashSet<string>(StringComparer.Ordinal) { "tree", "bush", "fence", "flower", "pine", "boulder", "lamp" };

    /// <summary>A layout is a few kilobytes; anything over this is not one and is refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Lowest respawnTime a breakable may give, in the same unit as that field: 1.5 passes, 1.4 is
    /// refused.
    /// </summary>
    private const float MinRespawnTime = 1.5f;

    /// <summary>
    /// The counts returned are those of level 1; LevelLibrary.Scale raises them later.
    /// LevelLibrary.Build catches LevelLayoutException alone, so a content fault that surfaced as
    /// another exception type would escape it.
    /// </summary>
    public static LevelLayout Read(string sourceName, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Checked before parsing, so an oversized text costs no parse; a length of exactly
        // 1,048,576 still passes.
        if (json.Length > MaxFileBytes)
        {
            throw new LevelLayoutException(sourceName, "(file)", $"is larger than {MaxFileBytes} bytes");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Rethrown as the layout exception because the library's fallback does not catch
            // JsonException.
            throw new LevelLayoutException(sourceName, "(file)", $"is not valid JSON: {e.Message}");
        }

        // The elements read below point into the document, so it must stay open until the layout
        // is built. The layout itself holds only copied strings and numbers and outlives it.
        using (document)
        {
            var root = document.RootElement;
            var reader = new FieldReader(sourceName);
            // Looking up a property on anything but an object throws InvalidOperationException, so
            // this check must precede the first field.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw reader.Fault("(file)", "must hold one JSON object");
            }

            var name = reader.String(root, "name");
            // Read before any position, since CheckInside needs it. The upper limit of 200 gives a
            // half side of 100, which matches the -100 to 100 allowed for coordinates.
            var groundSize = reader.Vector2(root, "groundSize", 8, 200);
            var groundColor = reader.Colour(root, "groundColor");
            var playerStart = reader.Vector2(root, "playerStart", -100, 100);
            CheckInside(reader, "playerStart", playerStart, groundSize);

            var breakables = new List<BreakablePlacement>();
            var i = 0;
            foreach (var b in reader.Array(root, "breakables", 1))
            {
                // The index counts from zero, so the first entry's faults read "breakables[0]".
                var path = $"breakables[{i++}]";
                var kind = reader.Kind(b, path, "kind", BreakableKinds);
                var position = reader.Position(b, path);
                CheckInside(reader, path, position, groundSize);
                breakables.Add(new BreakablePlacement(
                    kind,
                    position,
                    reader.Int(b, path, "health", 1, 10),
                    reader.Int(b, path, "piecesPerHit", 1, 10),
                    reader.Float(b, path, "respawnTime", MinRespawnTime, 120)));
            }

            var repairables = new List<RepairablePlacement>();
            i = 0;
            foreach (var r in reader.Array(root, "repairables", 3))
            {
                var path = $"repairables[{i++}]";
                var kind = reader.Kind(r, path, "kind", RepairableKinds);
                var position = reader.Position(r, path);
                CheckInside(reader, path, position, groundSize);
                repairables.Add(new RepairablePlacement(
                    kind,
                    position,
                    reader.OptionalFloat(r, path, "yaw", 0, -360, 360),
                    reader.Int(r, path, "countToRepair", 1, 100),
                    reader.Int(r, path, "stage", 1, 3),
                    reader.OptionalInt(r, path, "fromLevel", 1, 1, 1000)));
            }

            // Scale drops objects whose FromLevel is above the level played, so level 1 keeps only
            // those with 1. Three objects of stage 1 satisfy the minimum count above but fail here
            // at stage 2, as would a stage 2 filled only from level 5.
            for (var stage = 1; stage <= 3; stage++)
            {
                if (!repairables.Exists(r => r.Stage == stage && r.FromLevel == 1))
                {
                    throw reader.Fault("repairables", $"needs an object of stage {stage} that appears from level 1");
                }
            }

            var decorations = new List<DecorationPlacement>();
            i = 0;
            // An absent list gives an empty one, but a present null or non-list is still a fault.
            // Scenery is not checked against the ground, so it may stand beyond the edge.
            if (root.TryGetProperty("decorations", out _))
            {
                foreach (var d in reader.Array(root, "decorations", 0))
                {
                    var path = $"decorations[{i++}]";
                    decorations.Add(new DecorationPlacement(
                        reader.Kind(d, path, "kind", DecorationKinds),
                        reader.Position(d, path),
                        reader.OptionalFloat(d, path, "yaw", 0, -360, 360),
                        reader.OptionalFloat(d, path, "scale", 1, 0.1f, 10)));
                }
            }

            return new LevelLayout(name, sourceName, groundSize, groundColor, playerStart, breakables, repairables, decorations);
        }
    }

    /// <summary>
    /// The ground is centred on the origin and its edge counts as inside: 24 by 32 allows x from
    /// -12 to 12 and z from -16 to 16. The vector's Y holds z.
    /// </summary>
    private static void CheckInside(FieldReader reader, string path, Vector2 p, Vector2 groundSize)
    {
        if (MathF.Abs(p.X) > groundSize.X / 2 || MathF.Abs(p.Y) > groundSize.Y / 2)
        {
            throw reader.Fault(path, $"lies outside the ground ({p.X}, {p.Y} on a ground of {groundSize.X} by {groundSize.Y})");
        }
    }

    /// <summary>Reads typed fields and turns every fault into an exception naming the field.</summary>
    private readonly struct FieldReader(string source)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write throw and the
        /// compiler sees that the path ends there.
        /// </summary>
        public LevelLayoutException Fault(string field, string problem) => new(source, field, problem);

        public string String(JsonElement o, string name)
        {
            var v = Required(o, "", name);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            {
                throw Fault(name, "must be a non-empty text");
            }

            return v.GetString()!;
        }

        public string Kind(JsonElement o, string path, string name, IReadOnlySet<string> allowed)
        {
            var v = Required(o, path, name);
            // A value of the wrong JSON type becomes null and so shares the message for an unknown
            // kind. Matching is case-sensitive: "Tree" is refused where "tree" passes.
            var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (text is null || !allowed.Contains(text))
            {
                throw Fault(Join(path, name), $"must be one of {string.Join(", ", allowed.Order(StringComparer.Ordinal))}");
            }

            return text;
        }

        public int Int(JsonElement o, string path, string name, int min, int max)
        {
            var v = Required(o, path, name);
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for fractions and for values beyond 32 bits, so 2.5 is refused, not rounded.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max)
            {
                throw Fault(Join(path, name), $"must be a whole number from {min} to {max}");
            }

            return n;
        }

        /// <summary>
        /// Only an absent property yields the fallback, which is not range-checked; an explicit
        /// null goes to Int and is refused.
        /// </summary>
        public int OptionalInt(JsonElement o, string path, string name, int fallback, int min, int max) =>
            o.TryGetProperty(name, out _) ? Int(o, path, name, min, max) : fallback;

        public float Float(JsonElement o, string path, string name, float min, float max)
        {
            var v = Required(o, path, name);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max)
            {
                // The invariant culture keeps the limits written as in JSON, 1.5 and not 1,5,
                // whatever the machine's locale.
                throw Fault(Join(path, name), $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            }

            return (float)d;
        }

        public float OptionalFloat(JsonElement o, string path, string name, float fallback, float min, float max) =>
            o.TryGetProperty(name, out _) ? Float(o, path, name, min, max) : fallback;

        public Vector2 Vector2(JsonElement o, string name, float min, float max)
        {
            var v = Required(o, "", name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            {
                throw Fault(name, "must be a list of two numbers");
            }

            var x = Number(v[0], $"{name}[0]", min, max);
            var y = Number(v[1], $"{name}[1]", min, max);
            return new Vector2(x, y);
        }

        /// <summary>
        /// The file's z goes into the vector's Y, as CheckInside and the layout records expect.
        /// </summary>
        public Vector2 Position(JsonElement o, string path) =>
            new(Float(o, path, "x", -100, 100), Float(o, path, "z", -100, 100));

        public Vector3 Colour(JsonElement o, string name)
        {
            var v = Required(o, "", name);
            var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            // The length test limits the value to six hex digits, so it fits an int without
            // turning negative.
            if (text is null || text.Length != 7 || text[0] != '#'
                || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            {
                throw Fault(name, "must be a colour written #RRGGBB");
            }

            // Red sits in the top byte, blue in the lowest: #7DBD5C gives 125, 189 and 92, or
            // about 0.49, 0.74 and 0.36.
            return new Vector3(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        }

        public JsonElement.ArrayEnumerator Array(JsonElement o, string name, int minCount)
        {
            var v = Required(o, "", name);
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Fault(name, "must be a list");
            }

            if (v.GetArrayLength() < minCount)
            {
                throw Fault(name, $"must hold at least {minCount} entries");
            }

            // Callers look up properties on the entries, which throws on non-objects, so the whole
            // list is checked before the first entry is handed out.
            foreach (var entry in v.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw Fault(name, "must hold objects only");
                }
            }

            return v.EnumerateArray();
        }

        /// <summary>
        /// Applies the same test as Float to a list element, which has no property name to look up;
        /// a change to one belongs in both.
        /// </summary>
        private float Number(JsonElement v, string field, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max)
            {
                throw Fault(field, $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            }

            return (float)d;
        }

        private JsonElement Required(JsonElement o, string path, string name)
        {
            // An explicit null counts as present here and fails the caller's kind check instead.
            if (!o.TryGetProperty(name, out var v))
            {
                throw Fault(Join(path, name), "is missing");
            }

            return v;
        }

        /// <summary>
        /// An empty path means a top-level field, giving "name"; otherwise the result looks like
        /// "breakables[0].health".
        /// </summary>
        private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
    }
}
