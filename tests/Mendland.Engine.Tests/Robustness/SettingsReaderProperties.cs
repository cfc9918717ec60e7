using System.Text;
using System.Text.Json;
using FsCheck.Fluent;
using Mendland.Engine.Services;
using Mendland.Engine.Tests.Services;

namespace Mendland.Engine.Tests.Robustness;

/// <summary>
/// Whatever <c>settings.json</c> holds, opening the store ends at once without an exception: it
/// either reads the values or keeps the file aside byte for byte, says so once and starts empty.
/// </summary>
public sealed class SettingsReaderProperties
{
    private const string Good = """
        {
          "Money": 250,
          "Level": 3,
          "FTUE": 1,
          "Vibrate": 0,
          "Sound": 1
        }
        """;

    [Fact]
    public void Any_file_content_is_read_or_kept_aside_whole_with_one_message()
    {
        using var folder = new TempFolder();
        string path = folder.File(FileSettingsStore.FileName);
        int cases = 0;
        int kept = 0;
        Prop.ForAll(HostileInput.Around(Good), content =>
        {
            cases++;
            foreach (string file in Directory.GetFiles(folder.Path))
            {
                File.Delete(file);
            }

            File.WriteAllBytes(path, content);
            var diagnostics = DiagnosticsLog.InMemory();
            var opening = Task.Run(() => new FileSettingsStore(folder.Path, diagnostics));
            if (!opening.Wait(TimeSpan.FromSeconds(10)))
            {
                return false;
            }

            var store = opening.Result;
            if (store.KeptAsidePath is { } aside)
            {
                kept++;
                return !File.Exists(path) && File.ReadAllBytes(aside).AsSpan().SequenceEqual(content)
                    && diagnostics.Lines.Count == 1 && !store.HasKey("Level");
            }

            // Read: then it was a JSON object of 32-bit integers, and the store holds exactly those.
            using var document = JsonDocument.Parse(StripMark(content));
            return diagnostics.Lines.Count == 0 && document.RootElement.EnumerateObject()
                .All(p => store.HasKey(p.Name) && store.GetInt(p.Name) == p.Value.GetInt32());
        }).CheckWith(HostileInput.Config());

        // Both outcomes were reached, most cases being hostile.
        Assert.Equal(300, cases);
        Assert.InRange(kept, 150, 299);
    }

    [Fact]
    public void A_file_over_a_mebibyte_is_kept_aside_without_being_read()
    {
        using var folder = new TempFolder();
        var diagnostics = DiagnosticsLog.InMemory();
        string path = folder.File(FileSettingsStore.FileName);
        using (var stream = File.Create(path))
        {
            // A sparse file of 4 GiB: reading it whole would take the time and memory this refuses.
            stream.Write("{\"Level\":1,\"Pad\":\""u8);
            stream.SetLength(4L << 30);
        }

        var store = new FileSettingsStore(folder.Path, diagnostics);

        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(4L << 30, new FileInfo(store.KeptAsidePath!).Length);
        Assert.Contains("larger than", Assert.Single(diagnostics.Lines), StringComparison.Ordinal);
    }

    private static byte[] StripMark(byte[] content) =>
        content.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? content[3..] : content;
}
