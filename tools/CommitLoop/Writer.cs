using Mendland.Engine.Services;

namespace Mendland.CommitLoop;

/// <summary>
/// The process that is killed: it stores group after group of values that belong together, each
/// group derived from one serial number, so that a file holding a mix of two groups is seen at once.
/// </summary>
internal static class Writer
{
    /// <summary>The values of group <paramref name="serial"/>, in the order they are written.</summary>
    public static (string Key, int Value)[] Group(int serial) =>
    [
        ("Money", serial * 10),
        ("Level", serial + 1),
        ("FTUE", serial % 2),
        ("Serial", serial),
    ];

    /// <summary>The store in <paramref name="folder"/>, or null (said on standard output) when its file could not be read.</summary>
    public static FileSettingsStore? Open(string folder, DiagnosticsLog diagnostics)
    {
        var store = new FileSettingsStore(folder, diagnostics);
        if (store.KeptAsidePath is null && store.IsPersistent)
        {
            return store;
        }

        Console.Out.WriteLine("unreadable " + string.Join(" | ", diagnostics.Lines));
        Console.Out.Flush();
        return null;
    }

    public static int Run(string folder, int? groups)
    {
        if (Open(folder, DiagnosticsLog.InMemory()) is not { } store)
        {
            return 3;
        }

        int serial = store.GetInt("Serial");
        var stdout = Console.Out;
        stdout.WriteLine("ready " + serial);
        stdout.Flush();
        for (int i = 0; groups is null || i < groups; i++)
        {
            serial++;
            stdout.WriteLine("begin " + serial);
            stdout.Flush();
            using (var group = store.BeginGroup())
            {
                foreach (var (key, value) in Group(serial))
                {
                    store.SetInt(key, value);
                }

                group.Commit();
            }

            stdout.WriteLine("done " + serial);
            stdout.Flush();
        }

        return 0;
    }
}
