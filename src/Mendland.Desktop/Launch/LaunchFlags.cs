/*
 * Holds the table of command-line flags together with the setters that check a value and store it.
 * The parser looks a typed name up through Find and calls Set on the flag it gets, which runs one
 * of the setters below on the parser's own options, passed by reference. A setter answers with an
 * error message, or with null once the value is stored; the options are an immutable record, so
 * storing means putting a changed copy in their place. Static fields are initialised from top to
 * bottom, so Window, Help and Version must stay above All, which lists them, and All above the
 * name lookup built from it.
 */
using System.Globalization;

namespace Mendland.Desktop.Launch;

/// <summary>
/// The command line's flags, each written once: the parser reads them from <see cref="All"/>, the
/// usage that <c>--help</c> prints is made from it, and the README's list of flags is made from it
/// too (a test compares them, and <c>tools/readme-flags.sh</c> writes the README's list again).
/// A new flag is a new row here, with what it sets; the rules between flags (what needs or excludes
/// what) are checked by <see cref="LaunchOptionsParser"/> once the whole line is read.
/// </summary>
internal static class LaunchFlags
{
    /// <summary><c>--window</c>, which also stands alone to show a replay in the window at its recorded size.</summary>
    public static readonly LaunchFlag Window = LaunchFlag.Valued(
        "--window", "WxH",
        "window mode: open the window W wide and H high (default: where and as\nlarge as it was left; portrait at 85% of the screen on the first start)",
        $"window mode: open the window W wide and H high, each side {LaunchOptions.MinWindowSide} to {LaunchOptions.MaxWindowSide} (default: where and as large as it was left; portrait, 85% of the screen's height, on the first start)",
        SetWindow,
        valueMayBeLeftOut: true);

    /// <summary><c>--help</c> (or <c>-h</c>): the usage, whatever else the line holds.</summary>
    public static readonly LaunchFlag Help = LaunchFlag.Answered("--help", "show this text", "print the flags and exit", alias: "-h");

    /// <summary><c>--version</c>: the version, whatever else the line holds (help comes first).</summary>
    public static readonly LaunchFlag Version = LaunchFlag.Answered(
        "--version", "print the version", "print the version (the one `<Version>` of `Directory.Build.props`) and exit");

    /// <summary>Every flag, in the order of the usage and of the README's list.</summary>
    public static readonly IReadOnlyList<LaunchFlag> All =
    [
        LaunchFlag.Valued(
            "--data-dir", "DIR",
            "keep the settings, events and logs in DIR instead of the user's data folder",
            "keep settings, events and logs in DIR instead of the data folder below",
            SetDataDir),
        LaunchFlag.Switch(
            "--headless",
            "run without a window: simulated frames of 1/60 s, as fast as possible",
            "no window: frames of 1/60 s simulated as fast as possible",
            o => o with { Headless = true }),
        LaunchFlag.Valued(
            "--frames", "N",
            "stop after N frames (default: run until the game or the window ends)",
            "stop after N frames",
            (ref LaunchOptions o, string v) => SetPositive(ref o, v, "--frames needs a whole number of at least 1", (options, n) => options with { Frames = n })),
        LaunchFlag.Switch(
            "--autoplay",
            "a bot steers the character",
            "a bot plays, through the same pointer path a player uses; a bot that makes no progress (no strike, pick-up, hand-over or repair) for 60 s of game time says where it stands and what it sees, and the run exits with status 1",
            o => o with { Autoplay = true }),
        LaunchFlag.Switch(
            "--autoplay-upgrades",
            "--autoplay, and the bot buys the cheapest upgrade it can pay on each start menu",
            "`--autoplay`, and on each start menu the bot opens the workshop, buys the cheapest upgrade or outfit the money pays for (the first in the workshop's order among equal prices) and closes it before START; a replay records it",
            o => o with { Autoplay = true, AutoplayUpgrades = true }),
        LaunchFlag.Valued(
            "--levels", "N",
            "with --autoplay: stop after N finished levels",
            "with `--autoplay`: stop after N finished levels",
            (ref LaunchOptions o, string v) => SetPositive(ref o, v, "--levels needs a whole number of at least 1", (options, n) => options with { Levels = n })),
        LaunchFlag.Valued(
            "--level", "N",
            "start at level N (stored only once a level is finished)",
            "start at level N; it is stored only once a level is finished (the next one then)",
            (ref LaunchOptions o, string v) => SetPositive(ref o, v, "--level needs a level number of at least 1", (options, n) => options with { StartLevel = n })),
        LaunchFlag.Valued(
            "--seed", "N",
            $"seed of the game's random numbers (a 32-bit integer, default {LaunchOptions.DefaultSeed})",
            $"seed of the game's random numbers (default {LaunchOptions.DefaultSeed})",
            SetSeed),
        LaunchFlag.Valued(
            "--screenshot", "FILE",
            "window mode: save the last picture as a PNG file before exit",
            "window mode: save a PNG of the window to FILE before exit",
            SetScreenshot),
        LaunchFlag.Valued(
            "--screenshot-at", "N:FILE",
            "window mode: save the picture of frame N as a PNG file and run on",
            "window mode: save a PNG of frame N (counted from 1) to FILE and run on",
            SetFrameScreenshot),
        Window,
        LaunchFlag.Switch(
            "--stats",
            "print one JSON line of run figures at exit",
            "print one JSON line of run figures at exit, with the state digest (a hash of everything play reads) at each finished level (`level_digests`) and at the end (`digest`): the same command gives the same digests in every process",
            o => o with { Stats = true }),
        LaunchFlag.Switch(
            "--verbose",
            "also print the game's debug lines and the graphics and sound\nlibraries' messages (they always go to the logs in the data folder)",
            "also print the game's debug lines (standard output) and the graphics and sound libraries' messages (standard error); they always go to the logs in the data folder",
            o => o with { Verbose = true }),
        Version,
        LaunchFlag.Valued(
            "--record", "FILE",
            "write the run's frames and input to FILE, a replay to send with a bug report",
            "window or headless: write the run to FILE as a replay (the version, the options that shape play, the seed, the stored settings it started from, every frame's time and input, and state digests), to send with a bug report",
            (ref LaunchOptions o, string v) => SetFile(ref o, v, "--record", mustExist: false, (options, path) => options with { RecordPath = path })),
        LaunchFlag.Valued(
            "--replay", "FILE",
            "play the replay FILE headless (with --window: in the window), printing its digests",
            "play a replay headless, with its recorded frame times and input, in a fresh temporary data folder (yours is never touched), printing the digest at each finished level and at the end; with `--window`, in a window of the recorded size (`--screenshot` and `--screenshot-at` work there)",
            (ref LaunchOptions o, string v) => SetFile(ref o, v, "--replay", mustExist: true, (options, path) => options with { ReplayPath = path })),
        LaunchFlag.Switch(
            "--verify",
            "with --replay: exit with status 1 at the first frame that differs from the recording\n(--replay FILE --record NEW records the same input again, with new digests)",
            "with `--replay`: exit with status 1 at the first digest that differs from the recording, naming its frame (digests are kept every 30 frames and at each level's end)",
            o => o with { Verify = true }),
        Help,
    ];

    /// <summary>
    /// Keyed by the long name alone, so an alias such as -h is not found here; the parser matches
    /// it beforehand with Is. The comparison is ordinal, so --Frames does not find --frames. Two
    /// rows with the same name would make ToDictionary throw while the class is being initialised,
    /// which would break every use of it.
    /// </summary>
    private static readonly Dictionary<string, LaunchFlag> s_byName = All.ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The flag named <paramref name="name"/> (its long name), or null.</summary>
    public static LaunchFlag? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>
    /// Shared by the flags that take a count or a level. The caller's needs text opens the message
    /// and the refused value ends it: --frames 0 gives "--frames needs a whole number of at least
    /// 1, got '0'". The set function only returns a changed copy, so its result has to be assigned
    /// back through the reference for the parser to see it.
    /// </summary>
    private static string? SetPositive(ref LaunchOptions options, string value, string needs, Func<LaunchOptions, int, LaunchOptions> set)
    {
        if (!TryPositive(value, out int number))
        {
            return $"{needs}, got '{value}'";
        }

        options = set(options, number);
        return null;
    }

    /// <summary>
    /// The folder is stored as it was typed and need not exist yet; only a path that names an
    /// existing file is refused. The file flags differ here: they store a full path and insist on
    /// an existing folder.
    /// </summary>
    private static string? SetDataDir(ref LaunchOptions options, string value)
    {
        // The parser hands over the next argument whatever it looks like, so in "--data-dir
        // --headless" the value arriving here is "--headless", and "--data-dir=" brings an empty
        // one. Both count as a forgotten value. A folder whose name really starts with two dashes
        // can still be given as ./--name.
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
    }

    private static string? SetSeed(ref LaunchOptions options, string value)
    {
        // A leading sign is allowed, so zero and negative seeds are valid, unlike the counts that
        // go through TryPositive. Spaces and group separators are refused, and a number outside 32
        // bits, such as 2147483648, makes TryParse return false instead of throwing. The invariant
        // culture keeps the reading the same under any user locale.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            return $"--seed needs a whole number between {int.MinValue} and {int.MaxValue}, got '{value}'";
        }

        options = options with { Seed = seed };
        return null;
    }

    private static string? SetScreenshot(ref LaunchOptions options, string value)
    {
        string? error = CheckPng("--screenshot", value, out string? full);
        // The options are replaced only after a passed check, so a refused value leaves them as
        // they were.
        if (error is null)
        {
            options = options with { ScreenshotPath = full };
        }

        return error;
    }

    // FRAME:FILE; the first colon ends the frame number, so the file name may hold colons of its own.
    private static string? SetFrameScreenshot(ref LaunchOptions options, string value)
    {
        int colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return $"--screenshot-at needs a frame and a file as FRAME:FILE (for example 120:shot.png), got '{value}'";
        }

        // A colon in first place leaves an empty frame text, which TryPositive refuses like any
        // other text that is not a number.
        if (!TryPositive(value[..colon], out int frame))
        {
            return $"--screenshot-at needs a frame number of at least 1 before the colon, got '{value[..colon]}'";
        }

        // With "120:" the part after the colon is an empty string, not an error of the slice, and
        // CheckPng reports it as a missing file name.
        string? error = CheckPng("--screenshot-at", value[(colon + 1)..], out string? full);
        if (error is null)
        {
            // The path cannot be null here, because CheckPng sets it whenever it returns no error.
            options = options with { ScreenshotAt = new FrameScreenshot(frame, full!) };
        }

        return error;
    }

    /// <summary>
    /// Runs only when a size was given; for --window standing alone the parser skips the setter and
    /// remembers that in a variable of its own, so WindowSize stays null.
    /// </summary>
    private static string? SetWindow(ref LaunchOptions options, string value)
    {
        int x = value.IndexOfAny(['x', 'X']);
        // The test on x must come first: it is -1 without a separator, and slicing up to -1 would
        // throw, while 0 means the width is missing. Only the first x splits, so "720x1280x2"
        // leaves "1280x2" as the height and fails, as does "720x" with its empty height.
        if (x <= 0 || !TryPositive(value[..x], out int width) || !TryPositive(value[(x + 1)..], out int height))
        {
            return $"--window needs a size as WIDTHxHEIGHT in whole numbers, such as 720x1280, got '{value}'";
        }

        // Both limits are themselves allowed: with 160 and 8192 as the bounds, 160x8192 passes and
        // 159x8192 does not.
        if (width < LaunchOptions.MinWindowSide || height < LaunchOptions.MinWindowSide
            || width > LaunchOptions.MaxWindowSide || height > LaunchOptions.MaxWindowSide)
        {
            return $"--window: each side lies between {LaunchOptions.MinWindowSide} and {LaunchOptions.MaxWindowSide}, got '{value}'";
        }

        options = options with { WindowSize = (width, height) };
        return null;
    }

    /// <summary>
    /// Returns null and sets full to the absolute path, or returns a message and leaves full null.
    /// It looks at the file system but creates nothing, so a missing folder is reported before the
    /// run starts and not when the picture is due.
    /// </summary>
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

        // Made absolute before the folder is taken from it: for a bare "shot.png" GetDirectoryName
        // would give an empty string, which Directory.Exists answers with false, and a valid name
        // would be refused.
        string path = Path.GetFullPath(value);
        string? folder = Path.GetDirectoryName(path);
        if (folder is not null && !Directory.Exists(folder))
        {
            return $"{flag}: the folder '{folder}' does not exist";
        }

        full = path;
        return null;
    }

    /// <summary>
    /// Here set runs even after a failed check and then stores a null path; the parser stops at the
    /// returned message and does not use the options any further.
    /// </summary>
    private static string? SetFile(ref LaunchOptions options, string value, string flag, bool mustExist, Func<LaunchOptions, string?, LaunchOptions> set)
    {
        string? error = CheckFile(flag, value, mustExist, out string? full);
        options = set(options, full);
        return error;
    }

    /// <summary>
    /// With mustExist the file itself has to be there, as for a replay to be read; without it only
    /// the folder must exist, as for a recording to be written. The result follows the same
    /// contract as CheckPng, but any file extension is accepted.
    /// </summary>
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

        // The parser compares the record and replay paths as plain text, so both need this
        // absolute form: "run.rep" and "./run.rep" then come out equal.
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

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" fail, and so do an
    /// empty text and a number too large for an int. "0" parses but falls to the second test, which
    /// leaves number at 0, so callers may use number only when the result is true.
    /// </summary>
    private static bool TryPositive(string value, out int number) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
}
