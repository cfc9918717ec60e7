/*
 * Starts the built game in its own process on a folder whose write permission has been taken away,
 * then judges it by exit code, output streams and the files left behind. The settings file has to
 * be written before the permissions change, and Dispose has to give them back before it can delete
 * the folder.
 */
using System.Diagnostics;
using Mendland.Desktop.Tests.Window;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>
/// The real executable on a data folder it cannot write: it plays from the stored settings, says
/// so in one message, and leaves the folder as it was. A superuser writes anywhere, so then the
/// game is run as the unprivileged "nobody" account.
/// </summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    /// <summary>
    /// Compared as text after the run, so even the same settings saved in another layout would fail
    /// the test.
    /// </summary>
    private const string Stored = "{ \"Money\": 40, \"Level\": 2, \"FTUE\": 1, \"Vibrate\": 1, \"Sound\": 0 }";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mendland-readonly-" + Guid.NewGuid().ToString("N"));

    public ReadOnlyDataFolderTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        string data = Path.Combine(_folder, "data");
        // Files cannot be deleted from a folder without write permission, so the owner gets it
        // back first. The data folder is missing when the test was skipped before creating it.
        if (!OperatingSystem.IsWindows() && Directory.Exists(data))
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(_folder, recursive: true);
    }


    [SkippableFact]
    public void AReadOnlyDataFolder_PlaysFromMemory_WithOneMessage_AndIsLeftAsItWas()
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new SkipException("the folder is made read-only with Unix permissions");
        }

        bool superuser = Environment.UserName == "root";
        Skip.If(superuser && !File.Exists("/usr/bin/setpriv"), "a superuser writes anywhere, and setpriv is not there to run the game as another account");
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Stored);
        // Read and execute for everyone, write for no one. The rights for others matter when the
        // game runs under another account, which must still be able to list the folder and read
        // the settings.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var start = new ProcessStartInfo(superuser ? "/usr/bin/setpriv" : Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        // For a superuser the command becomes setpriv, its options, dotnet and then the game's
        // arguments; otherwise dotnet is started directly. The order of the two loops therefore
        // matters.
        if (superuser)
        {
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Dotnet })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "mendland.dll"), "--headless", "--autoplay", "--levels", "1", "--stats", "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = _folder;
        using var game = Process.Start(start)!;
        // Both streams are read while the game runs, because a child process blocks once a
        // redirected pipe is full and would then never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        Wait.ForExit(game, "the run ends");

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
        // Single fails on no message as well as on a second one.
        string said = Assert.Single(error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("mendland: ", StringComparison.Ordinal));
        Assert.Contains($"The data folder '{data}' cannot be written", said, StringComparison.Ordinal);
        Assert.Contains("\"levels_finished\":1", output.Result, StringComparison.Ordinal);
        Assert.Equal(["settings.json"], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Equal(Stored, File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// The dotnet command line sets this variable to its own path; without it, dotnet is looked up
    /// on the PATH.
    /// </summary>
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
}
