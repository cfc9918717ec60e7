using BenchmarkDotNet.Attributes;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Raylib_cs;

namespace Mendland.Bench;

/// <summary>
/// Building the draw list of one recorded frame of the largest layout (every mesh, shadow, label,
/// particle and screen item, gathered from the scene as it stood after 600 frames of play), as the
/// window does before it paints. The meshes live on the graphics card, so the benchmark opens a
/// hidden window: run it under a display (xvfb-run on a machine without one).
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private Host _host = null!;
    private FontLibrary _fonts = null!;
    private Renderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            throw new InvalidOperationException("The draw-list benchmark needs a display for its hidden window: run it under xvfb-run.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "draw list");
        _host = FarmScene.Create(600);
        _fonts = FontLibrary.LoadDefault();
        _renderer = new Renderer(_host, _fonts);
        _renderer.Gather();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _fonts.Dispose();
        _host.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public int BuildDrawList()
    {
        _renderer.Gather();
        return _renderer.LastList.Meshes.Count;
    }
}
