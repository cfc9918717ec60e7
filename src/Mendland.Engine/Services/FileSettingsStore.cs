using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Mendland.Engine.Services;

/// <summary>
/// Stored settings kept in <c>settings.json</c> in the data folder: one JSON object of named
/// 32-bit integers, for example <c>{ "Level": 3, "Money": 250 }</c>.
/// </summary>
/// <remarks>
/// <para>The file is read once, when the store is created; afterwards the store answers from
/// memory. Every write replaces the whole file atomically: the values are written to a temporary
/// file in the same folder, flushed to the disk, and renamed over the old file, so a crash or a
/// kill at any moment leaves either the old or the new values, never a half-written file. The
/// folder is synced after the rename, so a finished write also survives a power cut. A group of
/// writes (<see cref="BeginGroup"/>) is stored by one such replace when it is committed.</para>
/// <para>A file that cannot be read or is not such an object (bad JSON, another kind of value,
/// a number that is not a 32-bit integer, a key given twice) is moved aside as
/// <c>settings.json.corrupt-&lt;UTC time stamp&gt;</c>, never over an existing file, reported once
/// in the diagnostics log, and the store starts empty, as on a first run. If it cannot even be
/// moved aside, the store keeps its values in memory for this run and never writes over it. A path
/// that is not a regular file (a folder, a named pipe, a device) is not opened at all: it is
/// reported and left alone in the same way. A file over 1 MiB is refused without being read.</para>
/// <para>A failing write (a full disk, a read-only folder) is reported once; the value stays in
/// memory and every later write tries again.</para>
/// </remarks>
public sealed class FileSettingsStore : ISettingsStore
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Put between the file name and the time stamp of a file kept aside.</summary>
    public const string CorruptMarker = ".corrupt-";

    /// <summary>The time stamp format of a file kept aside (UTC).</summary>
    public const string CorruptTimeFormat = "yyyyMMdd'T'HHmmssfff'Z'";

    // Far above any real settings file; a larger one is not ours and is not read into memory.
    private const long MaxFileBytes = 1 << 20;

    // Gives up looking for a free name for the kept-aside file after this many tries.
    private const int MaxAsideAttempts = 10_000;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    private readonly OrderedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DiagnosticsLog _diagnostics;
    private readonly TimeProvider _time;
    private readonly string _tempPath;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly SettingsGroupStack<KeyValuePair<string, int>[]> _groups = new();
    private readonly bool _readOnly;

    /// <summary>Opens the store in the given data folder, reading the file when it exists.</summary>
    /// <param name="folder">The data folder; it must exist.</param>
    /// <param name="diagnostics">Where an unreadable file or a failing write is reported.</param>
    /// <param name="time">The clock for the name of a file kept aside; the system clock when null.</param>
    /// <param name="readOnly">Reads the file but never writes or moves it (a folder that cannot be written).</param>
    public FileSettingsStore(string folder, DiagnosticsLog diagnostics, TimeProvider? time = null, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(diagnostics);
        _diagnostics = diagnostics;
        _time = time ?? TimeProvider.System;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        _tempPath = FilePath + ".tmp";
        _readOnly = readOnly;
        IsPersistent = !readOnly;
        Load();
    }

    /// <summary>The full path of <c>settings.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at start was kept aside, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>
    /// False when an unreadable file could not be moved aside: the values then live in memory
    /// for this run only, and the file is left untouched.
    /// </summary>
    public bool IsPersistent { get; private set; } = true;

    /// <inheritdoc />
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => [.. _values];

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        SettingsKeys.Validate(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    public int GetInt(string key)
    {
        SettingsKeys.Validate(key);
        return _values.TryGetValue(key, out int value) ? value : 0;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        SettingsKeys.Validate(key);
        _values[key] = value;
        if (!_groups.IsOpen)
        {
            Save();
        }
    }

    /// <inheritdoc />
    public SettingsGroup BeginGroup() => _groups.Push([.. _values], EndGroup);

    private void EndGroup(SettingsGroup group, bool commit)
    {
        switch (_groups.End(group, commit, out var snapshot))
        {
            case GroupEnd.Outermost:
                Save();
                break;
            case GroupEnd.RolledBack:
                _values.Clear();
                foreach (var pair in snapshot)
                {
                    _values.Add(pair.Key, pair.Value);
                }

                break;
            default:
                break;
        }
    }

    private void Load()
    {
        switch (UnixFiles.KindOf(FilePath))
        {
            case PathKind.Missing:
                return;
            case PathKind.Folder:
                Refuse("a folder");
                return;
            case PathKind.Special:
                // Opening a named pipe waits for a writer that may never come; a device may never end.
                Refuse("a named pipe, a device or a socket");
                return;
            default:
                break;
        }

        string? problem = TryRead(out byte[] bytes) ?? TryParse(bytes);
        if (problem is not null)
        {
            _values.Clear();
            if (_readOnly)
            {
                _diagnostics.ReportOnce(
                    "settings-unreadable:" + FilePath,
                    $"The stored settings file '{FilePath}' {problem}; it is left as it is and the game starts with no stored settings.");
                return;
            }

            KeepAside(problem);
        }
    }

    private string? TryRead(out byte[] bytes)
    {
        bytes = [];
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                return $"is larger than {MaxFileBytes} bytes";
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
    }

    private string? TryParse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            // A file saved by an editor may start with a byte order mark; the parser does not skip it.
            json = json[3..];
        }

        // The parser checks the encoding only of the text it decodes, and fails with a general
        // error then; check all of it here.
        if (!Utf8.IsValid(json.Span))
        {
            return "is not UTF-8 text";
        }

        try
        {
            using var document = JsonDocument.Parse(json, ReadOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()} instead of an object";
            }

            foreach (JsonProperty property in root.EnumerateObject())
            {
                string name = property.Name;
                if (name.Length == 0)
                {
                    return "holds an empty key";
                }

                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    return $"holds a value for \"{Shorten(name)}\" that is not a 32-bit integer";
                }

                if (!_values.TryAdd(name, value))
                {
                    return $"holds the key \"{Shorten(name)}\" twice";
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return $"is not valid JSON ({e.Message})";
        }
    }

    private void KeepAside(string problem)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString(CorruptTimeFormat, CultureInfo.InvariantCulture);
        string baseName = FilePath + CorruptMarker + stamp;
        for (int attempt = 0; attempt < MaxAsideAttempts; attempt++)
        {
            string candidate = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, candidate, overwrite: false);
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
                // Another file took the name in the meantime: try the next one.
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StayInMemory(problem, e.Message);
                return;
            }

            KeptAsidePath = candidate;
            _diagnostics.ReportOnce(
                "settings-kept-aside:" + candidate,
                $"The stored settings file '{FilePath}' {problem}; it is kept as '{Path.GetFileName(candidate)}' " +
                "and the game starts with no stored settings.");
            return;
        }

        StayInMemory(problem, "no free name to keep it under");
    }

    private void Refuse(string what)
    {
        IsPersistent = false;
        _diagnostics.ReportOnce(
            "settings-not-a-file:" + FilePath,
            $"The stored settings path '{FilePath}' is {what}, not a regular file; it is left alone, " +
            "the game starts with no stored settings and saves none in this run.");
    }

    private void StayInMemory(string problem, string why)
    {
        IsPersistent = false;
        _diagnostics.ReportOnce(
            "settings-unmovable:" + FilePath,
            $"The stored settings file '{FilePath}' {problem} and cannot be moved aside ({why}); " +
            "the game starts with no stored settings and saves none in this run.");
    }

    private void Save()
    {
        if (!IsPersistent)
        {
            return;
        }

        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in _values)
            {
                writer.WriteNumber(pair.Key, pair.Value);
            }

            writer.WriteEndObject();
        }

        _buffer.Write("\n"u8);

        try
        {
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(_buffer.WrittenSpan);
                // Reach the disk before the rename, so the new name never points at unwritten data.
                stream.Flush(flushToDisk: true);
            }

            File.Move(_tempPath, FilePath, overwrite: true);

            // The rename lives in the folder: sync it too, or a power cut can bring back the old file.
            UnixFiles.SyncFolder(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(_tempPath);
            _diagnostics.ReportOnce(
                "settings-save:" + FilePath,
                $"The stored settings cannot be saved to '{FilePath}' ({e.Message}); " +
                "the game goes on with the values in memory and tries again at the next change.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save overwrites it.
        }
    }

    private static string Shorten(string name) => name.Length <= 40 ? name : string.Concat(name.AsSpan(0, 40), "...");
}
