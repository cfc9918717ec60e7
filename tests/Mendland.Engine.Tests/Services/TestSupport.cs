namespace Mendland.Engine.Tests.Services;

/// <summary>A fresh folder under the system's temporary folder, deleted with its contents on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mendland-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The names of the files in the folder, sorted.</summary>
    public string[] FileNames() => Names(Path);

    /// <summary>The names of the entries in a subfolder, sorted.</summary>
    public string[] FileNamesIn(string subfolder) => Names(File(subfolder));

    /// <summary>The text of every file in the folder, for searching what was written anywhere.</summary>
    public string AllText() =>
        string.Concat(Directory.GetFiles(Path, "*", SearchOption.AllDirectories).Select(System.IO.File.ReadAllText));

    private static string[] Names(string folder)
    {
        string[] names = Directory.GetFileSystemEntries(folder).Select(System.IO.Path.GetFileName).OfType<string>().ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A wall clock that stands still until a test moves it.</summary>
internal sealed class ManualTime(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2031, 4, 5, 6, 7, 8, 9, TimeSpan.Zero);

    public ManualTime()
        : this(Start)
    {
    }

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
