using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mendland.Desktop.Hosting;

/// <summary>The figures of one run, printed as one JSON line at exit when --stats is given.</summary>
internal sealed record RunStats
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>"headless" or "window".</summary>
    public required string Mode { get; init; }

    /// <summary>Frames run (in window mode: frames drawn, also while paused).</summary>
    public required long Frames { get; init; }

    /// <summary>Seconds of game time simulated.</summary>
    public required double GameSeconds { get; init; }

    /// <summary>Seconds of wall-clock time the run took.</summary>
    public required double WallSeconds { get; init; }

    /// <summary>Frames per wall-clock second.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Math.Round(Frames / WallSeconds, 1) : 0;

    /// <summary>The seed of the game's random numbers.</summary>
    public int? Seed { get; init; }

    /// <summary>Levels finished during the run.</summary>
    public int? LevelsFinished { get; init; }

    /// <summary>Reports made to the diagnostics log during the run (failing tasks, missing devices, kept-aside files).</summary>
    public int? Diagnostics { get; init; }

    /// <summary>The file the screenshot was written to.</summary>
    public string? Screenshot { get; init; }

    public string ToJsonLine() => JsonSerializer.Serialize(this, s_json);
}
