/*
 * Feeds ReplayReader with replays written by ReplayBytes, with random bytes drawn by FsCheck, and
 * with headers and records put together byte by byte. Tests on bytes go through Parse, which fixes
 * the expected build, or through Refused, which also demands the exception; tests on paths call
 * ReplayReader.Open. The files made by hand all begin with Start, to which Header,
 * HeaderWithFlags, HeaderWith and Body add the rest, so these helpers must follow the format
 * whenever its layout changes. The property tests share ReadsOrRefuses, which turns the reader's
 * contract into a true or false answer.
 */
using System.Numerics;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Mendland.Desktop.Recording;

namespace Mendland.Desktop.Tests.Recording;

/// <summary>
/// The replay reader against what reaches it from outside: its own files cut short, garbled or
/// rewritten by hand, files of other versions and builds, other kinds of file, and records built
/// to make it allocate, loop or overflow. It either returns a checked replay or throws a
/// <see cref="ReplayFormatException"/> with a message, never anything else.
/// </summary>
public class ReplayReaderTests
{
    /// <summary>
    /// Check throws when a property fails, which is what makes the surrounding xUnit test fail.
    /// Each property runs on 300 generated cases.
    /// </summary>
    private static readonly Config s_config = Config.QuickThrowOnFailure.WithMaxTest(300);

    /// <summary>
    /// The build passed here is the one in the default header; a replay written with any other is
    /// refused as OtherBuild.
    /// </summary>
    private static ReplayFile Parse(byte[] bytes) => ReplayReader.Parse(bytes, ReplayBytes.Build);

    /// <summary>
    /// Assert.Throws wants exactly this exception type, so an overflow or index error inside the
    /// reader fails the test instead of passing as a refusal.
    /// </summary>
    private static ReplayFormatException Refused(byte[] bytes) => Assert.Throws<ReplayFormatException>(() => Parse(bytes));

    [Fact]
    public void AWrittenReplay_ReadsBack_RecordForRecord_WithTheHeaderItWasWrittenWith()
    {
        var ops = ReplayBytes.SampleOps().ToList();
        var file = Parse(ReplayBytes.Write(ops));

        Assert.Equivalent(ReplayBytes.Header(), file.Header, strict: true);
        var read = ReplayBytes.Read(file);
        // The expected list ends with the end record, whose digest is the default of
        // ReplayBytes.Write.
        Assert.Equal([.. ops, new ReplayOp(ReplayEventKind.End, Digest: 0xFEEDFACE)], read);
        // The count is of frames and not of records: the sample has 40 equal frames and 4 others,
        // so 44.
        Assert.Equal(ops.Count(o => o.Kind == ReplayEventKind.Frames), file.Frames);
        Assert.Equal((1080, 1920), file.FirstScreenSize);

        // Negative zero is a position of its own, and comes back as it went in.
        Assert.True(float.IsNegative(read.Single(o => o.Position.X == 0 && o.Position.Y == 400).Position.X));
    }

    [Fact]
    public void AnyStreamOfRecords_ReadsBackAsWritten()
    {
        // Mixes whole numbers, exact 64ths and extreme values, so that both small steps and
        // positions that need all their bits occur. A float holds every whole number only up to
        // 2^24 = 16,777,216, so the last literal is already rounded to -16,777,216 before it is
        // written.
        var position = Gen.OneOf(
            Gen.Choose(-5000, 5000).Select(v => (float)v),
            Gen.Choose(-500_000, 500_000).Select(v => v / 64f),
            Gen.Elements(-0f, float.MaxValue, -float.MaxValue, float.Epsilon, 16_777_216f, -16_777_217f));
        // Frames are drawn from two ranges: 0 to 3 ticks makes equal neighbours, and so runs,
        // likely, while the wide range gives numbers of several bytes. The window sizes start at 1
        // because the reader refuses a width or height of 0.
        var op = Gen.OneOf(
            Gen.Choose(0, 3).Select(t => new ReplayOp(ReplayEventKind.Frames, Ticks: t)),
            Gen.Choose(0, 2_000_000).Select(t => new ReplayOp(ReplayEventKind.Frames, Ticks: t)),
            Gen.Zip(Gen.Elements(ReplayEventKind.Press, ReplayEventKind.Move, ReplayEventKind.Release), Gen.Zip(position, position))
                .Select(p => new ReplayOp(p.Item1, Position: new Vector2(p.Item2.Item1, p.Item2.Item2))),
            Gen.Zip(Gen.Choose(1, 65536), Gen.Choose(1, 65536)).Select(s => new ReplayOp(ReplayEventKind.ScreenSize, Width: s.Item1, Height: s.Item2)),
            Gen.Elements(new ReplayOp(ReplayEventKind.Pause), new ReplayOp(ReplayEventKind.Resume)),
            ArbMap.Default.GeneratorFor<ulong>().Select(d => new ReplayOp(ReplayEventKind.Checkpoint, Digest: d)),
            ArbMap.Default.GeneratorFor<ulong>().Select(d => new ReplayOp(ReplayEventKind.LevelEnd, Digest: d)));

        Prop.ForAll(op.ArrayOf().ToArbitrary(), ops =>
        {
            // At 10,000,000 ticks per second the longest generated frame, 2,000,000 ticks, lasts
            // 0.2 s, far below the limit of a day.
            var read = ReplayBytes.Read(Parse(ReplayBytes.Write(ops, ReplayBytes.Header(ticksPerSecond: 10_000_000))));
            // The extra record is the end. Zip stops at the shorter list and so never compares it,
            // which leaves the count to catch a record lost or added at the tail. SameBits is
            // needed beside == because == takes -0 and 0 for equal.
            return read.Count == ops.Length + 1
                && ops.Zip(read).All(p => p.First == p.Second && SameBits(p.First.Position, p.Second.Position));
        }).Check(s_config);
    }

    [Fact]
    public void EveryCut_OfAReplay_IsRefusedAsCutShort()
    {
        byte[] whole = ReplayBytes.Sample();
        // Starts with no bytes at all and stops one short of the whole, which is a good replay.
        // Every shorter piece lacks at least part of the end record, so the fault must be
        // Truncated and never Damaged.
        for (int length = 0; length < whole.Length; length++)
        {
            var e = Refused(whole[..length]);
            Assert.True(e.Fault == ReplayFault.Truncated, $"a cut at {length} of {whole.Length} bytes: {e.Fault}: {e.Message}");
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
        }
    }

    [Fact]
    public void GarbledBytes_AreReadOrRefusedWithAMessage_NeverAnythingElse()
    {
        byte[] whole = ReplayBytes.Sample();
        // Each pair is a place and the byte to put there. The array may be empty, may name a place
        // twice, in which case the later value stays, or may write the value already there, so
        // some cases are still good replays.
        var garble = Gen.Zip(Gen.Choose(0, whole.Length - 1), Gen.Choose(0, 255)).ArrayOf();
        Prop.ForAll(garble.ToArbitrary(), changes =>
        {
            // The property runs many times over the same sample, so each case changes a copy;
            // otherwise the damage of one would carry over into the next.
            byte[] bytes = (byte[])whole.Clone();
            foreach (var (at, value) in changes)
            {
                bytes[at] = (byte)value;
            }

            return ReadsOrRefuses(bytes);
        }).Check(s_config);
    }

    [Fact]
    public void AnyBytes_AfterAGoodStart_AreReadOrRefusedWithAMessage()
    {
        // An empty replay ends with an end record of ten bytes: its type, a frame count of 0 in
        // one byte, and eight bytes of digest. Cutting them off leaves a good header, so the
        // random tail is read as records.
        byte[] start = ReplayBytes.Write([])[..^10];
        Prop.ForAll(ArbMap.Default.ArbFor<byte[]>(), tail => ReadsOrRefuses([.. start, .. tail])).Check(s_config);
        // Without the good start, random bytes mostly fail at the first checks of the header,
        // which the property above never reaches.
        Prop.ForAll(ArbMap.Default.ArbFor<byte[]>(), bytes => ReadsOrRefuses(bytes)).Check(s_config);
    }

    /// <summary>
    /// Each row gives a name for the failure message, the bytes, the name of the expected fault and
    /// a part of its message. The two long versions differ in the tenth byte only: nine bytes of
    /// 0xFF fill 63 bits, so a final 0x01 sets the last of 64 bits and gives 18446744073709551615,
    /// while 0x02 would need a 65th bit and is damage rather than another version.
    /// </summary>
    public static TheoryData<string, byte[], string, string> WrongFiles => new()
    {
        { "a PNG picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0], nameof(ReplayFault.NotAReplay), "not a Mendland replay" },
        { "a settings file", Encoding.UTF8.GetBytes("{\"Level\": 3}\n"), nameof(ReplayFault.NotAReplay), "not a Mendland replay" },
        { "an empty file", [], nameof(ReplayFault.Truncated), "empty" },
        { "the next format version", [.. "MLREPLAY"u8, 2, 0], nameof(ReplayFault.OtherVersion), "format version 2" },
        { "a format version of 64 bits", [.. "MLREPLAY"u8, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], nameof(ReplayFault.OtherVersion), "format version 18446744073709551615" },
        { "an overlong number", [.. "MLREPLAY"u8, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x02], nameof(ReplayFault.Damaged), "too large for 64 bits" },
        { "another build", ReplayBytes.Write(ReplayBytes.SampleOps(), ReplayBytes.Header(build: "0.0.1")), nameof(ReplayFault.OtherBuild), "recorded by build \"0.0.1\", and this is build \"9.8.7-test\"" },
    };

    [Theory]
    [MemberData(nameof(WrongFiles))]
    public void AFileOfAnotherKind_VersionOrBuild_IsRefusedAndNamed(string what, byte[] bytes, string fault, string message)
    {
        var e = Refused(bytes);

        // The fault is compared by its name, as the table holds it, and the message says which row
        // failed.
        Assert.True(e.Fault.ToString() == fault, $"{what}: {e.Fault}: {e.Message}");
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Files that begin as replays of the right version and build but break a rule further on.
    /// Several end right after the number they claim, and must still be refused as Damaged and not
    /// Truncated, so the reader has to check a number against its limit before it asks for the
    /// bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> HostileFiles
    {
        get
        {
            // Needed whole for the last row, where one extra byte after the end record is the only
            // thing wrong.
            byte[] good = ReplayBytes.Sample();
            // Signed numbers carry the sign in the lowest bit, so a frame time coded as 1 is
            // negative and one coded as 2 is +1. Positions are little-endian floats: 0, 0, 0xC0,
            // 0x7F is a NaN and 0, 0, 0x80, 0x7F is infinity. The row whose end counts 4 frames
            // brings its own end record, and so turns off the one that Body adds.
            var data = new TheoryData<string, byte[], string>
            {
                { "a header that claims 2^60 settings", Header(settingsCount: 1L << 60), "the number of stored settings is 1152921504606846976" },
                { "a setting whose key claims 2 GB", Header(settingsCount: 1, then: Varint(int.MaxValue)), "the length of a stored setting's key is 2147483647" },
                { "a key that is not UTF-8", Header(settingsCount: 1, then: [2, 0xC3, 0x28]), "not UTF-8" },
                { "a key given twice", Header(settingsCount: 2, then: [1, (byte)'a', 0, 1, (byte)'a', 0]), "given twice" },
                { "an empty key", Header(settingsCount: 1, then: [0, 0]), "empty key" },
                { "a value past 32 bits", Header(settingsCount: 1, then: [1, (byte)'a', .. Varint(1UL << 33)]), "outside the 32-bit range" },
                { "unknown flag bits", HeaderWithFlags(0x84), "unknown bits" },
                { "no ticks per second", HeaderWith(ticksPerSecond: 0), "the ticks per second is 0" },
                { "a record of an unknown type", Body([0x55]), "unknown type 0x55" },
                { "a run of 2^62 frames", Body([(byte)ReplayRecord.Frames, .. Varint(1UL << 62), 2]), "a run of frames is 4611686018427387904" },
                { "a run of no frames", Body([(byte)ReplayRecord.Frames, 0, 2]), "a run of frames is 0" },
                { "a negative frame time", Body([(byte)ReplayRecord.Frames, 1, 1]), "negative or longer than a day" },
                { "a frame time of years", Body([(byte)ReplayRecord.Frames, 1, .. Varint(1UL << 40)]), "negative or longer than a day" },
                { "a frame time that wraps 64 bits", Body([(byte)ReplayRecord.Frames, 1, .. Varint(ulong.MaxValue - 1)]), "negative or longer than a day" },
                { "a position that is not a number", Body([(byte)ReplayRecord.PressAt, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0]), "not a finite number" },
                { "an infinite position", Body([(byte)ReplayRecord.MoveAt, 0, 0, 0x80, 0x7F, 0, 0, 0, 0]), "not a finite number" },
                { "a pointer step far off the window", Body([(byte)ReplayRecord.MoveStep, .. Varint(ulong.MaxValue), 0]), "too far" },
                { "a window of no width", Body([(byte)ReplayRecord.ScreenSize, 0, 5]), "a window width is 0" },
                { "a window 2^40 high", Body([(byte)ReplayRecord.ScreenSize, 5, .. Varint(1UL << 40)]), "a window height is 1099511627776" },
                { "an end that counts other frames", Body([(byte)ReplayRecord.Frames, 3, 2, (byte)ReplayRecord.End, 4, 0, 0, 0, 0, 0, 0, 0, 0], end: false), "counts 4 frames where the file holds 3" },
                { "bytes after the end", [.. good, 0], "more bytes follow the end record" },
            };
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void AHostileFile_IsRefusedAsDamaged_WithoutAllocatingWhatItClaims(string what, byte[] bytes, string message)
    {
        var e = Refused(bytes);

        Assert.True(e.Fault == ReplayFault.Damaged, $"{what}: {e.Fault}: {e.Message}");
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // Damage is reported with the place where it was found, which the files refused by kind,
        // version or build need not give.
        Assert.Contains("at byte", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileLargerThanAnyReplay_IsRefused_BeforeItIsRead()
    {
        // The random part of the name keeps test runs on one machine from meeting in the same
        // file.
        string path = Path.Combine(Path.GetTempPath(), "mendland-huge-" + Guid.NewGuid().ToString("N") + ".mrp");
        try
        {
            // A sparse file of 8 GiB: reading it whole could not even fit in one array.
            using (var stream = new FileStream(path, FileMode.CreateNew))
            {
                // The file starts with a good replay, so its size is the only reason left to
                // refuse it.
                stream.Write(ReplayBytes.Sample());
                // This is 8,589,934,592 bytes, the number expected in the message. The L matters:
                // as a 32-bit shift, 8 << 30 would be 0.
                stream.SetLength(8L << 30);
            }

            var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Open(path, ReplayBytes.Build));
            Assert.Equal(ReplayFault.TooLarge, e.Fault);
            Assert.Contains("8589934592 bytes, larger than any replay (64 MiB)", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SkippableFact]
    public void ANamedPipe_AFolderAndAMissingFile_AreRefusedAtOnce()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mendland-odd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.Equal(ReplayFault.Unreadable, Assert.Throws<ReplayFormatException>(() => ReplayReader.Open(folder, ReplayBytes.Build)).Fault);
            Assert.Contains("no such file", Assert.Throws<ReplayFormatException>(() => ReplayReader.Open(Path.Combine(folder, "none.mrp"), ReplayBytes.Build)).Message, StringComparison.Ordinal);

            // The skip comes after the checks on the folder and the missing file, so those run on
            // every system. It works by throwing, so the folder is still deleted below.
            Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with mkfifo on Linux");
            string pipe = Path.Combine(folder, "pipe.mrp");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            {
                // The pipe must exist before Open is called, or the refusal would be for a missing
                // file.
                mkfifo.WaitForExit();
            }

            // Opening a pipe the usual way would wait here for a writer that never comes.
            var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Open(pipe, ReplayBytes.Build));
            Assert.Equal(ReplayFault.Unreadable, e.Fault);
            Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// True when the bytes parse and can be walked to the end, or are refused with a message. Any
    /// other exception is not caught, and fails the property with the bytes that caused it.
    /// </summary>
    private static bool ReadsOrRefuses(byte[] bytes)
    {
        try
        {
            var file = Parse(bytes);
            // The list is dropped; what counts is that the body of an accepted file can be read
            // through without an exception.
            ReplayBytes.Read(file);
            return true;
        }
        catch (ReplayFormatException e)
        {
            return e.Message.Length > 0;
        }
    }

    /// <summary>
    /// Compares the stored bits, so that -0 (0x80000000) differs from 0, which == does not see.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// Writes seven bits to a byte, the lowest first, with the top bit set on every byte but the
    /// last. For example 300 becomes 0xAC, 0x02, and 0 is a single zero byte.
    /// </summary>
    private static byte[] Varint(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            // The cast keeps the lowest eight bits, of which the top one is now the mark that more
            // follow; it belongs to the next group and is not lost, since the shift moves on by
            // seven only.
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }

    // The header up to the settings count (magic, version, build, seed 0, flags, no levels, frames or window).
    private static byte[] Start(byte flags = 1) =>
        [.. "MLREPLAY"u8, 1, (byte)ReplayBytes.Build.Length, .. Encoding.UTF8.GetBytes(ReplayBytes.Build), 0, flags, 0, 0, 0, 0];

    /// <summary>
    /// The 60 and 30 are the ticks per second and the checkpoint interval, each small enough for
    /// one byte. Nothing follows the given bytes, neither start digest nor records, so the fault
    /// must be found within them.
    /// </summary>
    private static byte[] Header(long settingsCount, byte[]? then = null) =>
        [.. Start(), 60, 30, .. Varint((ulong)settingsCount), .. then ?? []];

    /// <summary>
    /// Of the nine zeros the first is the settings count and the other eight are the start digest.
    /// </summary>
    private static byte[] HeaderWithFlags(byte flags) => [.. Start(flags), 60, 30, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Takes the place of the 60 in the other helpers, coded as a varint so that larger values fit
    /// as well.
    /// </summary>
    private static byte[] HeaderWith(long ticksPerSecond) => [.. Start(), .. Varint((ulong)ticksPerSecond), 30, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    // A good header with no settings and a start digest, then the given records (and an end record).
    private static byte[] Body(byte[] records, bool end = true) =>
        [.. Start(), 60, 30, 0, 0, 0, 0, 0, 0, 0, 0, 0, .. records, .. end ? (byte[])[(byte)ReplayRecord.End, 0, 0, 0, 0, 0, 0, 0, 0, 0] : []];
}
