namespace Mendland.Engine.Services;

/// <summary>
/// The game's own debug log. It carries the game's lines only; the host's diagnostics go to
/// <see cref="DiagnosticsLog"/>.
/// </summary>
/// <remarks>
/// Each line is kept in <see cref="Lines"/>, written to the console when one is given (standard
/// output with <c>--verbose</c>) and, when a file is given, appended to it (<c>debug.log</c> in the
/// data folder). Writing the file never throws: a
/// failure is reported once in the diagnostics log and the lines go on to the other outputs.
/// </remarks>
public sealed class DebugLog
{
    /// <summary>The file name of the log inside the data folder.</summary>
    public const string FileName = "debug.log";

    private readonly TextWriter? _console;
    private readonly string? _filePath;
    private readonly DiagnosticsLog? _diagnostics;
    private readonly KeptLines _lines;
    private bool _fileFailed;

    /// <summary>Creates a debug log.</summary>
    /// <param name="console">Where each line is written (standard output in the game), or null.</param>
    /// <param name="filePath">A file to append each line to, or null for none.</param>
    /// <param name="diagnostics">Where a failing file is reported, or null.</param>
    public DebugLog(TextWriter? console, string? filePath = null, DiagnosticsLog? diagnostics = null)
    {
        _console = console;
        _filePath = filePath;
        _diagnostics = diagnostics;
        _lines = new KeptLines(console is null && filePath is null ? KeptLines.Capacity : KeptLines.RecentCapacity);
    }

    /// <summary>A log that only keeps its lines in memory (for tests).</summary>
    public static DebugLog InMemory() => new(null);

    /// <summary>The name the previous runs' log is kept under once the log has grown past <see cref="MaxFileBytes"/>.</summary>
    public const string PreviousFileName = "debug.log.1";

    /// <summary>The size from which the log is put aside as <see cref="PreviousFileName"/> when a run opens it.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// The game's log in a data folder: every line goes to <c>debug.log</c> in it, and to standard
    /// output only when <paramref name="echo"/> is set (the console stays quiet otherwise). A log
    /// grown past <see cref="MaxFileBytes"/> by earlier runs is first put aside as
    /// <see cref="PreviousFileName"/> (replacing the one before), so the file never grows without end.
    /// </summary>
    public static DebugLog ForDataFolder(string folder, bool echo, DiagnosticsLog? diagnostics = null)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length > MaxFileBytes)
            {
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Report($"The debug log '{path}' could not be put aside ({e.Message}); it grows on.");
        }

        return new(echo ? Console.Out : null, path, diagnostics);
    }

    /// <summary>The most recent lines, oldest first: several thousand for a log that writes nowhere else, a few for one with a file or a console.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Writes one line.</summary>
    public void Log(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        _lines.Add(line);
        _console?.WriteLine(line);
        if (_filePath is null || _fileFailed)
        {
            return;
        }

        try
        {
            File.AppendAllText(_filePath, line + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _diagnostics?.Report($"The debug log file '{_filePath}' cannot be written: {e.Message}");
        }
    }
}
