using System.Numerics;
using Mendland.Engine.Physics;

namespace Mendland.Engine.Tests.Physics;

/// <summary>Small physics scenes: a host, a ground, boxes, triggers and a character, stepped one physics step at a time.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = TestHost.Create();
    }

    public Host Host { get; }

    /// <summary>What the trigger receivers heard, one line per report.</summary>
    public List<string> Log { get; } = [];

    public void Dispose() => Host.Dispose();

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1) => Host.Frames(steps, Host.PhysicsStep);

    /// <summary>Runs one physics step and returns the reports it delivered.</summary>
    public List<string> StepAndTake()
    {
        Log.Clear();
        Step();
        var taken = Log.ToList();
        Log.Clear();
        return taken;
    }

    /// <summary>A static ground box whose top face lies at y = 0.</summary>
    public BoxCollider Ground()
    {
        var o = Host.CreateObject("ground");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        return box;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = Host.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public PhysicsBody DynamicBox(string name, Vector3 position, float size = 0.5f, float mass = 1f)
    {
        var o = Host.CreateObject(name);
        o.Transform.Position = position;
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = mass;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return body;
    }

    /// <summary>
    /// The game's kind of character: a capsule of radius 0.5 and height 2 standing on the ground,
    /// dynamic, position-driven, frictionless, undamped, its rotation locked, heavy.
    /// </summary>
    public PhysicsBody Character(Vector3 position, float mass = 70f)
    {
        var o = Host.CreateObject("character");
        o.Transform.Position = position;
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = mass;
        body.Locks = BodyLocks.Rotation;
        body.IsPositionDriven = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Friction = 0f;
        return body;
    }

    /// <summary>Adds a component that logs every trigger report it hears under <paramref name="label"/>.</summary>
    public TriggerLog Listen(SceneObject o, string label)
    {
        var log = o.AddComponent<TriggerLog>();
        log.Label = label;
        log.Log = Log;
        return log;
    }
}

/// <summary>Writes "label+other" for a begin, "label=other" for a continue and "label-other" for an end.</summary>
internal sealed class TriggerLog : Component
{
    public string Label { get; set; } = "";

    public List<string>? Log { get; set; }

    protected internal override void OnTriggerBegin(Collider other) => Log?.Add($"{Label}+{other.SceneObject.Name}");

    protected internal override void OnTriggerContinue(Collider other) => Log?.Add($"{Label}={other.SceneObject.Name}");

    protected internal override void OnTriggerEnd(Collider other) => Log?.Add($"{Label}-{other.SceneObject.Name}");
}

/// <summary>Moves its body by <see cref="Step"/> world units in every physics step, the way the character runs.</summary>
internal sealed class Runner : Component
{
    public Vector3 Step { get; set; }

    public List<Vector3> Positions { get; } = [];

    protected internal override void OnPhysicsStep()
    {
        Positions.Add(Transform.Position);
        if (Step != Vector3.Zero)
        {
            GetComponent<PhysicsBody>()!.MovePosition(Transform.Position + Step);
        }
    }
}
