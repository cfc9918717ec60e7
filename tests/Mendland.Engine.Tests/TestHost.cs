using Mendland.Engine.Services;

namespace Mendland.Engine.Tests;

/// <summary>A headless host over in-memory services, disposed at the end of a test.</summary>
internal static class TestHost
{
    public static Host Create(int seed = 1) => new(HostServices.InMemory(seed));
}

/// <summary>Records life calls into a shared list so that tests can assert their order.</summary>
internal sealed class Recorder : Component
{
    public List<string>? Log { get; set; }

    public string Label { get; set; } = "";

    protected internal override void OnCreate() => Log?.Add($"{Label}.create");

    protected internal override void OnStart() => Log?.Add($"{Label}.start");

    protected internal override void OnPhysicsStep() => Log?.Add($"{Label}.step");

    protected internal override void OnFrame() => Log?.Add($"{Label}.frame");
}
