using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mendland.Engine.Services;

/// <summary>
/// The sink of the analytics services: one JSON object per line in <c>events.ndjson</c> in the
/// data folder, so that every report can be inspected after a run.
/// </summary>
/// <remarks>
/// Each line starts with <c>time</c> (UTC, round-trip ISO 8601), <c>sdk</c> (which service sent
/// it: "social", "analytics" or "attribution") and <c>event</c>, followed by the event's own
/// fields. Lines are also kept in <see cref="Lines"/>. Reports are rare (a few a level), so each
/// line is appended and the file closed again at once. Writing the file never throws: a failure
/// (a full disk) is reported once, the lines wait in memory, and the file is tried again at most
/// once a second (at the next line or <see cref="Tick"/>), so the events resume, in order and
/// complete, when it can be written again. A write that fails half-way is cut back, so the file
/// never holds half a line.
/// </remarks>
public sealed class EventLog
{
    /// <summary>The file name of the events file inside the data folder.</summary>
    public const string FileName = "events.ndjson";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // The file is read by people and tools, never embedded in a web page: keep text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string? _filePath;
    private readonly TimeProvider _time;
    private readonly DiagnosticsLog? _diagnostics;
    private readonly KeptLines _lines;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Queue<byte[]> _waiting = new();
    private DateTimeOffset _retryAt;
    private long _dropped;

    /// <summary>Creates an events sink.</summary>
    /// <param name="filePath">The file to append to, or null to keep the lines in memory only.</param>
    /// <param name="time">The clock for the time stamps; the system clock when null.</param>
    /// <param name="diagnostics">Where a failing file is reported, or null.</param>
    public EventLog(string? filePath, TimeProvider? time = null, DiagnosticsLog? diagnostics = null)
    {
        _filePath = filePath;
        _time = time ?? TimeProvider.System;
        _diagnostics = diagnostics;
        _lines = new KeptLines(filePath is null ? KeptLines.Capacity : KeptLines.RecentCapacity);
    }

    /// <summary>A sink that keeps its lines in memory only (for tests).</summary>
    public static EventLog InMemory(TimeProvider? time = null) => new(null, time);

    /// <summary>A sink appending to <c>events.ndjson</c> in the given data folder.</summary>
    public static EventLog ForDataFolder(string folder, DiagnosticsLog diagnostics, TimeProvider? time = null) =>
        new(Path.Combine(folder, FileName), time, diagnostics);

    /// <summary>At most this many lines wait for the file; beyond it the oldest are dropped.</summary>
    public const int MaxWaitingLines = 20_000;

    /// <summary>How long after a failed write the file is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>The most recent lines, oldest first: several thousand for a sink without a file, a few for one with a file (which holds them all).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Lines that could not be written to the file yet.</summary>
    public int WaitingLines => _waiting.Count;

    /// <summary>Tries the file again when lines wait and the retry time has come; cheap otherwise.</summary>
    public void Tick()
    {
        if (_waiting.Count > 0 && _time.GetUtcNow() >= _retryAt)
        {
            WriteWaiting();
        }
    }

    /// <summary>Appends one event.</summary>
    /// <param name="sdk">The sending service: "social", "analytics" or "attribution".</param>
    /// <param name="eventName">The event's name.</param>
    /// <param name="writeFields">Writes the event's own fields into the open object, or null for none.</param>
    public void Append(string sdk, string eventName, Action<Utf8JsonWriter>? writeFields = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sdk);
        ArgumentException.ThrowIfNullOrEmpty(eventName);

        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteString("sdk", sdk);
            writer.WriteString("event", eventName);
            writeFields?.Invoke(writer);
            writer.WriteEndObject();
        }

        _lines.Add(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        _buffer.Write("\n"u8);
        AppendToFile(_buffer.WrittenSpan);
    }

    private void AppendToFile(ReadOnlySpan<byte> line)
    {
        if (_filePath is null)
        {
            return;
        }

        if (_waiting.Count > 0)
        {
            // Earlier lines wait: this one goes behind them, so the file keeps the order.
            Wait(line.ToArray());
            Tick();
            return;
        }

        if (!TryWrite(line, out string? problem))
        {
            Wait(line.ToArray());
            Failed(problem);
        }
    }

    private void Wait(byte[] line)
    {
        if (_waiting.Count >= MaxWaitingLines)
        {
            _waiting.Dequeue();
            _dropped++;
        }

        _waiting.Enqueue(line);
    }

    private void WriteWaiting()
    {
        int total = 0;
        foreach (byte[] line in _waiting)
        {
            total += line.Length;
        }

        var all = new byte[total];
        int at = 0;
        foreach (byte[] line in _waiting)
        {
            line.CopyTo(all, at);
            at += line.Length;
        }

        if (!TryWrite(all, out string? problem))
        {
            Failed(problem);
            return;
        }

        int written = _waiting.Count;
        _waiting.Clear();
        string dropped = _dropped > 0 ? $"; the {_dropped} oldest could not be kept" : "";
        _dropped = 0;
        _diagnostics?.Report($"The events file '{_filePath}' can be written again; {written} waiting events were written{dropped}.");
    }

    private void Failed(string? problem)
    {
        _retryAt = _time.GetUtcNow() + RetryInterval;
        _diagnostics?.ReportOnce(
            "events-write:" + _filePath,
            $"The events file '{_filePath}' cannot be written ({problem}); events are kept in memory and written once it can be.");
    }

    /// <summary>Appends the bytes in one write; on a failure the file is cut back to where it was.</summary>
    private bool TryWrite(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        FileStream stream;
        try
        {
            // No buffer of its own: a failed write is seen here, not when the stream is closed.
            stream = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }

        using (stream)
        {
            long start = stream.Position;
            try
            {
                stream.Write(bytes);
                return true;
            }
            catch (IOException e)
            {
                problem = e.Message;
                try
                {
                    stream.SetLength(start);
                }
                catch (IOException)
                {
                    // Nothing more can be done; the next successful write starts a new line anyway.
                }

                return false;
            }
        }
    }
}
