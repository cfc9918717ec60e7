namespace Mendland.Engine.Services;

/// <summary>Another copy of the game holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException()
        : this("?", innerException: null)
    {
    }

    public DataFolderInUseException(string folder, Exception? innerException = null)
        : base($"The data folder '{folder}' is in use by another copy of the game; close that copy first, or give another folder with --data-dir DIR.", innerException)
    {
        Folder = folder;
    }

    /// <summary>The folder in use.</summary>
    public string Folder { get; }
}
