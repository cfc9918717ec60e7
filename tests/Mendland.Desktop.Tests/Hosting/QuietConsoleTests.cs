using Mendland.Desktop.Tests.Window;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>The console stays quiet by default: the game's debug lines go to the log in the data folder, and to the console only with --verbose.</summary>
public sealed class QuietConsoleTests : IDisposable
{
    private readonly TempFolder _folder = new("quiet");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheGamesDebugLines_GoToTheLogFile_AndToTheConsoleOnlyWhenVerbose(bool verbose)
    {
        string data = _folder.Path(verbose ? "verbose" : "quiet");
        string[] args = verbose
            ? ["--headless", "--autoplay", "--frames", "1500", "--data-dir", data, "--verbose"]
            : ["--headless", "--autoplay", "--frames", "1500", "--data-dir", data];
        using var game = GameProcess.Start(_folder.FullName, args);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        Wait.ForExit(game, "the run ends");
        string said = await error;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {said}");

        // The bot hands pieces over in the first 25 s, and the camera says so.
        string[] logged = File.ReadAllLines(Path.Combine(data, "debug.log"));
        Assert.Contains("Change camera state to RepairingCamera", logged);
        string[] printed = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(verbose ? logged : [], printed);
        Assert.Equal("", said);
    }
}
