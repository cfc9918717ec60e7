/*
 * Turns lists of ReplayOp values into replay bytes in memory, and checked replays back into such
 * lists, so that tests can compare the two by value. Write sends each operation through Apply to a
 * ReplayWriter and closes the stream of records with an end record. Read walks the body of a
 * parsed file and gives one ReplayOp per frame or record, the end record included. Rewrite joins
 * the two: it reads a file, takes the end off, changes the rest and writes it under the same
 * header.
 */
using System.Numerics;
using Mendland.Desktop.Recording;

namespace Mendland.Desktop.Tests.Recording;

/// <summary>What a test writes into a replay: one frame, or one input or digest record.</summary>
internal readonly record struct ReplayOp(ReplayEventKind Kind, long Ticks = 0, Vector2 Position = default, int Width = 0, int Height = 0, ulong Digest = 0);

/// <summary>Small replays made in memory, and the records read back from them.</summary>
internal static class ReplayBytes
{
    /// <summary>
    /// Parsing compares this with the build in the header, so a replay written with the default
    /// header is accepted only when the reader is given the same text.
    /// </summary>
    public const string Build = "9.8.7-test";

    /// <summary>
    /// The defaults give the header fields values that are easy to tell apart, with a negative seed
    /// and a negative setting among them, so that a lost sign shows when the header is compared.
    /// </summary>
    public static ReplayHeader Header(string build = Build, IReadOnlyList<KeyValuePair<string, int>>? settings = null, long ticksPerSecond = 60) => new()
    {
        BuildVersion = build,
        Seed = -42,
        Headless = true,
        Autoplay = true,
        Levels = 3,
        Frames = null,
        WindowSize = (540, 960),
        TicksPerSecond = ticksPerSecond,
        CheckpointInterval = 30,
        Settings = settings ?? [new("Level", 2), new("FTUE", 1), new("Money", -100)],
        StartDigest = 0x0123456789ABCDEF,
    };

    /// <summary>A whole replay: the header, the operations in order, and the end record.</summary>
    public static byte[] Write(IEnumerable<ReplayOp> ops, ReplayHeader? header = null, ulong endDigest = 0xFEEDFACE)
    {
        var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream, header ?? Header()))
        {
            foreach (var op in ops)
            {
                Apply(writer, op);
            }

            writer.End(endDigest);
            // The copy is taken before the writer is disposed, so it holds what the writer has put
            // into the stream by the time End returns.
            return stream.ToArray();
        }
    }

    /// <summary>A replay with a bit of everything: runs of frames, whole and fractional positions, window sizes, a pause and digests.</summary>
    public static byte[] Sample() => Write(SampleOps());

    public static IEnumerable<ReplayOp> SampleOps()
    {
        yield return new(ReplayEventKind.ScreenSize, Width: 1080, Height: 1920);
        // Equal frames in a row can come back as one record with a count, which Read expands to
        // forty operations again.
        for (int i = 0; i < 40; i++)
        {
            yield return new(ReplayEventKind.Frames, Ticks: 1);
        }

        yield return new(ReplayEventKind.Checkpoint, Digest: 77);
        yield return new(ReplayEventKind.Press, Position: new Vector2(540, 300));
        yield return new(ReplayEventKind.Frames, Ticks: 2);
        yield return new(ReplayEventKind.Move, Position: new Vector2(541.5f, 310.25f));
        yield return new(ReplayEventKind.Frames, Ticks: 1);
        // Negative zero equals zero under ==, so a test that cares about the sign has to look at
        // it separately.
        yield return new(ReplayEventKind.Move, Position: new Vector2(-0f, 400));
        yield return new(ReplayEventKind.Move, Position: new Vector2(560, 420));
        // The release lies above the window's top edge: a pointer position may be negative.
        yield return new(ReplayEventKind.Release, Position: new Vector2(600, -20));
        yield return new(ReplayEventKind.Pause);
        yield return new(ReplayEventKind.Resume);
        yield return new(ReplayEventKind.Frames, Ticks: 0);
        yield return new(ReplayEventKind.LevelEnd, Digest: ulong.MaxValue);
        // At the default 60 ticks per second this frame lasts about 23.1 hours, just under the day
        // (5,184,000 ticks) beyond which the reader refuses a frame time.
        yield return new(ReplayEventKind.Frames, Ticks: 5_000_000);
    }

    /// <summary>Every record of a checked replay, frames expanded one by one as <see cref="ReplayOp"/>s, the end record last.</summary>
    public static List<ReplayOp> Read(ReplayFile file)
    {
        var ops = new List<ReplayOp>();
        var body = file.Body();
        while (body.Next(out var e))
        {
            switch (e.Kind)
            {
                case ReplayEventKind.Frames:
                    // One record stands for Count frames of the same length, so the list grows by
                    // Count here and by one in the other cases.
                    for (long i = 0; i < e.Count; i++)
                    {
                        ops.Add(new(ReplayEventKind.Frames, Ticks: e.Ticks));
                    }

                    break;
                case ReplayEventKind.Press or ReplayEventKind.Move or ReplayEventKind.Release:
                    ops.Add(new(e.Kind, Position: e.Position));
                    break;
                case ReplayEventKind.ScreenSize:
                    ops.Add(new(e.Kind, Width: e.Width, Height: e.Height));
                    break;
                case ReplayEventKind.Checkpoint or ReplayEventKind.LevelEnd or ReplayEventKind.End:
                    ops.Add(new(e.Kind, Digest: e.Digest));
                    break;
                // Kinds that reach this case, such as Pause and Resume, keep nothing but their
                // kind.
                default:
                    ops.Add(new(e.Kind));
                    break;
            }
        }

        return ops;
    }

    /// <summary>Writes the replay again with its records changed by <paramref name="change"/> (the header and the end kept).</summary>
    public static byte[] Rewrite(ReplayFile file, Func<int, ReplayOp, ReplayOp> change)
    {
        var ops = Read(file);
        // Read puts the end record last. It has to come off before writing, because Write adds its
        // own and Apply throws on that kind.
        var end = ops[^1];
        ops.RemoveAt(ops.Count - 1);
        // The index given to the change counts expanded operations, so each frame of a run has its
        // own. The end digest is carried over as it was, whatever the change did.
        return Write(ops.Select((op, i) => change(i, op)), file.Header, end.Digest);
    }

    /// <summary>
    /// Maps each kind to the writer call that records it, using only the fields of the operation
    /// that the kind needs.
    /// </summary>
    private static void Apply(ReplayWriter writer, ReplayOp op)
    {
        switch (op.Kind)
        {
            case ReplayEventKind.Frames:
                writer.Frame(op.Ticks);
                break;
            case ReplayEventKind.Press:
                writer.Press(op.Position);
                break;
            case ReplayEventKind.Move:
                writer.Move(op.Position);
                break;
            case ReplayEventKind.Release:
                writer.Release(op.Position);
                break;
            case ReplayEventKind.ScreenSize:
                writer.ScreenSize(op.Width, op.Height);
                break;
            case ReplayEventKind.Pause:
                writer.Pause(true);
                break;
            case ReplayEventKind.Resume:
                writer.Pause(false);
                break;
            case ReplayEventKind.Checkpoint:
                writer.Checkpoint(op.Digest);
                break;
            case ReplayEventKind.LevelEnd:
                writer.LevelEnd(op.Digest);
                break;
            default:
                // End arrives here too: the end record is written by Write and can't be one of its
                // operations.
                throw new ArgumentException($"not an operation: {op.Kind}", nameof(op));
        }
    }
}
