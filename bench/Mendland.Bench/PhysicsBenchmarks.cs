using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Services;

namespace Mendland.Bench;

/// <summary>
/// One physics step of a level-sized scene: a ground, 50 props with a take trigger each (awake at
/// first, asleep once they rest), 10 static zones and a running character. Shows the cost of the
/// world step with the trigger pass, and that it allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Host _host = null!;
    private PhysicsBody _character = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new Host(HostServices.InMemory(1));
        var ground = _host.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var random = new Random(1);
        for (var i = 0; i < 50; i++)
        {
            var prop = _host.CreateObject("prop");
            prop.Transform.Position = new Vector3(random.Next(-10, 10), 1 + (i * 0.3f), random.Next(-10, 10));
            prop.AddComponent<PhysicsBody>();
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            var take = _host.CreateObject("take", prop).AddComponent<SphereCollider>();
            take.IsTrigger = true;
            take.Radius = 0.6f;
        }

        for (var i = 0; i < 10; i++)
        {
            var zone = _host.CreateObject("zone");
            zone.Transform.Position = new Vector3((i * 2) - 10, 0.5f, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2);
        }

        var character = _host.CreateObject("character");
        character.Transform.Position = new Vector3(0, 1, 5);
        _character = character.AddComponent<PhysicsBody>();
        _character.Mass = 70;
        _character.Locks = BodyLocks.Rotation;
        _character.IsPositionDriven = true;
        character.AddComponent<CapsuleCollider>().Friction = 0;
        _host.Frames(10, Host.PhysicsStep);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepWithTriggersAndARunningCharacter()
    {
        _step++;
        var heading = new Vector3(MathF.Sin(_step * 0.05f), 0, MathF.Cos(_step * 0.05f));
        _character.MovePosition(_character.Transform.Position + (heading * 0.1f));
        _host.Frame(Host.PhysicsStep);
    }
}
