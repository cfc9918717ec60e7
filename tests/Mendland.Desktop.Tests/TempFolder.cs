namespace Mendland.Desktop.Tests;

/// <summary>
/// A folder of a test's own in the temporary folder, named uniquely so that two runs of the tests
/// side by side never share a file, and removed when the test ends, unless the test asked to keep
/// it (to leave its pictures for a look after a failure).
/// </summary>
internal sealed class TempFolder : IDisposable
{
    private bool _kept;

    public TempFolder(string purpose)
    {
        FullName = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"mendland-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(FullName);
    }

    /// <summary>The folder's full path.</summary>
    public string FullName { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string Path(string name) => System.IO.Path.Combine(FullName, name);

    /// <summary>Leaves the folder in place when the test ends; returns its path, to name in a message.</summary>
    public string Keep()
    {
        _kept = true;
        return FullName;
    }

    public void Dispose()
    {
        if (!_kept && Directory.Exists(FullName))
        {
            Directory.Delete(FullName, recursive: true);
        }
    }

    public override string ToString() => FullName;
}
