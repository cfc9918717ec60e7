using System.Reflection;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Recording;
using Mendland.Engine.Services;

namespace Mendland.Desktop;

/// <summary>
/// The executable. <c>mendland [options]</c> (see <see cref="LaunchOptionsParser.Usage"/>):
/// exit code 0 after a normal run, --help or --version, 2 for a bad command line, a missing display,
/// no data folder to use, a data folder in use by another copy or a replay file that cannot be
/// played, 1 when the run itself failed or a verified replay differs from its recording.
/// </summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>The version of this build, the one given in the build's shared properties.</summary>
    public static string Version { get; } = ReadVersion();

    // The console's writers are set up when first written to, after the window's first picture.
    private static int Main(string[] args) =>
        Run(args, new DeferredWriter(() => Console.Out), new DeferredWriter(() => Console.Error), Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads the command line and runs the game; the writers, the environment and the account's
    /// home (null: the account database's) are passed in for tests.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?> environment, Func<string?>? accountHome = null)
    {
        var parse = LaunchOptionsParser.Parse(args);
        if (parse.HelpRequested)
        {
            output.WriteLine(LaunchOptionsParser.Usage);
            return ExitOk;
        }

        if (parse.VersionRequested)
        {
            output.WriteLine("mendland " + Version);
            return ExitOk;
        }

        if (parse.Error is { } message)
        {
            error.WriteLine($"mendland: {message}");
            return ExitUsage;
        }

        var options = parse.Options!;
        if (!options.Headless && !DisplayCheck.HasDisplay(environment))
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitUsage;
        }

        // A replay plays in a fresh folder of its own and never needs the player's.
        if (options.ReplayPath is not null)
        {
            return ReplayRun.Run(options, output, error);
        }

        string folder;
        try
        {
            folder = accountHome is null
                ? DataFolder.Resolve(options.DataDir, environment, OperatingSystem.IsLinux())
                : DataFolder.Resolve(options.DataDir, environment, OperatingSystem.IsLinux(), accountHome);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"mendland: {e.Message}");
            return ExitUsage;
        }

        return GameRun.Run(options with { DataDir = folder }, output, error);
    }

    private static string ReadVersion()
    {
        string version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

        // The build may add "+<source revision>"; the version itself is what comes before it.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
