using System.Globalization;

namespace Mendland.Desktop.Recording;

/// <summary>
/// Opens and checks a replay file. The checks run in the order that gives the clearest message:
/// the size (a file larger than any replay is refused before it is read), the magic bytes, the
/// format version, the build, then the whole header and every record of the body, so that a
/// replay that starts to play plays to its end.
/// </summary>
internal static class ReplayReader
{
    /// <summary>Reads and checks the file at <paramref name="path"/> against this build's version.</summary>
    /// <exception cref="ReplayFormatException">The file cannot be played; the message says why.</exception>
    public static ReplayFile Open(string path) => Open(path, Program.Version);

    /// <summary>Reads and checks the file against the given build version (null: a file of any build, to be recorded again).</summary>
    /// <exception cref="ReplayFormatException">The file cannot be played; the message says why.</exception>
    public static ReplayFile Open(string path, string? buildVersion)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                throw new ReplayFormatException(ReplayFault.Unreadable, "it is a folder, not a file");
            }

            if (!File.Exists(path))
            {
                throw new ReplayFormatException(ReplayFault.Unreadable, "there is no such file");
            }

            using var stream = ReadOnlyFile.Open(path);
            if (!stream.CanSeek)
            {
                throw new ReplayFormatException(ReplayFault.Unreadable, "it is a named pipe, a socket or a device, not a regular file");
            }

            if (stream.Length > ReplayFormat.MaxFileBytes)
            {
                throw new ReplayFormatException(
                    ReplayFault.TooLarge,
                    $"it is {stream.Length.ToString(CultureInfo.InvariantCulture)} bytes, larger than any replay ({ReplayFormat.MaxFileBytes >> 20} MiB)");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(ReplayFault.Unreadable, $"it cannot be read ({e.Message})");
        }

        return Parse(bytes, buildVersion);
    }

    /// <summary>Checks replay bytes against the given build version (null: a file of any build, to be recorded again).</summary>
    /// <exception cref="ReplayFormatException">The bytes are not a playable replay; the message says why.</exception>
    public static ReplayFile Parse(byte[] bytes, string? buildVersion)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.LongLength > ReplayFormat.MaxFileBytes)
        {
            throw new ReplayFormatException(ReplayFault.TooLarge, $"it is larger than any replay ({ReplayFormat.MaxFileBytes >> 20} MiB)");
        }

        if (bytes.Length == 0)
        {
            throw new ReplayFormatException(ReplayFault.Truncated, "it is empty (a run that ended before it wrote its recording)");
        }

        var magic = ReplayFormat.Magic;
        int compared = Math.Min(bytes.Length, magic.Length);
        if (!bytes.AsSpan(0, compared).SequenceEqual(magic[..compared]))
        {
            throw new ReplayFormatException(ReplayFault.NotAReplay, "it is not a Mendland replay (it does not start with the replay mark)");
        }

        var cursor = new ReplayCursor(bytes, compared);
        if (compared < magic.Length)
        {
            cursor.ReadByte("the replay mark");
        }

        ulong version = cursor.ReadVarint("the format version");
        if (version != ReplayFormat.Version)
        {
            throw new ReplayFormatException(
                ReplayFault.OtherVersion,
                $"it is a replay of format version {version}, and this build reads version {ReplayFormat.Version} only");
        }

        string build = cursor.ReadText("the build version");
        if (buildVersion is not null && !string.Equals(build, buildVersion, StringComparison.Ordinal))
        {
            throw new ReplayFormatException(
                ReplayFault.OtherBuild,
                $"it was recorded by build {Quote(build)}, and this is build {Quote(buildVersion)}; a replay plays only on the build that recorded it");
        }

        var header = ReadHeader(cursor, build);
        int bodyStart = cursor.Position;
        var decoder = new ReplayDecoder(bytes, bodyStart, header.TicksPerSecond);
        (int, int)? firstSize = null;
        while (decoder.Next(out var e))
        {
            if (e.Kind == ReplayEventKind.ScreenSize && firstSize is null)
            {
                firstSize = (e.Width, e.Height);
            }
        }

        return new ReplayFile(bytes, bodyStart, header, decoder.Frames, firstSize);
    }

    private static ReplayHeader ReadHeader(ReplayCursor cursor, string build)
    {
        int seed = cursor.ReadInt32("the seed");
        int flagsAt = cursor.Position;
        byte flags = cursor.ReadByte("the run's flags");
        if ((flags & ~(ReplayFormat.FlagHeadless | ReplayFormat.FlagAutoplay | ReplayFormat.FlagAutoplayUpgrades)) != 0)
        {
            throw cursor.Damaged(flagsAt, $"the run's flags hold unknown bits (0x{flags.ToString("x2", CultureInfo.InvariantCulture)})");
        }

        int levels = (int)cursor.ReadCount("the level count", 0, int.MaxValue);
        int frames = (int)cursor.ReadCount("the frame limit", 0, int.MaxValue);
        int width = (int)cursor.ReadCount("the window width", 0, ReplayFormat.MaxScreenSide);
        int height = (int)cursor.ReadCount("the window height", 0, ReplayFormat.MaxScreenSide);
        long ticksPerSecond = cursor.ReadCount("the ticks per second", 1, ReplayFormat.MaxTicksPerSecond);
        int interval = (int)cursor.ReadCount("the checkpoint interval", 1, 1_000_000);
        int count = (int)cursor.ReadCount("the number of stored settings", 0, ReplayFormat.MaxSettings);
        var settings = new List<KeyValuePair<string, int>>(count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int keyAt = cursor.Position;
            string key = cursor.ReadText("a stored setting's key");
            if (key.Length == 0)
            {
                throw cursor.Damaged(keyAt, "a stored setting has an empty key");
            }

            if (!keys.Add(key))
            {
                throw cursor.Damaged(keyAt, $"the stored setting {Quote(key)} is given twice");
            }

            settings.Add(new KeyValuePair<string, int>(key, cursor.ReadInt32($"the value of the stored setting {Quote(key)}")));
        }

        ulong startDigest = cursor.ReadUInt64("the starting digest");
        return new ReplayHeader
        {
            BuildVersion = build,
            Seed = seed,
            Headless = (flags & ReplayFormat.FlagHeadless) != 0,
            Autoplay = (flags & ReplayFormat.FlagAutoplay) != 0,
            AutoplayUpgrades = (flags & ReplayFormat.FlagAutoplayUpgrades) != 0,
            Levels = levels == 0 ? null : levels,
            Frames = frames == 0 ? null : frames,
            WindowSize = width == 0 || height == 0 ? null : (width, height),
            TicksPerSecond = ticksPerSecond,
            CheckpointInterval = interval,
            Settings = settings,
            StartDigest = startDigest,
        };
    }

    private static string Quote(string text) => "\"" + (text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...")) + "\"";
}
