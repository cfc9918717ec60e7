using System.Globalization;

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
    public const string Usage = """
        Usage: mendland [options]

          --data-dir DIR       keep the settings, events and logs in DIR instead of the user's data folder
          --headless           run without a window: simulated frames of 1/60 s, as fast as possible
          --frames N           stop after N frames (default: run until the game or the window ends)
          --autoplay           a bot steers the character
          --autoplay-upgrades  --autoplay, and the bot buys the cheapest upgrade it can pay on each start menu
          --levels N           with --autoplay: stop after N finished levels
          --level N            start at level N (stored only once a level is finished)
          --seed N             seed of the game's random numbers (a 32-bit integer, default 1)
          --screenshot FILE    window mode: save the last picture as a PNG file before exit
          --screenshot-at N:FILE
                               window mode: save the picture of frame N as a PNG file and run on
          --window WxH         window mode: open the window W wide and H high (default: where and as
                               large as it was left; portrait at 85% of the screen on the first start)
          --stats              print one JSON line of run figures at exit
          --verbose            also print the game's debug lines and the graphics and sound
                               libraries' messages (they always go to the logs in the data folder)
          --version            print the version
          --record FILE        write the run's frames and input to FILE, a replay to send with a bug report
          --replay FILE        play the replay FILE headless (with --window: in the window), printing its digests
          --verify             with --replay: exit with status 1 at the first frame that differs from the recording
                               (--replay FILE --record NEW records the same input again, with new digests)
          --help               show this text

        --help or --version anywhere on the line prints its text and exits with status 0,
        whatever else the line holds.
        """;

    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Asking for help or the version is answered whatever else the line holds, so the same
        // words give the same answer in any order.
        if (args.Any(a => a is "--help" or "-h"))
        {
            return LaunchParse.Help();
        }

        if (args.Any(a => a is "--version"))
        {
            return LaunchParse.Version();
        }

        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool windowAlone = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                flag = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (!IsKnown(flag))
            {
                return LaunchParse.Fail(arg.StartsWith('-')
                    ? $"unknown option '{flag}' (see --help)"
                    : $"unexpected argument '{arg}' (options start with --; see --help)");
            }

            if (!seen.Add(flag))
            {
                return LaunchParse.Fail($"{flag} is given more than once");
            }

            // --window alone (at the end or before another flag) asks for the window at its usual size,
            // which is how a replay is shown in the window.
            if (flag == "--window" && inlineValue is null && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                windowAlone = true;
                continue;
            }

            if (TakesValue(flag))
            {
                string? value = inlineValue;
                if (value is null)
                {
                    if (i + 1 >= args.Count)
                    {
                        return LaunchParse.Fail($"{flag} needs a value (see --help)");
                    }

                    value = args[++i];
                }

                string? error = Apply(ref options, flag, value);
                if (error is not null)
                {
                    return LaunchParse.Fail(error);
                }
            }
            else
            {
                if (inlineValue is not null)
                {
                    return LaunchParse.Fail($"{flag} takes no value");
                }

                options = flag switch
                {
                    "--headless" => options with { Headless = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--autoplay-upgrades" => options with { Autoplay = true, AutoplayUpgrades = true },
                    "--verify" => options with { Verify = true },
                    "--verbose" => options with { Verbose = true },
                    _ => options with { Stats = true },
                };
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

    private static bool IsKnown(string flag) =>
        flag is "--data-dir" or "--headless" or "--frames" or "--autoplay" or "--autoplay-upgrades" or "--levels" or "--level" or "--seed"
            or "--screenshot" or "--screenshot-at" or "--window" or "--stats" or "--record" or "--replay" or "--verify" or "--verbose";

    private static bool TakesValue(string flag) =>
        flag is "--data-dir" or "--frames" or "--levels" or "--level" or "--seed" or "--screenshot" or "--screenshot-at" or "--window"
            or "--record" or "--replay";

    private static string? Apply(ref LaunchOptions options, string flag, string value)
    {
        switch (flag)
        {
            case "--data-dir":
                if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
                {
                    return $"--data-dir needs a folder, got '{value}'";
                }

                if (File.Exists(value))
                {
                    return $"--data-dir '{value}' is a file, not a folder";
                }

                options = options with { DataDir = value };
                return null;
            case "--frames":
            {
                if (!TryPositive(value, out int frames))
                {
                    return $"--frames needs a whole number of at least 1, got '{value}'";
                }

                options = options with { Frames = frames };
                return null;
            }

            case "--levels":
            {
                if (!TryPositive(value, out int levels))
                {
                    return $"--levels needs a whole number of at least 1, got '{value}'";
                }

                options = options with { Levels = levels };
                return null;
            }

            case "--level":
            {
                if (!TryPositive(value, out int level))
                {
                    return $"--level needs a level number of at least 1, got '{value}'";
                }

                options = options with { StartLevel = level };
                return null;
            }

            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    return $"--seed needs a whole number between {int.MinValue} and {int.MaxValue}, got '{value}'";
                }

                options = options with { Seed = seed };
                return null;
            case "--screenshot-at":
                return CheckFrameScreenshot(ref options, value);
            case "--record":
            {
                string? error = CheckFile("--record", value, mustExist: false, out string? full);
                options = options with { RecordPath = full };
                return error;
            }

            case "--replay":
            {
                string? error = CheckFile("--replay", value, mustExist: true, out string? full);
                options = options with { ReplayPath = full };
                return error;
            }

            case "--window":
                return CheckWindow(ref options, value);
            default:
            {
                string? error = CheckPng("--screenshot", value, out string? full);
                if (error is null)
                {
                    options = options with { ScreenshotPath = full };
                }

                return error;
            }
        }
    }

    // FRAME:FILE; the first colon ends the frame number, so the file name may hold colons of its own.
    private static string? CheckFrameScreenshot(ref LaunchOptions options, string value)
    {
        int colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return $"--screenshot-at needs a frame and a file as FRAME:FILE (for example 120:shot.png), got '{value}'";
        }

        if (!TryPositive(value[..colon], out int frame))
        {
            return $"--screenshot-at needs a frame number of at least 1 before the colon, got '{value[..colon]}'";
        }

        string? error = CheckPng("--screenshot-at", value[(colon + 1)..], out string? full);
        if (error is null)
        {
            options = options with { ScreenshotAt = new FrameScreenshot(frame, full!) };
        }

        return error;
    }

    private static string? CheckPng(string flag, string value, out string? full)
    {
        full = null;
        if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
        {
            return $"{flag} needs a file name ending in .png, got '{value}'";
        }

        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"{flag} writes a PNG file; the name must end in .png, got '{value}'";
        }

        if (Directory.Exists(value))
        {
            return $"{flag} '{value}' is a folder, not a file";
        }

        string path = Path.GetFullPath(value);
        string? folder = Path.GetDirectoryName(path);
        if (folder is not null && !Directory.Exists(folder))
        {
            return $"{flag}: the folder '{folder}' does not exist";
        }

        full = path;
        return null;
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

    private static string? CheckFile(string flag, string value, bool mustExist, out string? full)
    {
        full = null;
        if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
        {
            return $"{flag} needs a file name, got '{value}'";
        }

        if (Directory.Exists(value))
        {
            return $"{flag} '{value}' is a folder, not a file";
        }

        string path = Path.GetFullPath(value);
        if (mustExist && !File.Exists(path))
        {
            return $"{flag}: there is no file '{value}'";
        }

        string? folder = Path.GetDirectoryName(path);
        if (!mustExist && folder is not null && !Directory.Exists(folder))
        {
            return $"{flag}: the folder '{folder}' does not exist";
        }

        full = path;
        return null;
    }

    private static string? CheckWindow(ref LaunchOptions options, string value)
    {
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0 || !TryPositive(value[..x], out int width) || !TryPositive(value[(x + 1)..], out int height))
        {
            return $"--window needs a size as WIDTHxHEIGHT in whole numbers, such as 720x1280, got '{value}'";
        }

        if (width < LaunchOptions.MinWindowSide || height < LaunchOptions.MinWindowSide
            || width > LaunchOptions.MaxWindowSide || height > LaunchOptions.MaxWindowSide)
        {
            return $"--window: each side lies between {LaunchOptions.MinWindowSide} and {LaunchOptions.MaxWindowSide}, got '{value}'";
        }

        options = options with { WindowSize = (width, height) };
        return null;
    }

    private static bool TryPositive(string value, out int number) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
}
