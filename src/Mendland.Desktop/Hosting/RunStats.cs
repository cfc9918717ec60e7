using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mendland.Desktop.Hosting;

/// <summary>The figures of one run, printed as one JSON line at exit when --stats is given.</summary>
internal sealed record RunStats
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>"headless" or "window".</summary>
    public required string Mode { get; init; }

    /// <summary>Frames run (in window mode: frames drawn, also while paused).</summary>
    public required long Frames { get; init; }

    /// <summary>Seconds of game time simulated.</summary>
    public required double SimSeconds { get; init; }

    /// <summary>Seconds of wall-clock time the run took.</summary>
    public required double WallSeconds { get; init; }

    /// <summary>Frames per wall-clock second.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? Math.Round(Frames / WallSeconds, 1) : 0;

    /// <summary>The seed of the game's random numbers.</summary>
    public int? Seed { get; init; }

    /// <summary>Levels finished during the run (Next pressed on their finish panel).</summary>
    public required int LevelsFinished { get; init; }

    /// <summary>Strikes that landed on breakable props.</summary>
    public required int Strikes { get; init; }

    /// <summary>Pieces picked up into the bag.</summary>
    public required int Pickups { get; init; }

    /// <summary>Hand-overs to repairable objects.</summary>
    public required int Handovers { get; init; }

    /// <summary>Repairs completed and counted by the level flow.</summary>
    public required int Repairs { get; init; }

    /// <summary>Money bags collected.</summary>
    public required int MoneyBags { get; init; }

    /// <summary>Seconds of game time each finished level took until its finish was asked for.</summary>
    public IReadOnlyList<double>? LevelSeconds { get; init; }

    /// <summary>The state digest (16 hex digits) at the end of the frame in which each finished level was finished.</summary>
    public IReadOnlyList<string>? LevelDigests { get; init; }

    /// <summary>The game's managed heap in bytes (after a full collection, less the run's own frame figures) after the reload into <see cref="HeapReferenceLevel"/>.</summary>
    public long? HeapReferenceBytes { get; init; }

    /// <summary>The level whose reload gave the reference heap figure: 20, where difficulty stops growing, once the run got there, or else the run's first reload.</summary>
    public int? HeapReferenceLevel { get; init; }

    /// <summary>The game's managed heap in bytes (as <see cref="HeapReferenceBytes"/>) after the run's last reload.</summary>
    public long? HeapLastReloadBytes { get; init; }

    /// <summary>True when the bot stalled and ended the run (absent otherwise).</summary>
    public bool? Stalled { get; init; }

    /// <summary>The state digest (16 hex digits) at the end of the run.</summary>
    public string? Digest { get; init; }

    /// <summary>Reports made to the diagnostics log during the run (failing tasks, missing devices, kept-aside files).</summary>
    public int? Diagnostics { get; init; }

    /// <summary>Median milliseconds of the engine's work in a frame (input, physics, frame calls, tasks), frames with a scene load left out.</summary>
    public double? FrameMsMedian { get; init; }

    /// <summary>The 99th percentile of the same.</summary>
    public double? FrameMsP99 { get; init; }

    /// <summary>
    /// Frames among those in which the runtime compiled code on the main thread (code the run met
    /// for the first time, or not yet optimised): they are the run's compiler hitches, not its work.
    /// </summary>
    public int? CompilingFrames { get; init; }

    /// <summary>The 99th percentile of the engine frame over the frames that compiled nothing.</summary>
    public double? FrameMsP99WithoutCompiling { get; init; }

    /// <summary>Median bytes the main thread allocated in an engine frame, frames with a scene load left out.</summary>
    public long? AllocBytesPerFrameMedian { get; init; }

    /// <summary>Bytes the main thread allocated in all engine frames of the run, scene loads included.</summary>
    public long? AllocBytesTotal { get; init; }

    /// <summary>Scene loads run at the end of a frame.</summary>
    public int? Reloads { get; init; }

    /// <summary>Median milliseconds of such a scene load (clearing the old scene, building and starting the new one).</summary>
    public double? ReloadMsMedian { get; init; }

    /// <summary>Window: median milliseconds to draw a picture, until the graphics driver has finished it.</summary>
    public double? DrawMsMedian { get; init; }

    /// <summary>Window: the 99th percentile of the same.</summary>
    public double? DrawMsP99 { get; init; }

    /// <summary>Window: pictures per second, from the median time between two pictures.</summary>
    public double? FpsMedian { get; init; }

    /// <summary>Window: milliseconds from the process start to the end of the first picture.</summary>
    public double? FirstFrameMs { get; init; }

    /// <summary>Window: how many times the font was rasterised in the run (once per size class at most).</summary>
    public int? FontRasterisations { get; init; }

    /// <summary>Window: triangles of the meshes in the last picture.</summary>
    public int? Triangles { get; init; }

    /// <summary>The file the screenshot was written to.</summary>
    public string? Screenshot { get; init; }

    public string ToJsonLine() => JsonSerializer.Serialize(this, s_json);
}
