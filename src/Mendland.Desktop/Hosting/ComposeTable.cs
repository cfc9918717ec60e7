using System.Runtime.InteropServices;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// Keeps the X library from parsing the locale's compose table when the window library starts.
/// The game reads keys as key events and never asks for typed characters, yet the window
/// library opens the X input method as it starts, and the X library's own input method then
/// parses the locale's compose table, the file that turns key sequences into characters (5,700
/// lines for the UTF-8 locales, parsed twice: 23-31 ms of the window's set-up on the main thread,
/// before the window exists). Pointing the process at an empty table (<c>XCOMPOSEFILE</c>, read
/// only by that parser) makes it about 1 ms. Key presses, releases and repeats come as before;
/// only the composed characters (dead keys, compose sequences), which the game never reads, are
/// gone for this process. Set in the native environment, which the X library reads (the
/// runtime's own copy of the environment is not the one native code sees), before any thread of
/// the run is started: setting a variable is safe only while no other thread reads the
/// environment.
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>The variable the X library's compose parser reads its table's path from.</summary>
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>A file that is always there and always empty.</summary>
    public const string EmptyTable = "/dev/null";

    /// <summary>
    /// Points this process's X compose table at an empty file, on Linux (elsewhere the window
    /// library takes no compose table from the X library); call it before the run starts its
    /// threads. Returns whether the variable was set.
    /// </summary>
    public static bool LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        return SetEnv(Variable, EmptyTable, 1) == 0;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
