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
/// fields. Lines are also kept in <see cref="Lines"/>. Writing the file never throws: a failure is
/// reported once in the diagnostics log and the lines are still kept in memory. Reports are rare
/// (a few a level), so each line is appended and the file closed again at once.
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
    private readonly KeptLines _lines = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _fileFailed;

    /// <summary>Creates an events sink.</summary>
    /// <param name="filePath">The file to append to, or null to keep the lines in memory only.</param>
    /// <param name="time">The clock for the time stamps; the system clock when null.</param>
    /// <param name="diagnostics">Where a failing file is reported, or null.</param>
    public EventLog(string? filePath, TimeProvider? time = null, DiagnosticsLog? diagnostics = null)
    {
        _filePath = filePath;
        _time = time ?? TimeProvider.System;
        _diagnostics = diagnostics;
    }

    /// <summary>A sink that keeps its lines in memory only (for tests).</summary>
    public static EventLog InMemory(TimeProvider? time = null) => new(null, time);

    /// <summary>A sink appending to <c>events.ndjson</c> in the given data folder.</summary>
    public static EventLog ForDataFolder(string folder, DiagnosticsLog diagnostics, TimeProvider? time = null) =>
        new(Path.Combine(folder, FileName), time, diagnostics);

    /// <summary>Every line written so far, oldest first (the most recent several thousand).</summary>
    public IReadOnlyList<string> Lines => _lines;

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
        if (_filePath is null || _fileFailed)
        {
            return;
        }

        try
        {
            using var stream = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _diagnostics?.Report($"The events file '{_filePath}' cannot be written ({e.Message}); events are kept in memory only.");
        }
    }
}
