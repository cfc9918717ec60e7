namespace Mendland.Desktop.Launch;

/// <summary>The outcome of reading the command line: options to run with, a request for help or the version, or an error to show.</summary>
internal sealed record LaunchParse
{
    private LaunchParse(LaunchOptions? options, bool helpRequested, string? error, bool versionRequested = false)
    {
        Options = options;
        HelpRequested = helpRequested;
        VersionRequested = versionRequested;
        Error = error;
    }

    public LaunchOptions? Options { get; }

    public bool HelpRequested { get; }

    public bool VersionRequested { get; }

    /// <summary>A message for the user that names the flag or value at fault; null when the command line was good.</summary>
    public string? Error { get; }

    public static LaunchParse Run(LaunchOptions options) => new(options, false, null);

    public static LaunchParse Help() => new(null, true, null);

    public static LaunchParse Version() => new(null, false, null, versionRequested: true);

    public static LaunchParse Fail(string error) => new(null, false, error);
}
