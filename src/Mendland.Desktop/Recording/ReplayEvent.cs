using System.Numerics;
using Mendland.Engine.Input;

namespace Mendland.Desktop.Recording;

/// <summary>What one decoded record of a replay's body says.</summary>
internal enum ReplayEventKind : byte
{
    /// <summary><see cref="ReplayEvent.Count"/> frames of <see cref="ReplayEvent.Ticks"/> ticks each.</summary>
    Frames,

    Press,
    Move,
    Release,

    /// <summary>The framebuffer became <see cref="ReplayEvent.Width"/> by <see cref="ReplayEvent.Height"/>.</summary>
    ScreenSize,

    Pause,
    Resume,

    /// <summary>The key <see cref="ReplayEvent.Key"/> went down.</summary>
    KeyDown,

    /// <summary>The key <see cref="ReplayEvent.Key"/> came up.</summary>
    KeyUp,

    /// <summary>The gamepad's stick moved to <see cref="ReplayEvent.Position"/>.</summary>
    Stick,

    /// <summary>The recorded digest after the frames so far.</summary>
    Checkpoint,

    /// <summary>The recorded digest after the frame in which a level was finished.</summary>
    LevelEnd,

    /// <summary>The last record: <see cref="ReplayEvent.Count"/> frames in all, and the digest at the end.</summary>
    End,
}

/// <summary>One decoded record; which fields hold a value depends on <see cref="Kind"/>.</summary>
internal readonly record struct ReplayEvent(
    ReplayEventKind Kind,
    Vector2 Position = default,
    long Count = 0,
    long Ticks = 0,
    int Width = 0,
    int Height = 0,
    ulong Digest = 0,
    Key Key = Key.None);
