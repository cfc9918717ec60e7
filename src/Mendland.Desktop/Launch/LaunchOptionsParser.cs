namespace Mendland.Desktop.Launch;

/// <summary>
/// Reads the command line. A flag takes its value as the next argument or after an equals sign
/// (<c>--frames 600</c> or <c>--frames=600</c>). Anything unknown, missing or out of range is an
/// error whose message names the flag, so that a typo never starts a run with settings the user
/// did not ask for. <c>--help</c> (or <c>-h</c>) anywhere on the line shows the usage and
/// <c>--version</c> the version, whatever else is given and in any order; help wins over version.
/// </summary>
internal static class LaunchOptionsParser
{
    /// <summary>The text <c>--help</c> prints: every flag of <see cref="LaunchFlags.All"/> with its help, in their order.</summary>
    public static string Usage { get; } = MakeUsage();

    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Asking for help or the version is answered whatever else the line holds, so the same
        // words give the same answer in any order.
        if (args.Any(LaunchFlags.Help.Is))
        {
            return LaunchParse.Help();
        }

        if (args.Any(LaunchFlags.Version.Is))
        {
            return LaunchParse.Version();
        }

        var options = new LaunchOptions();
        var seen = new HashSet<LaunchFlag>();
        bool windowAlone = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // Help and version were answered above when written whole; with a value they are no flag.
            if (LaunchFlags.Find(name) is not { IsAnswered: false } flag)
            {
                return LaunchParse.Fail(arg.StartsWith('-')
                    ? $"unknown option '{name}' (see --help)"
                    : $"unexpected argument '{arg}' (options start with --; see --help)");
            }

            if (!seen.Add(flag))
            {
                return LaunchParse.Fail($"{name} is given more than once");
            }

            // --window alone (at the end or before another flag) asks for the window at its usual size,
            // which is how a replay is shown in the window.
            if (flag.ValueMayBeLeftOut && inlineValue is null && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                windowAlone |= flag == LaunchFlags.Window;
                continue;
            }

            if (flag.TakesValue)
            {
                string? value = inlineValue;
                if (value is null)
                {
                    if (i + 1 >= args.Count)
                    {
                        return LaunchParse.Fail($"{name} needs a value (see --help)");
                    }

                    value = args[++i];
                }

                string? error = flag.Set(ref options, value);
                if (error is not null)
                {
                    return LaunchParse.Fail(error);
                }
            }
            else
            {
                if (inlineValue is not null)
                {
                    return LaunchParse.Fail($"{name} takes no value");
                }

                options = flag.Set(options);
            }
        }

        if (options.ReplayPath is not null || options.Verify)
        {
            return CheckReplay(options, windowAlone || options.WindowSize is not null);
        }

        if (options.Levels is not null && !options.Autoplay)
        {
            return LaunchParse.Fail("--levels counts the levels the bot finishes and needs --autoplay");
        }

        if (options.ScreenshotPath is not null && options.Headless)
        {
            return LaunchParse.Fail("--screenshot saves what the window shows and cannot be combined with --headless");
        }

        if (options.ScreenshotAt is { } at)
        {
            if (options.Headless)
            {
                return LaunchParse.Fail("--screenshot-at saves what the window shows and cannot be combined with --headless");
            }

            if (options.Frames is int frames && at.Frame > frames)
            {
                return LaunchParse.Fail($"--screenshot-at frame {at.Frame} comes after the run's last frame (--frames {frames})");
            }
        }

        if ((options.WindowSize is not null || windowAlone) && options.Headless)
        {
            return LaunchParse.Fail("--window sizes the window and cannot be combined with --headless");
        }

        return LaunchParse.Run(options);
    }

    // A replay plays what was recorded: the flags that shape a new run have no place beside it.
    private static LaunchParse CheckReplay(LaunchOptions options, bool window)
    {
        if (options.ReplayPath is null)
        {
            return LaunchParse.Fail("--verify checks a replay and needs --replay FILE");
        }

        string? clash = options switch
        {
            { DataDir: not null } => "--data-dir",
            { Frames: not null } => "--frames",
            { AutoplayUpgrades: true } => "--autoplay-upgrades",
            { Autoplay: true } => "--autoplay",
            { Levels: not null } => "--levels",
            { StartLevel: not null } => "--level",
            { Seed: not null } => "--seed",
            { Stats: true } => "--stats",
            { WindowSize: not null } => "--window WxH",
            _ => null,
        };
        if (clash is not null)
        {
            return LaunchParse.Fail($"--replay plays the run as it was recorded and cannot be combined with {clash}");
        }

        if (window && options.Headless)
        {
            return LaunchParse.Fail("--window shows the replay in a window and cannot be combined with --headless");
        }

        if (options.RecordPath is not null && string.Equals(options.RecordPath, options.ReplayPath, StringComparison.Ordinal))
        {
            return LaunchParse.Fail("--record with --replay writes a new file; give it another name than the replay's");
        }

        if (options.RecordPath is not null && options.Verify)
        {
            return LaunchParse.Fail("--record with --replay records the replay again with new digests and cannot be combined with --verify");
        }

        if (!window && (options.ScreenshotPath is not null || options.ScreenshotAt is not null))
        {
            return LaunchParse.Fail("a screenshot of a replay needs the window: add --window");
        }

        return LaunchParse.Run(options with { Headless = !window });
    }

    private static string MakeUsage()
    {
        // The flag in the first columns, its help from column 23 (under it when the flag is longer).
        const int helpColumn = 23;
        var text = new System.Text.StringBuilder("Usage: mendland [options]\n\n");
        foreach (var flag in LaunchFlags.All)
        {
            string left = "  " + flag.Shown;
            string[] lines = flag.Help.Split('\n');
            text.Append(left.Length + 2 <= helpColumn ? left.PadRight(helpColumn) : left + "\n" + new string(' ', helpColumn));
            text.Append(lines[0]).Append('\n');
            foreach (string line in lines.Skip(1))
            {
                text.Append(' ', helpColumn).Append(line).Append('\n');
            }
        }

        text.Append($"\n{LaunchFlags.Help.Name} or {LaunchFlags.Version.Name} anywhere on the line prints its text and exits with status 0,\nwhatever else the line holds.");
        return text.ToString();
    }
}
