namespace Mendland.Desktop.Recording;

/// <summary>
/// A replay read and checked from end to end: its header, and its body, which a
/// <see cref="ReplayDecoder"/> walks record by record. A file that reaches this type has been
/// decoded whole once, so playing it meets no fault halfway.
/// </summary>
internal sealed class ReplayFile
{
    private readonly byte[] _bytes;
    private readonly int _bodyStart;

    internal ReplayFile(byte[] bytes, int bodyStart, ReplayHeader header, long frames, (int Width, int Height)? firstScreenSize)
    {
        _bytes = bytes;
        _bodyStart = bodyStart;
        Header = header;
        Frames = frames;
        FirstScreenSize = firstScreenSize;
    }

    public ReplayHeader Header { get; }

    /// <summary>The number of frames the recording holds.</summary>
    public long Frames { get; }

    /// <summary>The first window size the recording gives, or null (a headless recording).</summary>
    public (int Width, int Height)? FirstScreenSize { get; }

    /// <summary>A decoder at the first record of the body.</summary>
    public ReplayDecoder Body() => new(_bytes, _bodyStart, Header.TicksPerSecond);
}
