namespace Mendland.Desktop.Recording;

/// <summary>
/// The replay file, format version 1. All integers are little-endian; "varint" is an unsigned
/// LEB128 number of at most 10 bytes, "zigzag" a signed number folded into a varint (0, -1, 1,
/// -2, ... as 0, 1, 2, 3, ...), "text" a varint byte count and that many bytes of UTF-8.
/// <code>
/// header   magic "MLREPLAY" (8 bytes), varint format version,
///          text build version, zigzag seed, byte flags (1 headless, 2 autoplay),
///          varint levels (0: none), varint frames (0: none), varint window width and height (0: none),
///          varint ticks per second, varint checkpoint interval in frames,
///          varint settings count, then each: text key, zigzag value,
///          8-byte digest of the state before the first frame
/// body     records, each one type byte (<see cref="ReplayRecord"/>) and its fields, up to
///          one End record, which is the last thing in the file
/// </code>
/// A frame's time is a whole number of ticks (a sixtieth of a second for headless runs, 100 ns in
/// the window), so the replay hands the engine exactly the double the recorded run had. Frames come
/// in runs of equal time; a run's time is stored as the change from the frame before it, so a
/// steady 60 frames a second costs a few bytes for any number of frames. Input records stand before
/// the frame that dispatches them, in the order they were fed; digest records follow the frame
/// they were taken after. A reader refuses a record type it does not know.
/// </summary>
internal static class ReplayFormat
{
    /// <summary>The first eight bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "MLREPLAY"u8;

    /// <summary>The format version this build writes and reads.</summary>
    public const int Version = 1;

    /// <summary>
    /// The largest replay file read: a ten-minute session takes well under a megabyte, so this
    /// leaves hours of play while a file that is not ours is refused before it is read.
    /// </summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The longest text (the build version or a settings key) in bytes.</summary>
    public const int MaxTextBytes = 256;

    /// <summary>The most stored settings a replay carries.</summary>
    public const int MaxSettings = 256;

    /// <summary>The most frames a replay holds (well over a day of play at 240 frames a second).</summary>
    public const long MaxFrames = 50_000_000;

    /// <summary>The largest window side, in framebuffer pixels.</summary>
    public const int MaxScreenSide = 1 << 16;

    /// <summary>The largest frame time a replay holds, in seconds (the engine cuts anything above a tenth).</summary>
    public const long MaxFrameSeconds = 24 * 60 * 60;

    /// <summary>The largest tick rate: a nanosecond.</summary>
    public const long MaxTicksPerSecond = 1_000_000_000;

    /// <summary>Positions stored as whole-pixel steps stay within this distance of the origin, where a float still holds every integer.</summary>
    public const int MaxWholePixel = 1 << 24;

    /// <summary>Ticks per second of a headless recording: one tick is one simulated frame.</summary>
    public const long HeadlessTicksPerSecond = 60;

    /// <summary>Ticks per second of a window recording: the 100 ns ticks of the frame clock.</summary>
    public const long WindowTicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>Frames between two checkpoint digests: a replay that parts from its recording is caught within this many frames.</summary>
    public const int DefaultCheckpointInterval = 30;

    public const byte FlagHeadless = 1;
    public const byte FlagAutoplay = 2;

    public const byte FlagAutoplayUpgrades = 4;
}

/// <summary>The record types of a replay's body. A new kind of input is one more value here, one more writer method and one more case in the decoder and the player.</summary>
internal enum ReplayRecord : byte
{
    /// <summary>varint count (at least 1), zigzag change of the tick count from the frame before: that many frames of that time.</summary>
    Frames = 0x01,

    /// <summary>8-byte digest of the state after the frame before it (taken every checkpoint interval).</summary>
    Checkpoint = 0x02,

    /// <summary>8-byte digest of the state after the frame in which a level was finished.</summary>
    LevelEnd = 0x03,

    /// <summary>A press, its position as two zigzag whole-pixel changes from the pointer's last recorded position.</summary>
    PressStep = 0x10,

    /// <summary>A move, as <see cref="PressStep"/>.</summary>
    MoveStep = 0x11,

    /// <summary>A release, as <see cref="PressStep"/>.</summary>
    ReleaseStep = 0x12,

    /// <summary>A press at a position given as two 4-byte floats (a position off the whole pixels).</summary>
    PressAt = 0x13,

    /// <summary>A move, as <see cref="PressAt"/>.</summary>
    MoveAt = 0x14,

    /// <summary>A release, as <see cref="PressAt"/>.</summary>
    ReleaseAt = 0x15,

    /// <summary>varint width and height: the window's framebuffer size changed.</summary>
    ScreenSize = 0x20,

    /// <summary>The application was paused (the window lost the focus or was minimised).</summary>
    Pause = 0x21,

    /// <summary>The application was resumed.</summary>
    Resume = 0x22,

    /// <summary>varint key (a named <see cref="Engine.Input.Key"/>): the key or gamepad button went down.</summary>
    KeyDown = 0x30,

    /// <summary>varint key: the key or gamepad button came up.</summary>
    KeyUp = 0x31,

    /// <summary>The gamepad's left stick moved, to a position given as two 4-byte floats.</summary>
    Stick = 0x32,

    /// <summary>varint frame count, 8-byte digest of the state at the end: the last record.</summary>
    End = 0x7F,
}
