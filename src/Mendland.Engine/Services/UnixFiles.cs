using System.Runtime.InteropServices;

namespace Mendland.Engine.Services;

/// <summary>What a path names, as far as reading it as a file goes.</summary>
internal enum PathKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file (through any symbolic links).</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>Something else: a named pipe, a device, a socket. Opening it can block or never end.</summary>
    Special,
}

/// <summary>
/// The few file-system calls .NET does not offer: syncing a folder after a rename, and telling a
/// regular file from a named pipe or a device without opening it. On Linux they go to the C
/// library; elsewhere they fall back to what .NET can tell (and syncing a folder does nothing).
/// </summary>
internal static partial class UnixFiles
{
    private const int OpenReadOnly = 0;
    private const int OpenDirectory = 0x10000;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeFolder = 0x4000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    /// <summary>
    /// Flushes the folder's own entries (a rename into it) to the disk. Best effort: false when the
    /// folder could not be synced or the platform cannot.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            int fd = Native.Open(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
            if (fd < 0)
            {
                return false;
            }

            bool synced = Native.Fsync(fd) == 0;
            _ = Native.Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What <paramref name="path"/> names, following symbolic links, without opening it.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Span<byte> buffer = stackalloc byte[StatxSize];
                if (Native.Statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0)
                {
                    int mode = BitConverter.ToUInt16(buffer[StatxModeOffset..]) & TypeMask;
                    return mode switch
                    {
                        TypeRegular => PathKind.RegularFile,
                        TypeFolder => PathKind.Folder,
                        _ => PathKind.Special,
                    };
                }

                int error = Marshal.GetLastPInvokeError();
                if (error is NoSuchFile or NotAFolder)
                {
                    return PathKind.Missing;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: what .NET tells below.
            }
        }

        return Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static partial int Close(int fd);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
    }
}
