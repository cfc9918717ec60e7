using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Mendland.CommitLoop;

/// <summary>What a series of kills found.</summary>
/// <param name="Kills">Processes killed.</param>
/// <param name="Before">Kills after which the file held the state before the group being written.</param>
/// <param name="After">Kills after which it held the group being written (or the last one, between groups).</param>
/// <param name="Faults">What was wrong, one line per fault; empty when every file was whole.</param>
public sealed record KillReport(int Kills, int Before, int After, IReadOnlyList<string> Faults)
{
    public string Summary =>
        $"{Kills} kills: {Before} left the state before the group, {After} the state after it, {Faults.Count} torn or unreadable";
}

/// <summary>
/// Starts the writer, kills it, and checks after every kill that the settings file reads whole and
/// holds the values of the group that was stored last or of the group that was being stored,
/// never a mix. The next writer then starts from what the file holds, as the game would.
/// </summary>
public static class KillLoop
{
    private static readonly string s_writer = typeof(KillLoop).Assembly.Location;

    internal static int Command(int kills, string[] rest)
    {
        int lanes = 4;
        int seed = 1;
        bool strace = false;
        for (int i = 0; i < rest.Length; i++)
        {
            switch (rest[i])
            {
                case "--lanes" when i + 1 < rest.Length:
                    lanes = int.Parse(rest[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed" when i + 1 < rest.Length:
                    seed = int.Parse(rest[++i], CultureInfo.InvariantCulture);
                    break;
                case "--strace":
                    strace = true;
                    break;
                default:
                    throw new FormatException(rest[i]);
            }
        }

        string root = Path.Combine(Path.GetTempPath(), "mendland-kills-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            var report = RandomKills(root, kills, lanes, seed);
            Console.WriteLine($"random moments: {report.Summary} ({clock.Elapsed.TotalSeconds:F1} s, {lanes} at once)");
            bool whole = report.Faults.Count == 0;
            if (strace)
            {
                if (FindOnPath("strace") is null)
                {
                    Console.WriteLine("exact kills: strace is not installed, skipped");
                }
                else
                {
                    clock.Restart();
                    var exact = ExactKills(Path.Combine(root, "exact"), groups: 8);
                    Console.WriteLine($"at every rename and fsync: {exact.Summary} ({clock.Elapsed.TotalSeconds:F1} s)");
                    whole &= exact.Faults.Count == 0;
                    report = report with { Faults = [.. report.Faults, .. exact.Faults] };
                }
            }

            foreach (string fault in report.Faults.Take(20))
            {
                Console.WriteLine("  " + fault);
            }

            return whole ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Kills the writer <paramref name="kills"/> times at random moments of its loop (0 to 25 ms
    /// after it is ready), <paramref name="lanes"/> writers at once, each on a folder of its own.
    /// </summary>
    public static KillReport RandomKills(string root, int kills, int lanes, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kills, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        var reports = new KillReport[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            string folder = Path.Combine(root, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var random = new Random(seed * 1000 + lane);
            int mine = (kills / lanes) + (lane < kills % lanes ? 1 : 0);
            var tally = new Tally();
            for (int i = 0; i < mine; i++)
            {
                var run = RunOnce(folder, ["write", folder], random.NextDouble() * 25.0);
                tally.Add($"lane {lane}, kill {i + 1}", Check(folder, run));
            }

            reports[lane] = tally.Report();
        });

        return new KillReport(
            reports.Sum(r => r.Kills),
            reports.Sum(r => r.Before),
            reports.Sum(r => r.After),
            [.. reports.SelectMany(r => r.Faults)]);
    }

    /// <summary>
    /// Kills the workshop's shopper (see <see cref="Shop"/>) <paramref name="kills"/> times at random
    /// moments (0 to 25 ms after it finished its first step), <paramref name="lanes"/> at once on
    /// folders of their own, and checks after every kill that the file reads whole and its purchases
    /// add up. The time counts from the first finished step, not from the start: the first step
    /// compiles the shop's code, and on a busy machine it took longer than 25 ms, so that every
    /// shopper died before it had earned or bought anything.
    /// </summary>
    /// <returns>The kills made, how many of them left a file that owned something, and the faults found.</returns>
    public static (int Kills, int Owning, IReadOnlyList<string> Faults) RandomShopKills(string root, int kills, int lanes, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kills, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        var faults = new List<string>[lanes];
        var owning = new int[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            string folder = Path.Combine(root, "shop" + lane.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var random = new Random(seed * 1000 + lane);
            int mine = (kills / lanes) + (lane < kills % lanes ? 1 : 0);
            faults[lane] = [];
            for (int i = 0; i < mine; i++)
            {
                var run = RunOnce(folder, ["shop", folder], random.NextDouble() * 25.0, afterFirstStep: true);
                var (fault, spent) = run.Unreadable.Length > 0 ? ("the shopper found the file " + run.Unreadable, 0)
                    : run.Ready is null ? ($"the shopper never started (exit {run.ExitCode})", 0)
                    : Shop.Check(folder);
                if (fault is not null)
                {
                    faults[lane].Add($"lane {lane}, kill {i + 1}: {fault}");
                }
                else if (spent > 0)
                {
                    owning[lane]++;
                }
            }
        });

        return (kills, owning.Sum(), [.. faults.SelectMany(f => f)]);
    }

    /// <summary>
    /// Under strace, kills the writer at the entry of its first, second, third... rename, then of
    /// its first, second, third... fsync, until a run of <paramref name="groups"/> groups ends
    /// without reaching the count.
    /// </summary>
    public static KillReport ExactKills(string folder, int groups)
    {
        Directory.CreateDirectory(folder);
        string strace = FindOnPath("strace") ?? throw new InvalidOperationException("strace is not installed");
        var tally = new Tally();
        foreach (string calls in new[] { "rename,renameat,renameat2", "fsync,fdatasync" })
        {
            for (int nth = 1; nth <= 1000; nth++)
            {
                string[] args =
                [
                    "-f", "-qq", "-o", "/dev/null", "-e", "trace=" + calls,
                    "-e", $"inject={calls}:signal=KILL:when={nth}",
                    DotnetHost, s_writer, "write", folder, groups.ToString(CultureInfo.InvariantCulture),
                ];
                var run = RunOnce(folder, args, killAfterMs: null, program: strace);
                if (run.ExitCode == 0)
                {
                    // The run ended before its nth call: every call of this kind has been hit.
                    break;
                }

                tally.Add($"killed at {calls.Split(',')[0]} #{nth}", Check(folder, run));
            }
        }

        return tally.Report();
    }

    /// <summary>Counts the outcomes of a series of kills.</summary>
    private sealed class Tally
    {
        private readonly List<string> _faults = [];
        private int _kills;
        private int _before;
        private int _after;

        public void Add(string where, (bool Before, string? Fault) outcome)
        {
            _kills++;
            if (outcome.Fault is { } fault)
            {
                _faults.Add($"{where}: {fault}");
            }
            else if (outcome.Before)
            {
                _before++;
            }
            else
            {
                _after++;
            }
        }

        public KillReport Report() => new(_kills, _before, _after, _faults);
    }

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>What one writer said before it ended.</summary>
    private sealed record Run(int? Ready, int? Begun, int? Done, string Unreadable, int ExitCode);

    private static Run RunOnce(string folder, string[] args, double? killAfterMs, string? program = null, bool afterFirstStep = false)
    {
        var start = new ProcessStartInfo(program ?? DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (program is null)
        {
            start.ArgumentList.Add(s_writer);
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        int? ready = null, begun = null, done = null;
        string unreadable = "";
        // Set when the kill's time starts counting: at "ready", or at the first "done" with afterFirstStep.
        using var startSignal = new ManualResetEventSlim();
        var gate = new object();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            lock (gate)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready = Number(line);
                    if (!afterFirstStep)
                    {
                        startSignal.Set();
                    }
                }
                else if (line.StartsWith("begin ", StringComparison.Ordinal))
                {
                    begun = Number(line);
                }
                else if (line.StartsWith("done ", StringComparison.Ordinal))
                {
                    done = Number(line);
                    if (afterFirstStep)
                    {
                        startSignal.Set();
                    }
                }
                else if (line.StartsWith("unreadable", StringComparison.Ordinal))
                {
                    unreadable = line;
                    startSignal.Set();
                }
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (killAfterMs is { } ms)
        {
            if (!startSignal.Wait(TimeSpan.FromSeconds(60)))
            {
                process.Kill();
                process.WaitForExit();
                return new Run(null, null, null, "the writer did not start within 60 s", -1);
            }

            Thread.Sleep(TimeSpan.FromMilliseconds(ms));
            process.Kill();
        }

        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill();
        }

        process.WaitForExit();
        lock (gate)
        {
            return new Run(ready, begun, done, unreadable, process.ExitCode);
        }
    }

    private static int Number(string line) => int.Parse(line.AsSpan(line.IndexOf(' ', StringComparison.Ordinal) + 1), CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the file as a strict checker would and says whether it holds the state before the
    /// group being written (true), after it (false), or what is wrong.
    /// </summary>
    private static (bool Before, string? Fault) Check(string folder, Run run)
    {
        if (run.Unreadable.Length > 0)
        {
            return (false, "the writer found the file " + run.Unreadable);
        }

        if (run.Ready is not { } ready)
        {
            return (false, $"the writer never started (exit {run.ExitCode})");
        }

        string path = Path.Combine(folder, "settings.json");
        int? stored = null;
        if (File.Exists(path))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path));
                var values = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    values.Add(property.Name, property.Value.GetInt32());
                }

                int serial = values.GetValueOrDefault("Serial");
                var expected = Writer.Group(serial).ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal);
                if (values.Count != expected.Count || values.Any(v => expected.GetValueOrDefault(v.Key, int.MinValue) != v.Value))
                {
                    return (false, "the file holds a mix of groups: " + File.ReadAllText(path).ReplaceLineEndings(" "));
                }

                stored = serial;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
            {
                return (false, $"the file does not read whole ({e.Message})");
            }
        }

        int last = run.Done ?? ready;
        int current = stored ?? 0;
        if (run.Begun is { } begun && begun == last + 1)
        {
            return current == last ? (true, null)
                : current == begun ? (false, null)
                : (false, $"the file holds group {current}, neither {last} nor {begun}");
        }

        return current == last ? (false, null) : (false, $"the file holds group {current} instead of {last}");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
