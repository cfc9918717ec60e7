/*
 * Checks the diagnostics log, the debug log, the limit on lines kept in memory and the haptics
 * counter. Both logs send a line to memory, to a console writer and to an optional file, and the
 * tests compare these outputs with each other. Console text has its line endings normalised first,
 * so the expected strings hold on any platform. The tests on kept lines derive their numbers from
 * the KeptLines constants and so follow a change of capacity.
 */
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

public sealed class LogsAndHapticsTests
{
    [Fact]
    public void A_report_keyed_once_is_made_the_first_time_only()
    {
        var log = DiagnosticsLog.InMemory();

        // The result says whether the report was made. The key decides, not the text, so a
        // different message under "task:7" is still dropped.
        Assert.True(log.ReportOnce("task:7", "The task failed."));
        Assert.False(log.ReportOnce("task:7", "The task failed again."));
        Assert.True(log.ReportOnce("task:8", "Another task failed."));
        log.Report("No gamepad is connected.");

        Assert.True(log.HasReported("task:7"));
        Assert.Equal(["The task failed.", "Another task failed.", "No gamepad is connected."], log.Lines);
    }

    [Fact]
    public void Diagnostics_go_to_the_console_and_to_a_time_stamped_file()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        var log = new DiagnosticsLog(folder.File(DiagnosticsLog.FileName), console, new ManualTime());

        log.Report("The events file is missing.");
        log.Report("A task failed.");

        // The file line has the time and no prefix, the console line has the "mendland: " prefix
        // and no time. Both stamps are equal because the manual clock is not moved.
        Assert.Equal(
            ["2031-04-05T06:07:08.009Z The events file is missing.", "2031-04-05T06:07:08.009Z A task failed."],
            File.ReadAllLines(folder.File(DiagnosticsLog.FileName)));
        Assert.Equal("mendland: The events file is missing.\nmendland: A task failed.\n", console.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_diagnostics_file_that_cannot_be_written_is_said_once_and_reports_go_on()
    {
        using var folder = new TempFolder();
        // A folder in the file's place makes each write to it fail.
        Directory.CreateDirectory(folder.File(DiagnosticsLog.FileName));
        var console = new StringWriter();
        var log = new DiagnosticsLog(folder.File(DiagnosticsLog.FileName), console);

        log.Report("one");
        log.Report("two");

        Assert.Equal(["one", "two"], log.Lines);
        string[] printed = console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        // Two reports and one notice about the file. As "two" is the last line, the notice was not
        // repeated after the second failure, and log.Lines shows that it is not kept among the
        // reports.
        Assert.Equal(3, printed.Length);
        Assert.Equal("mendland: two", printed[^1]);
    }

    [Fact]
    public void Debug_lines_go_to_the_console_to_memory_and_to_the_optional_file()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        // Debug lines are the same in all three places, without the time or prefix that
        // diagnostics add.
        var log = new DebugLog(console, folder.File(DebugLog.FileName));

        log.Log("ReturnPlayerControl");
        log.Log("Change camera state to RepairingCamera");

        string[] expected = ["ReturnPlayerControl", "Change camera state to RepairingCamera"];
        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected, File.ReadAllLines(folder.File(DebugLog.FileName)));
        Assert.Equal(expected, console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void The_data_folders_debug_log_is_put_aside_once_it_has_grown_past_its_limit_and_starts_afresh()
    {
        using var folder = new TempFolder();
        string path = folder.File(DebugLog.FileName);
        File.WriteAllText(path, "small\n");
        // A file below the limit is continued, so the earlier line stays in front.
        DebugLog.ForDataFolder(folder.Path, echo: false).Log("one");
        Assert.Equal(["small", "one"], File.ReadAllLines(path));

        // Each 'x' takes one byte and WriteAllText adds no byte order mark, so the file is exactly
        // one byte over the limit.
        File.WriteAllText(path, new string('x', (int)DebugLog.MaxFileBytes + 1));
        DebugLog.ForDataFolder(folder.Path, echo: false).Log("two");
        Assert.Equal(["two"], File.ReadAllLines(path));
        // The old content is moved whole: its length is unchanged and "two" is not in it.
        Assert.Equal(DebugLog.MaxFileBytes + 1, new FileInfo(folder.File(DebugLog.PreviousFileName)).Length);
    }

    [Fact]
    public void Kept_lines_drop_the_oldest_half_once_full()
    {
        var log = DebugLog.InMemory();
        for (int i = 0; i <= KeptLines.Capacity; i++)
        {
            log.Log(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal((KeptLines.Capacity / 2) + 1, log.Lines.Count);
        Assert.Equal((KeptLines.Capacity / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), log.Lines[0]);
        Assert.Equal(KeptLines.Capacity.ToString(System.Globalization.CultureInfo.InvariantCulture), log.Lines[^1]);
    }

    [Fact]
    public void Logs_that_write_elsewhere_keep_only_a_few_recent_lines_in_memory_and_count_every_report()
    {
        using var console = new StringWriter();
        // With no file path, the console alone receives the full output, and memory holds just the
        // recent lines.
        var diagnostics = new DiagnosticsLog(null, console);
        var debug = new DebugLog(console);
        for (int i = 0; i < 1000; i++)
        {
            diagnostics.Report("report " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            debug.Log("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // A range and not an exact number, because the count depends on how long ago old lines
        // were last dropped.
        Assert.InRange(diagnostics.Lines.Count, 1, KeptLines.RecentCapacity);
        Assert.InRange(debug.Lines.Count, 1, KeptLines.RecentCapacity);
        Assert.Equal("report 999", diagnostics.Lines[^1]);
        // The count goes on after lines have been dropped, so it cannot be taken from Lines.Count.
        Assert.Equal(1000, diagnostics.ReportCount);
        Assert.Equal(2000, console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Length);
    }

    [Fact]
    public void Reports_and_library_lines_from_several_threads_at_once_are_each_written_whole()
    {
        // The session is made on one thread while the window library writes its lines from another.
        using var folder = new TempFolder();
        // StringWriter is not thread-safe, so whole lines here depend on the log letting one
        // thread write at a time.
        var console = new StringWriter();
        var log = new DiagnosticsLog(folder.File(DiagnosticsLog.FileName), console);
        const int threads = 4;
        const int each = 300;
        // Holds the threads until all of them have started, so that their writes really overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                string n = FormattableString.Invariant($"{t}-{i}");
                log.Report("report " + n);
                log.Record("library " + n);
                // i % 10 gives ten keys shared by all threads, so of the 1200 calls only ten may
                // report, whichever thread gets there first.
                log.ReportOnce("key " + (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), "once " + n);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Every thread must have ended before the counts and the file are read.
        workers.ForEach(w => w.Join());

        // 4 × 300 reports and the 10 keyed ones make 1210. Lines from Record are not counted, and
        // by the next check they do not reach the console either.
        Assert.Equal((threads * each) + 10, log.ReportCount);
        Assert.Equal((threads * each) + 10, console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Length);
        var lines = File.ReadAllLines(folder.File(DiagnosticsLog.FileName));
        // The file does take the recorded lines: 1200 reports, 1200 library lines and 10 keyed
        // ones make 2410.
        Assert.Equal((threads * each * 2) + 10, lines.Length);
        // The pattern is anchored at both ends, so two lines run together or a line cut short
        // would fail. It allows one digit for the thread number, which holds for up to ten
        // threads.
        Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z (report|library|once) \d-\d+$", line));
        Assert.Equal(10, lines.Count(line => line.Contains(" once ", StringComparison.Ordinal)));
        Assert.Equal(threads * each, lines.Count(line => line.Contains(" library ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_light_tap_is_counted_and_announced()
    {
        var haptics = new Haptics();
        int announced = 0;
        // The event is raised during LightTap itself, once for each tap, so no tick is needed
        // before the count is read.
        haptics.Tapped += () => announced++;

        haptics.LightTap();
        haptics.LightTap();

        Assert.Equal(2, haptics.TapCount);
        Assert.Equal(2, announced);
    }
}
