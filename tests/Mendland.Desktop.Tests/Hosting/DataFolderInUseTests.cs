using Mendland.Desktop.Tests.Window;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>Copies of the real executable on one data folder: one plays, a second is turned away, a killed one leaves nothing stuck.</summary>
public sealed class DataFolderInUseTests : IDisposable
{
    private readonly TempFolder _folder = new("lock");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondCopyIsTurnedAwayWithTwo_AndACopyKilledMidRunLeavesTheFolderFree()
    {
        string data = _folder.Path("data");
        using var first = GameProcess.Start(_folder.FullName, ["--headless", "--autoplay", "--frames", "100000000", "--data-dir", data]);
        try
        {
            _ = first.StandardOutput.ReadToEndAsync();
            _ = first.StandardError.ReadToEndAsync();

            // The events file is written once the copy holds the folder and has booted.
            GameProcess.WaitForFile(first, Path.Combine(data, "events.ndjson"));

            var (code, error) = Run("--headless", "--frames", "10", "--data-dir", data);
            Assert.Equal(2, code);
            Assert.Contains("is in use by another copy of the game", error, StringComparison.Ordinal);

            // In a window the folder is taken while the window opens: the window is closed unseen.
            var (windowCode, windowError) = Run("--window", "540x960", "--frames", "10", "--data-dir", data);
            Assert.Equal(2, windowCode);
            Assert.Contains("is in use by another copy of the game", windowError, StringComparison.Ordinal);

            first.Kill();
            first.WaitForExit();
            var (after, afterError) = Run("--headless", "--frames", "10", "--data-dir", data);
            Assert.True(after == 0, $"exit {after}: {afterError}");
        }
        finally
        {
            GameProcess.KillIfRunning(first);
        }
    }

    private (int Code, string Error) Run(params string[] args)
    {
        using var game = GameProcess.Start(_folder.FullName, args);
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        Wait.ForExit(game, "the copy ends");
        _ = output.Result;
        return (game.ExitCode, error.Result);
    }
}
