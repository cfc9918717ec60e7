using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;

namespace Mendland.Desktop;

/// <summary>
/// The executable. <c>mendland [options]</c> (see <see cref="LaunchOptionsParser.Usage"/>):
/// exit code 0 after a normal run or --help, 2 for a bad command line or a missing display,
/// 1 when the run itself failed.
/// </summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    private static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);

    /// <summary>Reads the command line and runs the game; the writers and the environment are passed in for tests.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        var parse = LaunchOptionsParser.Parse(args);
        if (parse.HelpRequested)
        {
            output.WriteLine(LaunchOptionsParser.Usage);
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

        return GameRun.Run(options, output, error);
    }
}
