using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Tween;

namespace Mendland.Bench;

/// <summary>
/// One frame whose task pass steps 10,000 running <see cref="LerpFunctions.LocalScale"/> tweens,
/// each on its own transform, against a frame of a host without tasks followed by a hand-written
/// loop that does the work of those tweens on 10,000 transforms of its own.
/// <para>
/// The loop is the yardstick, so it does all that a tween's pass must do, no less: for each
/// animation it keeps the same values a tween keeps (the transform, the fraction, its rate, the
/// start and the end scale), asks the same question at the top of each pass (the object still
/// exists and the fraction is short of 1), advances the fraction by the frame time × the rate,
/// writes the scale at it through the same property, and drops an animation that ended while
/// keeping the others in order. What the tween pays on top is the scheduler's and the task's own
/// cost, which is what this benchmark is about.
/// </para>
/// Both arms run a whole frame, so that the frame count moves on as the scheduler needs and both
/// pay the same fixed cost of a frame (shown alone by <see cref="EmptyFrame"/>). Both build their
/// 10,000 objects the same way, before anything else, so that their transforms lie alike in memory.
/// The tweens last far longer than any run, so all 10,000 are running in every measured frame;
/// setup and cleanup check it for both arms. A frame is about 0.1 ms: each iteration runs
/// thousands of them, and the iterations are many, so that the machine's other work shows in the
/// spread rather than in the ratio. Goal: 0 bytes allocated per frame and at most 1.3 times the
/// time of the hand-written loop.
/// </summary>
[MemoryDiagnoser]
[IterationCount(20)]
public class SchedulerBenchmarks
{
    private const int Count = 10_000;

    // Long enough that no tween reaches the end of its fraction in any run (about 10^11 passes).
    private const float Duration = 1e9f;
    private const double FrameTime = 1.0 / 60.0;

    private static readonly Vector3 s_to = new(2f, 3f, 4f);

    private Host _host = null!;
    private Transform[] _tweened = null!;

    private Host _emptyHost = null!;
    private Host _plainHost = null!;
    private Scaling[] _scalings = null!;
    private int _running;

    [GlobalSetup]
    public void Setup()
    {
        _host = new Host(HostServices.InMemory(1));
        var runner = _host.CreateObject("runner").AddComponent<LerpFunctions>();
        _tweened = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            _tweened[i] = _host.CreateObject("tweened").Transform;
        }

        for (var i = 0; i < Count; i++)
        {
            runner.StartTask(LerpFunctions.LocalScale(_tweened[i], s_to, Duration));
        }

        // One frame sets the frame time that the passes read and moves past the frame the tasks
        // were started in, so that the pass steps every one of them.
        _host.Frame(FrameTime);

        _plainHost = new Host(HostServices.InMemory(1));
        _plainHost.CreateObject("runner");
        var plain = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            plain[i] = _plainHost.CreateObject("plain").Transform;
        }

        // As a tween does in its first step: the fraction at 0, its rate, the scale read.
        _scalings = new Scaling[Count];
        for (var i = 0; i < Count; i++)
        {
            _scalings[i] = new Scaling { Transform = plain[i], Rate = 1f / Duration, From = plain[i].LocalScale, To = s_to };
        }

        _running = Count;
        _plainHost.Frame(FrameTime);
        HandWrittenPass(_plainHost.FrameTime);
        _emptyHost = new Host(HostServices.InMemory(1));
        CheckAllRunning(sameScales: true);
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        _plainHost.Frame(FrameTime);
        HandWrittenPass(_plainHost.FrameTime);
    }

    [Benchmark]
    public void TaskPass() => _host.Frame(FrameTime);

    [Benchmark]
    public void EmptyFrame() => _emptyHost.Frame(FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckAllRunning(sameScales: false);
        _host.Dispose();
        _plainHost.Dispose();
        _emptyHost.Dispose();
    }

    private void HandWrittenPass(float frameTime)
    {
        var scalings = _scalings;
        var running = Math.Min(_running, scalings.Length);
        var ended = 0;
        for (var i = 0; i < running; i++)
        {
            ref var s = ref scalings[i];
            var transform = s.Transform;
            if (transform.SceneObject.IsDestroyed || !(s.Fraction < 1f))
            {
                s.Transform = null!;
                ended++;
                continue;
            }

            s.Fraction += frameTime * s.Rate;
            transform.LocalScale = LerpFunctions.Lerp(s.From, s.To, s.Fraction);
        }

        if (ended > 0)
        {
            var write = 0;
            for (var read = 0; read < running; read++)
            {
                if (scalings[read].Transform is not null)
                {
                    scalings[write++] = scalings[read];
                }
            }

            _running = write;
        }
    }

    private void CheckAllRunning(bool sameScales)
    {
        var running = _host.RunningTaskCount;
        if (running != Count || _running != Count)
        {
            throw new InvalidOperationException(
                $"{running} tweens and {_running} hand-written animations of {Count} are running; every measured pass must step all of them.");
        }

        for (var i = 0; i < Count; i++)
        {
            if (_tweened[i].LocalScale == s_to || _scalings[i].Transform.LocalScale == s_to)
            {
                throw new InvalidOperationException("An animation reached its end scale during the run.");
            }

            // After the same frames (at setup; the arms then run different numbers of them).
            if (sameScales && _tweened[i].LocalScale != _scalings[i].Transform.LocalScale)
            {
                throw new InvalidOperationException("The tweens and the hand-written loop did not write the same scales.");
            }
        }
    }

    /// <summary>What the hand-written loop keeps for each animation: what a tween keeps.</summary>
    private struct Scaling
    {
        public Transform Transform;
        public float Fraction;
        public float Rate;
        public Vector3 From;
        public Vector3 To;
    }
}
