/*
 * Measures two kinds of drawing work on one host that Setup fills and runs for 60 frames. One
 * benchmark advances that whole host by a frame; the other sets a new weight and computes vertices
 * into arrays kept from Setup, without running a frame. Simulation state and the weight counter
 * carry over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Engine.Services;

namespace Mendland.Bench;

/// <summary>
/// The engine's per-frame drawing work: ten looping particle effects of 200 particles each
/// simulated for one frame, and a blend-shape model (a few thousand vertices) morphed into the
/// front end's buffers. Shows the cost, and that neither allocates.
/// </summary>
[MemoryDiagnoser]
public class DrawingDataBenchmarks
{
    private Host _host = null!;
    private BlendShapeRenderer _model = null!;
    private Vector3[] _positions = null!;
    private Vector3[] _normals = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new Host(HostServices.InMemory(1));
        var template = new ObjectTemplate("fx", h =>
        {
            var o = h.CreateObject("fx");
            var fx = o.AddComponent<ParticleEffect>();
            fx.Looping = true;
            fx.Rate = 400;
            // Lifetimes average 0.5, so a rate of 400 holds about 400 × 0.5 = 200 particles alive
            // per effect.
            fx.Lifetime = new FloatRange(0.4f, 0.6f);
            fx.Gravity = 9.8f;
            fx.EndColor = Color.White.WithAlpha(0f);
            return o;
        });
        for (var i = 0; i < 10; i++)
        {
            _host.Instantiate(template, new Vector3(i, 0, 0));
        }

        var whole = new MeshBuilder();
        var broken = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            whole.Add(Mesh.Sphere(0.5f, 24, 12), new Vector3(i, 0, 0));
            // Both builders add identical spheres in the same order, so vertices pair up by index;
            // sphere 3 moves from (3, 0, 0) to (3, -1, 1).
            broken.Add(Mesh.Sphere(0.5f, 24, 12), new Vector3(i, -1, i % 2));
        }

        var baseMesh = whole.Build("whole");
        var mesh = new BlendShapeMesh(baseMesh, BlendShape.FromTarget("broken", baseMesh, broken.Build("broken")));
        _model = _host.CreateObject("model").AddComponent<BlendShapeRenderer>();
        _model.Mesh = mesh;
        // Allocated here so that the measured morph reuses them.
        _positions = new Vector3[mesh.VertexCount];
        _normals = new Vector3[mesh.VertexCount];
        _host.Frames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithTenParticleEffects() => _host.Frame(1.0 / 60.0);

    [Benchmark]
    public void MorphABlendShapeModel()
    {
        _frame++;
        // The weight cycles through 0 to 99, so consecutive calls never ask for the same shape.
        _model.SetBlendShapeWeight(0, _frame % 100);
        _model.ComputeVertices(_positions, _normals);
    }
}
