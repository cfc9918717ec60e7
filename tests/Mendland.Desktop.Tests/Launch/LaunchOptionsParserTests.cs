/*
 * Checks how command-line arguments become launch options. A parse ends in one of four ways:
 * options, a request for help, a request for the version, or an error that names the fault. Help
 * and version are looked for over the whole line and win over any error in it. The tests cover the
 * value forms, flags that need or exclude each other, and the limits of each value.
 */
using Mendland.Desktop.Launch;

namespace Mendland.Desktop.Tests.Launch;

public class LaunchOptionsParserTests
{
    [Fact]
    public void Parse_ReadsEveryFlag_InBothValueForms()
    {
        // The folder of a screenshot must exist for the line to be accepted, so the test brings
        // its own.
        using var folder = new TempFolder("parse");
        string shot = folder.Path("shot.png");
        // Values come both as a separate argument and after an equals sign, one of them negative.
        // The screenshot at frame 600 of 600 also shows that the last frame is still allowed.
        var parse = LaunchOptionsParser.Parse(
            ["--data-dir", "/tmp/x", "--frames=600", "--autoplay", "--levels", "3", "--seed=-7", "--screenshot", shot, "--screenshot-at", $"600:{shot}", "--window", "1280x720", "--stats", "--level=23", "--verbose"]);

        Assert.Null(parse.Error);
        var o = parse.Options!;
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(600, o.Frames);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Levels);
        Assert.Equal(-7, o.Seed);
        // The parser stores full paths, so the expected one is made full as well.
        Assert.Equal(Path.GetFullPath(shot), o.ScreenshotPath);
        Assert.Equal(new FrameScreenshot(600, Path.GetFullPath(shot)), o.ScreenshotAt);
        Assert.Equal((1280, 720), o.WindowSize);
        Assert.True(o.Stats);
        Assert.Equal(23, o.StartLevel);
        Assert.True(o.Verbose);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Parse_AutoplayUpgrades_LetsTheBotPlayAndBuy_AndHasNoPlaceBesideAReplay()
    {
        // The flag switches autoplay on by itself, which is why --levels is accepted without
        // --autoplay on the line.
        var o = LaunchOptionsParser.Parse(["--headless", "--autoplay-upgrades", "--levels", "2"]).Options!;
        Assert.True(o.Autoplay);
        Assert.True(o.AutoplayUpgrades);
        // It does not work the other way round: --autoplay alone buys nothing.
        Assert.False(LaunchOptionsParser.Parse(["--autoplay"]).Options!.AutoplayUpgrades);

        string replay = Path.Combine(Path.GetTempPath(), "mendland-any-" + Guid.NewGuid().ToString("N") + ".mrp");
        // The replay file has to exist, or the error would be about the missing file and not about
        // the two flags together.
        File.WriteAllBytes(replay, []);
        using var cleanup = new Cleanup(replay);
        var error = LaunchOptionsParser.Parse(["--replay", replay, "--autoplay-upgrades"]).Error;
        Assert.NotNull(error);
        Assert.Contains("--autoplay-upgrades", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_WithNoArguments_RunsTheWindowUntilItEnds()
    {
        var o = LaunchOptionsParser.Parse([]).Options!;

        // Options compare by value, so this covers every option at once: an empty line gives the
        // defaults.
        Assert.Equal(new LaunchOptions(), o);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Parse_AsksForHelp_WhereverHelpStands(string flag)
    {
        // The unknown --bogus would be an error on its own; the request for help comes first.
        Assert.True(LaunchOptionsParser.Parse(["--headless", flag, "--bogus"]).HelpRequested);
    }

    /// <summary>
    /// In --frames --help the second word is not taken as the value of the first. Help wins over
    /// version in either order, and both win over unknown flags and bad values such as --frames=0.
    /// </summary>
    [Theory]
    [InlineData("help", "--bogus", "--help")]
    [InlineData("help", "--help", "--bogus")]
    [InlineData("help", "--frames", "--help")]
    [InlineData("help", "--version", "-h")]
    [InlineData("help", "--help", "--version")]
    [InlineData("version", "--bogus", "--version")]
    [InlineData("version", "--version", "--frames=0")]
    [InlineData("version", "--version")]
    public void Parse_HelpOrVersionAnywhere_IsAnsweredWhateverElseTheLineHolds_HelpFirst(string expected, params string[] args)
    {
        var parse = LaunchOptionsParser.Parse(args);
        // Shows the outcome as one word, or as the error itself, so a failing case tells what the
        // parser answered.
        Assert.Equal(expected, parse.HelpRequested ? "help" : parse.VersionRequested ? "version" : parse.Error ?? "run");
    }

    /// <summary>
    /// Each expected text is a part of the message. --frames -5 takes -5 as its value and rejects
    /// it, while --data-dir --headless does not take a flag for a folder. 99999999999 and
    /// 3000000000 are whole numbers but lie beyond 2147483647, the largest int. In 100x900 the 100
    /// is below 160, and in 900x9000 the 9000 is above 8192.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("frames", "unexpected argument 'frames'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, got '0'")]
    [InlineData("--frames -5", "got '-5'")]
    [InlineData("--frames 1.5", "got '1.5'")]
    [InlineData("--frames 99999999999", "got '99999999999'")]
    [InlineData("--frames=", "got ''")]
    [InlineData("--levels 2", "--levels counts the levels the bot finishes and needs --autoplay")]
    [InlineData("--autoplay --levels none", "--levels needs a whole number")]
    [InlineData("--seed 3000000000", "--seed needs a whole number between")]
    [InlineData("--seed abc", "got 'abc'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--stats --stats", "--stats is given more than once")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    [InlineData("--screenshot shot.jpg", "the name must end in .png")]
    [InlineData("--screenshot /no/such/folder/shot.png", "the folder '/no/such/folder' does not exist")]
    [InlineData("--headless --screenshot shot.png", "cannot be combined with --headless")]
    [InlineData("--screenshot-at shot.png", "--screenshot-at needs a frame and a file as FRAME:FILE")]
    [InlineData("--screenshot-at 0:shot.png", "a frame number of at least 1 before the colon, got '0'")]
    [InlineData("--screenshot-at :shot.png", "got ''")]
    [InlineData("--screenshot-at 10:", "--screenshot-at needs a file name ending in .png, got ''")]
    [InlineData("--screenshot-at 10:shot.bmp", "--screenshot-at writes a PNG file")]
    [InlineData("--frames 100 --screenshot-at 101:shot.png", "frame 101 comes after the run's last frame (--frames 100)")]
    [InlineData("--screenshot-at 5:shot.png --headless", "--screenshot-at saves what the window shows and cannot be combined with --headless")]
    [InlineData("--window 720", "--window needs a size as WIDTHxHEIGHT")]
    [InlineData("--window x720", "got 'x720'")]
    [InlineData("--window 720x", "got '720x'")]
    [InlineData("--window 72.5x900", "got '72.5x900'")]
    [InlineData("--window -720x900", "got '-720x900'")]
    [InlineData("--window 100x900", "each side lies between 160 and 8192, got '100x900'")]
    [InlineData("--window 900x9000", "got '900x9000'")]
    [InlineData("--level 0", "--level needs a level number of at least 1, got '0'")]
    [InlineData("--level farm", "got 'farm'")]
    [InlineData("--headless --window 900x900", "--window sizes the window and cannot be combined with --headless")]
    public void Parse_RejectsABadCommandLine_WithAMessageNamingTheFault(string commandLine, string expected)
    {
        // Splitting at spaces turns each line into arguments as a shell would, so no value in the
        // cases may contain a space.
        var parse = LaunchOptionsParser.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // A rejected line gives no options at all, not even those read before the fault.
        Assert.Null(parse.Options);
        Assert.Contains(expected, parse.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_RejectsADataDirThatIsAFile()
    {
        // GetTempFileName creates the file on disk, so the path exists but is no folder.
        string file = Path.GetTempFileName();
        try
        {
            Assert.Contains("is a file", LaunchOptionsParser.Parse(["--data-dir", file]).Error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private sealed class Cleanup(string path) : IDisposable
    {
        /// <summary>
        /// File.Delete does nothing when the file is already gone, so this does not throw for a
        /// missing file.
        /// </summary>
        public void Dispose() => File.Delete(path);
    }
}
