namespace Mendland.Engine.Services;

/// <summary>Another copy of the game holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    /// <summary>Says which folder is taken, and how the player gets past it.</summary>
    public DataFolderInUseException(string folder)
        : base($"The data folder '{folder}' is in use by another copy of the game; close that copy first, or give another folder with --data-dir DIR.")
    {
        Folder = folder;
    }

    /// <summary>The folder in use.</summary>
    public string Folder { get; }
}
