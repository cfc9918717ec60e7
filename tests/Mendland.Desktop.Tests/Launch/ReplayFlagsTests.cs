/*
 * Feeds command lines to the launch parser alone, without starting a game, and looks at either the
 * options or the error it returns. The command lines are written with the words REPLAY and DIR,
 * which Parse swaps for real paths in a temporary folder. xUnit builds a new instance for each
 * test and each data row, so every case has its own folder and its own replay file.
 */
using Mendland.Desktop.Launch;

namespace Mendland.Desktop.Tests.Launch;

/// <summary>The recording and replay flags: what they set, and the combinations a replay cannot take.</summary>
public sealed class ReplayFlagsTests : IDisposable
{
    private readonly TempFolder _folder = new("flags");
    private readonly string _replay;

    public ReplayFlagsTests()
    {
        _replay = _folder.Path("run.mrp");
        // One byte is enough: the parser accepts this file as a replay, so it checks that the file
        // is there and not what it holds.
        File.WriteAllBytes(_replay, [1]);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The replacement is case-sensitive, so the flags --replay and --data-dir stay untouched while
    /// "--record DIR/new.mrp" becomes the flag and a full path.
    /// </summary>
    private LaunchParse Parse(string commandLine) =>
        LaunchOptionsParser.Parse(commandLine.Replace("REPLAY", _replay, StringComparison.Ordinal).Replace("DIR", _folder.FullName, StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void RecordAndReplay_TakeFullPaths_AndAReplayPlaysHeadlessUnlessTheWindowIsAskedFor()
    {
        var record = Parse("--headless --autoplay --record DIR/new.mrp").Options!;
        Assert.Equal(_folder.Path("new.mrp"), record.RecordPath);
        Assert.True(record.Headless);

        var replay = Parse("--replay REPLAY --verify").Options!;
        Assert.Equal(_replay, replay.ReplayPath);
        Assert.True(replay.Verify);
        Assert.True(replay.Headless);

        // A bare --window turns off the headless default of a replay, and only then is a
        // screenshot accepted.
        var window = Parse("--replay REPLAY --window --screenshot DIR/end.png").Options!;
        Assert.False(window.Headless);
        Assert.Equal(_folder.Path("end.png"), window.ScreenshotPath);

        Assert.True(Parse("--replay REPLAY --headless").Options!.Headless);
        // Recording a replay again is allowed under another name; the refusals below cover the
        // replay's own file.
        Assert.Equal(_folder.Path("again.mrp"), Parse("--replay REPLAY --record DIR/again.mrp").Options!.RecordPath);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment of its message, not the whole text, since some
    /// messages also carry a path. With --window 800x600 it is the size that is refused, as a
    /// replay does accept the bare flag.
    /// </summary>
    [Theory]
    [InlineData("--verify", "--verify checks a replay and needs --replay FILE")]
    [InlineData("--replay DIR/none.mrp", "--replay: there is no file")]
    [InlineData("--replay DIR", "is a folder, not a file")]
    [InlineData("--record DIR/missing/new.mrp", "--record: the folder")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay REPLAY --seed 3", "cannot be combined with --seed")]
    [InlineData("--replay REPLAY --autoplay", "cannot be combined with --autoplay")]
    [InlineData("--replay REPLAY --data-dir DIR", "cannot be combined with --data-dir")]
    [InlineData("--replay REPLAY --frames 10", "cannot be combined with --frames")]
    [InlineData("--replay REPLAY --level 4", "cannot be combined with --level")]
    [InlineData("--replay REPLAY --window 800x600", "cannot be combined with --window WxH")]
    [InlineData("--replay REPLAY --window --headless", "cannot be combined with --headless")]
    [InlineData("--replay REPLAY --screenshot DIR/x.png", "a screenshot of a replay needs the window")]
    [InlineData("--replay REPLAY --record REPLAY", "give it another name than the replay's")]
    [InlineData("--replay REPLAY --record DIR/b.mrp --verify", "cannot be combined with --verify")]
    [InlineData("--headless --window", "cannot be combined with --headless")]
    public void AReplayOrRecordingThatCannotBe_IsRefused_WithAMessageNamingTheFault(string commandLine, string expected)
    {
        // A refusal comes back as text in Error, not as an exception.
        string? error = Parse(commandLine).Error;

        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
