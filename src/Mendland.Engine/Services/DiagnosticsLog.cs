using System.Globalization;

namespace Mendland.Engine.Services;

/// <summary>
/// The host's own diagnostics: a corrupt file kept aside, a failing task, a missing device.
/// Kept apart from the game's debug log, which carries only the game's own lines.
/// </summary>
/// <remarks>
/// Each report goes to standard error (prefixed "mendland: ") and is appended, with a UTC time
/// stamp, to <c>diagnostics.log</c> in the data folder; it is also kept in <see cref="Lines"/>.
/// Writing the file never throws: when it fails the log says so once on standard error and goes on.
/// Safe to report into from several threads: each report is written whole before the next.
/// </remarks>
public sealed class DiagnosticsLog
{
    /// <summary>The file name of the log inside the data folder.</summary>
    public const string FileName = "diagnostics.log";

    private readonly string? _filePath;
    private readonly TextWriter? _console;
    private readonly TimeProvider _time;
    private readonly KeptLines _lines;
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    // Reports may come from two threads at once (the game's session is made on a thread of its own
    // while the window opens, and the window and sound libraries write their lines from theirs):
    // one report is written whole, to the file and the console, before the next begins.
    private readonly Lock _lock = new();
    private long _reportCount;
    private bool _fileFailed;

    /// <summary>Creates a log writing to the given file and console, either of which may be null.</summary>
    /// <param name="filePath">The file to append to, or null for none.</param>
    /// <param name="console">Where each report is echoed (standard error in the game), or null.</param>
    /// <param name="time">The clock for the file's time stamps; the system clock when null.</param>
    public DiagnosticsLog(string? filePath, TextWriter? console, TimeProvider? time = null)
    {
        _filePath = filePath;
        _console = console;
        _time = time ?? TimeProvider.System;
        _lines = new KeptLines(filePath is null && console is null ? KeptLines.Capacity : KeptLines.RecentCapacity);
    }

    /// <summary>A log that only keeps its lines in memory (for tests).</summary>
    public static DiagnosticsLog InMemory() => new(null, null);

    /// <summary>A log on standard error and in <c>diagnostics.log</c> in the given data folder.</summary>
    public static DiagnosticsLog ForDataFolder(string folder, TimeProvider? time = null) =>
        new(Path.Combine(folder, FileName), Console.Error, time);

    /// <summary>
    /// The most recent reports, oldest first: several thousand for a log that writes nowhere else,
    /// a few for one with a file or a console (which hold them all). Read them from one thread while
    /// no other reports.
    /// </summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Reports made since the log was created, however many <see cref="Lines"/> still holds.</summary>
    public long ReportCount
    {
        get
        {
            lock (_lock)
            {
                return _reportCount;
            }
        }
    }

    /// <summary>Reports one diagnostic message.</summary>
    public void Report(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_lock)
        {
            _reportCount++;
            _lines.Add(message);
            _console?.WriteLine("mendland: " + message);
            AppendToFile(message);
        }
    }

    /// <summary>
    /// Writes a line to the file only: for the messages of the libraries beneath the game, kept for
    /// whoever looks into a problem but not worth a player's attention. It is not counted among
    /// <see cref="Lines"/>.
    /// </summary>
    public void Record(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_lock)
        {
            AppendToFile(message);
        }
    }

    /// <summary>
    /// Reports a message the first time it is asked to for the given key, and does nothing for
    /// that key afterwards (a task that keeps failing is reported once).
    /// </summary>
    /// <returns>True when the message was reported now.</returns>
    public bool ReportOnce(string key, string message)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(message);
        lock (_lock)
        {
            if (!_reportedKeys.Add(key))
            {
                return false;
            }

            Report(message);
            return true;
        }
    }

    /// <summary>Whether a report was already made for the key.</summary>
    public bool HasReported(string key)
    {
        lock (_lock)
        {
            return _reportedKeys.Contains(key);
        }
    }

    private void AppendToFile(string message)
    {
        if (_filePath is null || _fileFailed)
        {
            return;
        }

        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.AppendAllText(_filePath, stamp + " " + message + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reports still reach standard error and memory; say once that the file is lost.
            _fileFailed = true;
            _console?.WriteLine($"mendland: the diagnostics file '{_filePath}' cannot be written: {e.Message}");
        }
    }
}
