using System.Diagnostics;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The time and memory figures of a run, gathered while it runs when <c>--stats</c> is given:
/// the engine's work per frame (input, physics, frame calls, tasks; drawing is timed apart), the
/// bytes the main thread allocated in it, the scene reloads, and in the window the drawing, the
/// frame rate and the time from the process start to the first picture. Frames in which a scene
/// was loaded are counted as reloads, not as frames, so a level change does not hide in the
/// frame figures. Capacity is kept ahead, so gathering allocates nothing while the run plays.
/// </summary>
internal sealed class RunFigures
{
    private readonly List<double> _frameMs = new(1 << 14);
    private readonly List<long> _frameBytes = new(1 << 14);
    private readonly List<double> _reloadMs = [];
    private readonly List<double> _drawMs = new(1 << 14);
    private readonly List<double> _intervalMs = new(1 << 14);
    private long _frameStart;
    private long _bytesStart;
    private long _drawStart;
    private long _lastPicture;

    /// <summary>
    /// Bytes of managed memory the gathered samples hold (they grow with the run), so that a figure
    /// of the game's own heap can leave them out.
    /// </summary>
    public long RetainedBytes =>
        (((long)_frameMs.Capacity + _reloadMs.Capacity + _drawMs.Capacity + _intervalMs.Capacity) * sizeof(double))
        + ((long)_frameBytes.Capacity * sizeof(long));

    /// <summary>Bytes the main thread allocated in the timed frames, reloads included.</summary>
    public long AllocatedBytesTotal { get; private set; }

    /// <summary>Milliseconds from the process start to the end of the first drawn picture; null without a window.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Runs one frame of the session, timed when <paramref name="figures"/> gathers the figures.</summary>
    public static void Frame(RunFigures? figures, IGameSession session, double frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (figures is null)
        {
            session.Frame(frameSeconds);
            return;
        }

        var before = session.LastSceneLoad;
        figures.BeginFrame();
        session.Frame(frameSeconds);
        var after = session.LastSceneLoad;
        figures.EndFrame(after != before ? after : null);
    }

    /// <summary>Window: how many times the font was rasterised in the run.</summary>
    public int? FontRasterisations { get; private set; }

    public void CountFontRasterisations(int count) => FontRasterisations = count;

    /// <summary>Window: triangles of the meshes in the last picture.</summary>
    public int? Triangles { get; private set; }

    public void CountTriangles(int count) => Triangles = count;

    /// <summary>Marks the start of an engine frame.</summary>
    public void BeginFrame()
    {
        _bytesStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of an engine frame; <paramref name="load"/> is the scene load that ran at its end, if any.</summary>
    public void EndFrame(Engine.SceneLoadCost? load)
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
        AllocatedBytesTotal += bytes;
        if (load is { } l)
        {
            _reloadMs.Add(l.Milliseconds);
            return;
        }

        _frameMs.Add(ms);
        _frameBytes.Add(bytes);
    }

    /// <summary>Marks the start of drawing a picture.</summary>
    public void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// Marks the end of drawing: the draw calls have been made and the graphics driver has
    /// finished them (it is waited for, so that a software rasteriser's work is counted in the
    /// drawing rather than in the hand-over to the screen).
    /// </summary>
    public void EndDraw()
    {
        Rendering.GraphicsFinish.Wait();
        _drawMs.Add(Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds);
    }

    /// <summary>Marks the end of a picture: it has been handed to the screen.</summary>
    public void EndPicture()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastPicture != 0)
        {
            _intervalMs.Add(Stopwatch.GetElapsedTime(_lastPicture, now).TotalMilliseconds);
        }
        else
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        _lastPicture = now;
    }

    /// <summary>Writes the gathered figures into the stats line.</summary>
    public RunStats Fill(RunStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        double? interval = Median(_intervalMs);
        return stats with
        {
            FrameMsMedian = Round(Median(_frameMs), 4),
            FrameMsP99 = Round(Percentile(_frameMs, 0.99), 4),
            AllocBytesPerFrameMedian = Median(_frameBytes),
            AllocBytesTotal = AllocatedBytesTotal,
            ReloadMsMedian = Round(Median(_reloadMs), 3),
            Reloads = _reloadMs.Count,
            DrawMsMedian = Round(Median(_drawMs), 3),
            DrawMsP99 = Round(Percentile(_drawMs, 0.99), 3),
            FpsMedian = interval is > 0 ? Math.Round(1000 / interval.Value, 1) : null,
            FirstFrameMs = Round(FirstFrameMs, 1),
            FontRasterisations = FontRasterisations,
            Triangles = Triangles,
        };
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); null for none.</summary>
    internal static double? Median(List<double> values) => Percentile(values, 0.5);

    internal static long? Median(List<long> values)
    {
        if (values.Count == 0)
        {
            return null;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The value at fraction <paramref name="p"/> of the sorted values, interpolated between neighbours; null for none.</summary>
    internal static double? Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return null;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        double at = p * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    private static double? Round(double? value, int digits) => value is { } v ? Math.Round(v, digits) : null;
}
