using Mendland.Engine;
using Mendland.Engine.Services;

namespace Mendland.Game.Tests;

/// <summary>
/// A headless host for game tests over in-memory services. The game's singletons and guards live in
/// the host, so every test host starts without them and drops them when it is disposed, whatever
/// other tests run beside it.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(IEnumerable<KeyValuePair<string, int>>? stored = null, int seed = 1)
    {
        Settings = stored is null ? new MemorySettingsStore() : new MemorySettingsStore(stored);
        Services = HostServices.InMemory(seed, settings: Settings);
        Host = new Host(Services);
    }

    public Host Host { get; }

    public HostServices Services { get; }

    public MemorySettingsStore Settings { get; }

    /// <summary>The events written so far, one JSON line each.</summary>
    public IReadOnlyList<string> Events => Services.Events.Lines;

    public void Dispose() => Host.Dispose();
}
