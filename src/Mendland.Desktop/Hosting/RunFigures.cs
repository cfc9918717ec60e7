using System.Diagnostics;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The time and memory figures of a run, gathered while it runs when <c>--stats</c> is given:
/// the engine's work per frame (input, physics, frame calls, tasks; drawing is timed apart), the
/// bytes the main thread allocated in it, the scene reloads, and in the window the drawing, the
/// frame rate and the time from the process start to the first picture. Frames in which a scene
/// was loaded are counted as reloads, not as frames, so a level change does not hide in the
/// frame figures. The figures go into fixed histograms (<see cref="FigureHistogram"/>), so a run
/// of any length holds the same small memory for them, gathering allocates nothing while the run
/// plays, and the medians and 99th percentiles are within 1% of the exact ones.
/// </summary>
internal sealed class RunFigures
{
    private readonly FigureHistogram _frameMs = new();
    private readonly FigureHistogram _frameBytes = new();
    private readonly FigureHistogram _quietFrameMs = new();
    private readonly Func<long> _compiledMethods;
    private readonly FigureHistogram _reloadMs = new();
    private readonly FigureHistogram _drawMs = new();
    private readonly FigureHistogram _intervalMs = new();
    private long _frameStart;
    private long _compiledStart;
    private long _bytesStart;
    private long _drawStart;
    private long _lastPicture;

    /// <summary>
    /// Bytes of managed memory the gathered figures hold (the same for a run of any length), so that
    /// a figure of the game's own heap can leave them out.
    /// </summary>
    public long RetainedBytes =>
        _frameMs.RetainedBytes + _frameBytes.RetainedBytes + _quietFrameMs.RetainedBytes + _reloadMs.RetainedBytes + _drawMs.RetainedBytes + _intervalMs.RetainedBytes;

    /// <summary>
    /// Gathers the figures; <paramref name="compiledMethods"/> counts the methods the runtime has
    /// compiled on this thread so far (by default the runtime's own count), which tells the frames
    /// that compiled code met for the first time from the others.
    /// </summary>
    public RunFigures(Func<long>? compiledMethods = null) =>
        _compiledMethods = compiledMethods ?? (static () => System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));

    /// <summary>Timed frames (scene loads left out) in which the runtime compiled code on this thread.</summary>
    public int CompilingFrames { get; private set; }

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
        _compiledStart = _compiledMethods();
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
        if (_compiledMethods() != _compiledStart)
        {
            CompilingFrames++;
        }
        else
        {
            _quietFrameMs.Add(ms);
        }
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
        double? interval = _intervalMs.Median();
        double? bytes = _frameBytes.Median();
        return stats with
        {
            FrameMsMedian = Round(_frameMs.Median(), 4),
            FrameMsP99 = Round(_frameMs.Percentile(0.99), 4),
            CompilingFrames = _frameMs.Count > 0 ? CompilingFrames : null,
            FrameMsP99WithoutCompiling = Round(_quietFrameMs.Percentile(0.99), 4),
            AllocBytesPerFrameMedian = bytes is { } b ? (long)Math.Round(b) : null,
            AllocBytesTotal = AllocatedBytesTotal,
            ReloadMsMedian = Round(_reloadMs.Median(), 3),
            Reloads = (int)_reloadMs.Count,
            DrawMsMedian = Round(_drawMs.Median(), 3),
            DrawMsP99 = Round(_drawMs.Percentile(0.99), 3),
            FpsMedian = interval is > 0 ? Math.Round(1000 / interval.Value, 1) : null,
            FirstFrameMs = Round(FirstFrameMs, 1),
            FontRasterisations = FontRasterisations,
            Triangles = Triangles,
        };
    }

    private static double? Round(double? value, int digits) => value is { } v ? Math.Round(v, digits) : null;
}
