using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Tween;

namespace Mendland.Bench;

/// <summary>
/// One frame whose task pass steps 10,000 running <see cref="LerpFunctions.LocalScale"/> tweens,
/// each on its own transform, against a frame of a host without tasks followed by a hand-written
/// loop that does the same fraction advance, Lerp and scale write on 10,000 transforms. Both arms
/// run a whole frame, so that the frame count moves on as the scheduler needs and both pay the
/// same fixed cost of a frame (shown alone by <see cref="EmptyFrame"/>). The tweens last far longer
/// than any run, so all 10,000 are running in every measured frame; setup and cleanup check it.
/// Goal: 0 bytes allocated per frame and at most twice the time of the hand-written loop.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private const int Count = 10_000;

    // Long enough that no tween reaches the end of its fraction in any run (about 10^11 passes).
    private const float Duration = 1e9f;
    private const double FrameTime = 1.0 / 60.0;

    private Host _host = null!;
    private Transform[] _tweened = null!;

    private Host _emptyHost = null!;
    private Host _plainHost = null!;
    private Transform[] _plain = null!;
    private float[] _t = null!;
    private float[] _mn = null!;
    private Vector3[] _from = null!;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        _to = new Vector3(2f, 3f, 4f);

        _host = new Host(HostServices.InMemory(1));
        var runner = _host.CreateObject("runner").AddComponent<LerpFunctions>();
        _tweened = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            _tweened[i] = _host.CreateObject("tweened").Transform;
            runner.StartTask(LerpFunctions.LocalScale(_tweened[i], _to, Duration));
        }

        // One frame sets the frame time that the passes read and moves past the frame the tasks
        // were started in, so that the pass steps every one of them.
        _host.Frame(FrameTime);
        CheckAllRunning();

        _plainHost = new Host(HostServices.InMemory(1));
        _plain = new Transform[Count];
        _t = new float[Count];
        _mn = new float[Count];
        _from = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            _plain[i] = _plainHost.CreateObject("plain").Transform;
            _mn[i] = 1f / Duration;
            _from[i] = _plain[i].LocalScale;
        }

        _plainHost.Frame(FrameTime);
        _emptyHost = new Host(HostServices.InMemory(1));
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        _plainHost.Frame(FrameTime);
        var frameTime = _plainHost.FrameTime;
        for (var i = 0; i < _plain.Length; i++)
        {
            _t[i] += frameTime * _mn[i];
            _plain[i].LocalScale = LerpFunctions.Lerp(_from[i], _to, _t[i]);
        }
    }

    [Benchmark]
    public void TaskPass() => _host.Frame(FrameTime);

    [Benchmark]
    public void EmptyFrame() => _emptyHost.Frame(FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckAllRunning();
        _host.Dispose();
        _plainHost.Dispose();
        _emptyHost.Dispose();
    }

    private void CheckAllRunning()
    {
        var running = _host.RunningTaskCount;
        if (running != Count)
        {
            throw new InvalidOperationException($"{running} of {Count} tweens are running; every measured pass must step all of them.");
        }

        foreach (var t in _tweened)
        {
            if (t.LocalScale == _to)
            {
                throw new InvalidOperationException("A tween reached its end scale during the run.");
            }
        }
    }
}
