using System.Globalization;
using System.Text;

namespace Mendland.Engine.Services;

/// <summary>
/// Keeps a data folder to one copy of the game: an exclusive lock on <c>mendland.lock</c> in the
/// folder, held while the game runs. The lock belongs to the open file, so the system lets it go
/// when the process ends in any way (a crash or a kill included) and a stale file never blocks
/// the next start. The file holds the process id of its holder, for a person who looks.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "mendland.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream)
    {
        _stream = stream;
    }

    /// <summary>Whether the folder is locked by this copy (false where the folder allows no lock file).</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (an existing folder). A folder where no lock file
    /// can be made (read-only) is used without one: the game then saves nothing there anyway.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another copy of the game holds the folder.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (IsHeldElsewhere(path))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TryReadOnly(folder, path);
        }

        try
        {
            byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the id in the file only helps the message.
        }

        return new DataFolderLock(stream);
    }

    /// <summary>Releases the lock, so another copy of the game can open the folder.</summary>
    public void Dispose() => _stream?.Dispose();

    private static DataFolderLock TryReadOnly(string folder, string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException) when (IsHeldElsewhere(path))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // The exclusive open failed with an I/O error. When the file is there and even a shared open
    // is refused, another holder's lock stood in the way (the error codes for it differ between
    // systems, so the cause is asked for rather than read from the code).
    private static bool IsHeldElsewhere(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

}
