using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Mendland.Desktop.Recording;

/// <summary>
/// Opens a file for reading without waiting: on Linux a named pipe opened the usual way waits
/// for a writer that may never come, so the file is opened non-blocking through the C library,
/// and a caller tells a regular file by the stream's <see cref="Stream.CanSeek"/>.
/// </summary>
internal static partial class ReadOnlyFile
{
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;

    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }

        int fd = OpenNative(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 13)
            {
                throw new UnauthorizedAccessException($"Access to '{path}' is denied.");
            }

            throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);
}
