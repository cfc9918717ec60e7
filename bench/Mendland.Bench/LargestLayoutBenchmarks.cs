using BenchmarkDotNet.Attributes;
using Mendland.Engine;
using Mendland.Game.Content;

namespace Mendland.Bench;

/// <summary>
/// The largest layout in play: whole headless frames (input, physics steps, frame calls, tasks)
/// while the bot plays, and physics steps of the layout's bodies and colliders alone (the pre-step
/// sync, the library's step and the trigger pass). Every iteration starts from the same moment of
/// the same run (600 frames into the level: the bot at work, pieces about, the camera following)
/// and measures the next 600 frames or 500 steps, so that each figure is the mean over the same
/// stretch of play. Goals: a frame within 0.12 ms, 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class LargestLayoutBenchmarks
{
    private const int Frames = 600;
    private const int Steps = 500;

    private Host _host = null!;
    private IPhysicsSystem _world = null!;

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        _host = FarmScene.Create(600);
        _world = _host.PhysicsSystem ?? throw new InvalidOperationException("The level has no physics world.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void HeadlessFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            _host.Frame(FarmScene.FrameTime);
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void PhysicsStep()
    {
        for (var i = 0; i < Steps; i++)
        {
            _world.StepWorld(Host.PhysicsStep);
            _world.ReportTriggers();
        }
    }
}

/// <summary>
/// A reload of the largest layout's scene, as the level flow asks for it after Next: the old scene
/// is cleared, the new one built and started. Goals: under 8 ms and under 2 MB.
/// </summary>
[MemoryDiagnoser]
public class SceneReloadBenchmarks
{
    private Host _host = null!;

    [GlobalSetup]
    public void Setup() => _host = FarmScene.Create(60);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ReloadLevel()
    {
        _host.Scenes.Load(GameScenes.Game);
        _host.Frame(0);
    }
}
