namespace Mendland.Desktop.Launch;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error to show.</summary>
internal sealed record LaunchParse
{
    private LaunchParse(LaunchOptions? options, bool helpRequested, string? error)
    {
        Options = options;
        HelpRequested = helpRequested;
        Error = error;
    }

    public LaunchOptions? Options { get; }

    public bool HelpRequested { get; }

    /// <summary>A message for the user that names the flag or value at fault; null when the command line was good.</summary>
    public string? Error { get; }

    public static LaunchParse Run(LaunchOptions options) => new(options, false, null);

    public static LaunchParse Help() => new(null, true, null);

    public static LaunchParse Fail(string error) => new(null, false, error);
}
