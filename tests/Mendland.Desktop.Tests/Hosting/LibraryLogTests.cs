/*
 * Writes lines through the static LibraryLog and reads them back from a diagnostics file in a
 * temporary folder. The order of calls matters: Install opens the log for lines, Attach writes out
 * those that waited and sends later ones straight on, and Uninstall ends it. As that state is
 * shared by the whole process, each test uninstalls in a finally block.
 */
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Tests.Window;
using Mendland.Engine.Services;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>The window and sound libraries' lines reach the run's diagnostics file, those written before it exists too.</summary>
[Collection(GameInProcess.Name)]
public sealed class LibraryLogTests
{
    [Fact]
    public void Lines_from_before_the_log_is_attached_go_into_it_in_order_and_none_after_the_run()
    {
        using var folder = new TempFolder("library-log");
        var log = new DiagnosticsLog(folder.Path(DiagnosticsLog.FileName), console: null);
        LibraryLog.Install(null, verbose: false);
        try
        {
            LibraryLog.Write("graphics/sound library INFO: first");
            LibraryLog.Write("graphics/sound library WARNING: second");
            // Creating the DiagnosticsLog makes no file, and the two lines are still waiting in
            // memory.
            Assert.False(File.Exists(folder.Path(DiagnosticsLog.FileName)));

            LibraryLog.Attach(log);
            LibraryLog.Write("graphics/sound library INFO: third");
            LibraryLog.Uninstall();
            LibraryLog.Write("graphics/sound library INFO: after the run");

            var lines = File.ReadAllLines(folder.Path(DiagnosticsLog.FileName));
            // Each stored line has a prefix that ends at its first space; it is cut off here so
            // that the texts can be compared.
            Assert.Equal(
                ["graphics/sound library INFO: first", "graphics/sound library WARNING: second", "graphics/sound library INFO: third"],
                lines.Select(line => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
            // A library's line is no report, not even one marked WARNING.
            Assert.Equal(0, log.ReportCount);
        }
        finally
        {
            LibraryLog.Uninstall();
        }
    }

    [Fact]
    public void A_log_that_never_comes_keeps_a_bounded_number_of_lines_waiting()
    {
        using var folder = new TempFolder("library-log-bounded");
        LibraryLog.Install(null, verbose: false);
        try
        {
            for (int i = 0; i < LibraryLog.MaxWaitingLines + 50; i++)
            {
                LibraryLog.Write("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            LibraryLog.Attach(new DiagnosticsLog(folder.Path(DiagnosticsLog.FileName), console: null));
            var lines = File.ReadAllLines(folder.Path(DiagnosticsLog.FileName));
            Assert.Equal(LibraryLog.MaxWaitingLines, lines.Length);
            // The lines that waited longest are kept: once the limit is reached, the 50 later ones
            // are dropped.
            Assert.EndsWith(" line 0", lines[0], StringComparison.Ordinal);
        }
        finally
        {
            LibraryLog.Uninstall();
        }
    }
}
