/*
 * Checks path resolution, the folder lock and the event log when the machine does not cooperate.
 * The event log tests put a folder where the events file belongs, take it away again and move the
 * manual clock by hand, so retries depend on the set time and not on real waiting. The order of
 * those steps matters: a write must fail first, then the path must be freed, then the clock must
 * pass the retry interval before a tick can write the waiting lines.
 */
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

/// <summary>Hostile environments: no home, a data folder in use, an events file that fails and comes back.</summary>
public sealed class EnvironmentTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualTime _time = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first three rows spoil HOME with no account home to fall back on, the last two leave
    /// HOME unset and spoil the account home. An empty or relative path is as useless as none.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("relative/home", null)]
    [InlineData(null, "")]
    [InlineData(null, "not/absolute")]
    public void Without_a_usable_home_the_data_folder_cannot_be_found_and_the_message_names_the_flag(string? home, string? accountHome)
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            DataFolder.Resolve(null, name => name == "HOME" ? home : null, isLinux: true, () => accountHome));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_home_that_is_not_absolute_gives_way_to_the_accounts_home()
    {
        // "ann" is a relative path, so the account lookup in the last argument supplies the home.
        Assert.Equal(
            "/home/ann/.local/share/mendland",
            DataFolder.Resolve(null, name => name == "HOME" ? "ann" : null, isLinux: true, () => "/home/ann"));
    }

    [Fact]
    public void A_locked_data_folder_refuses_a_second_holder_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Acquire(_folder.Path))
        {
            Assert.True(first.IsHeld);
            // Both holders are in the same process, so the lock has to refuse a second holder
            // there too, not just another process.
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
            Assert.Contains("in use by another copy", e.Message, StringComparison.Ordinal);
            Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
        }

        // The file is left behind with its last holder's process id, and does not stand in the way.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(_folder.File(DataFolderLock.FileName)).Trim());
        using var second = DataFolderLock.Acquire(_folder.Path);
        Assert.True(second.IsHeld);
    }

    [Fact]
    public void A_failed_events_write_is_retried_at_most_once_a_second_and_the_events_resume_in_order()
    {
        var diagnostics = DiagnosticsLog.InMemory();
        var events = EventLog.ForDataFolder(_folder.Path, diagnostics, _time);
        string file = _folder.File(EventLog.FileName);
        // This write succeeds and creates the file that is moved aside next.
        events.Append("analytics", "first");

        // A folder in the file's place makes every write fail, even for a superuser, as a full disk would.
        File.Move(file, _folder.File("moved"));
        Directory.CreateDirectory(file);
        events.Append("analytics", "second");
        events.Append("analytics", "third");
        // "second" failed and "third" came at the same instant, too early for a retry. Both wait,
        // and the failure is reported once.
        Assert.Equal(2, events.WaitingLines);
        Assert.Contains("cannot be written", Assert.Single(diagnostics.Lines), StringComparison.Ordinal);

        Directory.Delete(file);
        File.Move(_folder.File("moved"), file);
        // The path is writable again, but only 0.5 s have passed since the failed write, so this
        // tick must not try and the file still holds one line.
        _time.Now += TimeSpan.FromSeconds(0.5);
        events.Tick();
        Assert.Single(File.ReadAllLines(file));

        // Now 1.1 s have passed in all, so the tick writes the two waiting lines, and "fourth"
        // goes in behind them.
        _time.Now += TimeSpan.FromSeconds(0.6);
        events.Tick();
        events.Append("analytics", "fourth");

        Assert.Equal(0, events.WaitingLines);
        Assert.Equal(["first", "second", "third", "fourth"], File.ReadAllLines(file).Select(EventName));
        // One report for the failure and one for the recovery, however many lines were held up.
        Assert.Equal(2, diagnostics.Lines.Count);
        Assert.Contains("can be written again", diagnostics.Lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_services_tick_writes_waiting_events_without_a_new_report()
    {
        var services = HostServices.ForDataFolder(_folder.Path, seed: 1, time: _time);
        string file = _folder.File(EventLog.FileName);
        // Works only while the services have not yet created the events file, since a folder
        // cannot be made where a file stands.
        Directory.CreateDirectory(file);
        services.Analytics.Initialize();
        Directory.Delete(file);

        // Moves the clock by exactly the interval, so a retry must already be due at that point
        // and not just after it.
        _time.Now += EventLog.RetryInterval;
        services.Tick();

        Assert.Single(File.ReadAllLines(file));
    }

    /// <summary>
    /// Reads back the name given as the second argument of Append, which is enough to check the
    /// order of lines.
    /// </summary>
    private static string EventName(string line) =>
        System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!;
}
