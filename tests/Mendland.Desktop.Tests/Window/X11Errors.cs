using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Counts the X11 errors of the test's own requests. The library's own handler ends the process on
/// an error (a window not yet shown, or unmapped under a request), so the helpers that talk to the
/// display install this one, which only counts.
/// </summary>
internal static partial class X11Errors
{
    private static int s_errors;

    /// <summary>Installs the counting handler; returns the count so far, to compare with <see cref="Since"/>.</summary>
    public static unsafe int Watch()
    {
        _ = XSetErrorHandler(&CountError);
        return Volatile.Read(ref s_errors);
    }

    /// <summary>True when an error has come since <paramref name="mark"/>, a count from <see cref="Watch"/>.</summary>
    public static bool Since(int mark) => Volatile.Read(ref s_errors) != mark;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(nint display, nint error)
    {
        Interlocked.Increment(ref s_errors);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
