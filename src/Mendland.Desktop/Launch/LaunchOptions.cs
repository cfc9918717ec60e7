namespace Mendland.Desktop.Launch;

/// <summary>What the command line asked for. Every value has been checked by <see cref="LaunchOptionsParser"/>.</summary>
internal sealed record LaunchOptions
{
    /// <summary>Folder for the stored settings, the events file and the diagnostics log; null means the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>No window: fixed simulated frames of <see cref="HeadlessFrameSeconds"/>, run as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game asks to quit (or the window is closed).</summary>
    public int? Frames { get; init; }

    /// <summary>A bot steers the character.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the bot buys the cheapest upgrade it can pay on each start menu.</summary>
    public bool AutoplayUpgrades { get; init; }

    /// <summary>With <see cref="Autoplay"/>: stop after this many finished levels.</summary>
    public int? Levels { get; init; }

    /// <summary>Seed of the game's random numbers; null means <see cref="DefaultSeed"/>, so two runs with the same flags are the same run.</summary>
    public int? Seed { get; init; }

    /// <summary>Window mode: the PNG file written from the last drawn picture before exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Window mode: a PNG file written from the picture of one chosen frame, while the run goes on.</summary>
    public FrameScreenshot? ScreenshotAt { get; init; }

    /// <summary>Window mode: the window's size in window units (width, height); null opens it where and as large as it was left (portrait, fitting the screen, on the first start).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Play from this level (counted from 1); it is not stored until a level is finished. Null plays the stored level.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Print one JSON line of run figures at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Write the run's frames and input to this replay file (full path).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this replay file (full path) instead of a new run.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With <see cref="ReplayPath"/>: end with status 1 at the first digest that differs from the recording.</summary>
    public bool Verify { get; init; }

    /// <summary>The game's debug lines and the graphics and sound libraries' messages also go to the console (they always go to the logs in the data folder).</summary>
    public bool Verbose { get; init; }

    /// <summary>The seed used when none is given.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The smallest window side <c>--window</c> accepts.</summary>
    public const int MinWindowSide = 160;

    /// <summary>The largest window side <c>--window</c> accepts.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>The simulated frame time of headless runs, in seconds.</summary>
    public const double HeadlessFrameSeconds = 1.0 / 60.0;
}

/// <summary>A picture to save during a window run: the one drawn in frame <paramref name="Frame"/> (counted from 1), written to <paramref name="Path"/>.</summary>
internal sealed record FrameScreenshot(int Frame, string Path);
