using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mendland.Engine.Services;
using Raylib_cs;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// Where the graphics and sound libraries' own messages go. By default none reach the console: the
/// window library's warnings and errors are written to the diagnostics file in the data folder, and
/// the sound system's complaints about sound cards that are not there are dropped (the game says
/// once, in its own words, that it runs without sound, which is what a player can act on). With
/// <c>--verbose</c> the window library's messages, its information lines too, also go to standard
/// error, and the sound system prints its own. The window may open before the run's diagnostics log
/// exists (the game's session is made on another thread meanwhile): the lines written until the
/// log is attached wait here, in their order, and go into it then.
/// </summary>
internal static unsafe partial class LibraryLog
{
    private static readonly Lock s_lock = new();
    private static readonly List<string> s_waiting = [];
    private static DiagnosticsLog? s_diagnostics;
    private static bool s_echo;

    /// <summary>The most lines kept for a log not attached yet; the window library writes a few.</summary>
    internal const int MaxWaitingLines = 256;

    /// <summary>
    /// Routes the libraries' messages; call before the window or the sound device opens. Without a
    /// log, the lines wait for <see cref="Attach"/> (the echo with --verbose is not held back).
    /// </summary>
    public static void Install(DiagnosticsLog? diagnostics, bool verbose)
    {
        lock (s_lock)
        {
            s_waiting.Clear();
            s_diagnostics = diagnostics;
            s_echo = verbose;
        }

        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        if (!verbose)
        {
            QuietSoundSystem();
        }
    }

    /// <summary>Writes the lines that waited into the run's diagnostics log, and every later line at once.</summary>
    public static void Attach(DiagnosticsLog diagnostics)
    {
        ArgumentNullException.ThrowIfNull(diagnostics);
        lock (s_lock)
        {
            s_diagnostics = diagnostics;
            foreach (string line in s_waiting)
            {
                diagnostics.Record(line);
            }

            s_waiting.Clear();
        }
    }

    /// <summary>Stops writing to the diagnostics of a run that has ended (lines still waiting are dropped).</summary>
    public static void Uninstall()
    {
        lock (s_lock)
        {
            s_diagnostics = null;
            s_waiting.Clear();
        }
    }

    /// <summary>Takes one of the libraries' lines: into the log, or to wait for one.</summary>
    internal static void Write(string line)
    {
        lock (s_lock)
        {
            if (s_diagnostics is { } diagnostics)
            {
                diagnostics.Record(line);
            }
            else if (s_waiting.Count < MaxWaitingLines)
            {
                s_waiting.Add(line);
            }

            if (s_echo)
            {
                Console.Error.WriteLine("mendland: " + line);
            }
        }
    }

    internal static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into the native library.
        try
        {
            Write("graphics/sound library " + LevelName(level) + ": " + Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or ArgumentException or FormatException)
        {
            // A message that cannot be written is lost; the game goes on.
        }
    }

    // The Linux sound system prints its errors on standard error by itself, a dozen lines for each
    // sound card it looks for and does not find. A handler of our own that does nothing keeps them
    // off the console. The sound library loads the same system library later and shares its handler.
    private static void QuietSoundSystem()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint set))
        {
            _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnSoundSystemError);
        }
    }

    // The handler is declared with a variable list of arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundSystemError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
