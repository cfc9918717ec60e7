/*
 * Runs the game three times in processes of their own, two on one seed and one on another, and
 * compares what they report. Start prepares a data folder, launches the process and begins to read
 * its output; Finish waits for the exit and gathers the statistics and the stored settings into a
 * Result. The runs share nothing but the parent folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;
using Mendland.Desktop.Tests.Window;

namespace Mendland.Desktop.Tests.Reliability;

/// <summary>
/// The same command in separate processes of the real executable gives the same run: the same
/// frames and state digest at every finished level, and the same stored settings at the end.
/// Separate processes, because two runs inside one process share what a process seeds afresh.
/// </summary>
public sealed class ReproducibleRunTests : IDisposable
{
    private readonly TempFolder _folder = new("repro");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TwoProcesses_OnOneSeed_FinishEveryLevelInTheSameFrames_WithTheSameDigests_AndSettings()
    {
        // All three are started before the first is waited for, so they run side by side, each in
        // its own data folder.
        var runs = new[] { Start("a", seed: 1), Start("b", seed: 1), Start("other", seed: 2) };
        var (a, b, other) = (runs[0].Finish(), runs[1].Finish(), runs[2].Finish());

        Assert.Equal(4, a.LevelDigests.Count);
        // The settings start the game at level 2, so index 0 is level 2 and the four levels
        // finished are 2 to 5, which leaves 6 as the stored level.
        for (var level = 0; level < a.LevelDigests.Count; level++)
        {
            Assert.True(a.LevelDigests[level] == b.LevelDigests[level] && a.LevelSeconds[level] == b.LevelSeconds[level],
                $"level {level + 2}: digest {a.LevelDigests[level]} after {a.LevelSeconds[level]} s and {b.LevelDigests[level]} after {b.LevelSeconds[level]} s");
        }

        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Digest, b.Digest);
        Assert.Equal(a.Settings, b.Settings);
        Assert.Contains("\"Level\": 6", a.Settings, StringComparison.Ordinal);

        // Another seed plays another game, and the digest tells.
        Assert.NotEqual(a.LevelDigests[0], other.LevelDigests[0]);
    }

    private Run Start(string name, int seed)
    {
        string data = _folder.Path(name);
        Directory.CreateDirectory(data);
        // Must be in place before the process starts, since it decides the level the run begins
        // with.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Level\":2,\"FTUE\":1}");
        var process = GameProcess.Start(_folder.FullName,
            ["--headless", "--autoplay", "--levels", "4", "--frames", "40000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--data-dir", data]);
        // Both streams are read from the start, because a process blocks once a pipe that nobody
        // reads is full.
        return new Run(process, data, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    private sealed record Run(Process Process, string Data, Task<string> Output, Task<string> Error)
    {
        public Result Finish()
        {
            using (Process)
            {
                // The 120 s are counted from this call, not from the start of the process.
                if (!Process.WaitForExit(TimeSpan.FromSeconds(120)))
                {
                    Process.Kill(entireProcessTree: true);
                    Assert.Fail("the run did not end within 120 s");
                }

                Assert.True(Process.ExitCode == 0, $"exit {Process.ExitCode}: {Error.Result}");
            }

            // The statistics are the last line of output that starts with a brace; other lines are
            // passed over, and a run without such a line fails here.
            string line = Output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
            using var stats = JsonDocument.Parse(line);
            var root = stats.RootElement;
            return new Result(
                root.GetProperty("frames").GetInt64(),
                [.. root.GetProperty("level_digests").EnumerateArray().Select(e => e.GetString()!)],
                [.. root.GetProperty("level_seconds").EnumerateArray().Select(e => e.GetDouble())],
                root.GetProperty("digest").GetString()!,
                File.ReadAllText(Path.Combine(Data, "settings.json")));
        }
    }

    /// <summary>
    /// The lists would be compared by reference in a record's equality, so the test compares the
    /// fields one by one.
    /// </summary>
    private sealed record Result(long Frames, List<string> LevelDigests, List<double> LevelSeconds, string Digest, string Settings);
}
