namespace Mendland.Desktop.Recording;

/// <summary>Why a replay file cannot be played.</summary>
internal enum ReplayFault
{
    /// <summary>The file cannot be opened or read.</summary>
    Unreadable,

    /// <summary>The file is larger than any replay (<see cref="ReplayFormat.MaxFileBytes"/>).</summary>
    TooLarge,

    /// <summary>The file does not start as a replay does.</summary>
    NotAReplay,

    /// <summary>The file is a replay of another format version.</summary>
    OtherVersion,

    /// <summary>The file was recorded by another build of the game.</summary>
    OtherBuild,

    /// <summary>The file ends before its last record (a copy cut short, a run that died).</summary>
    Truncated,

    /// <summary>A value in the file is out of place or out of range.</summary>
    Damaged,
}

/// <summary>A replay file that cannot be played, with a message for the player that says why.</summary>
internal sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(ReplayFault fault, string message)
        : base(message)
    {
        Fault = fault;
    }

    public ReplayFault Fault { get; }
}
