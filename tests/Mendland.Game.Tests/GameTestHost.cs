using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Characters;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;

namespace Mendland.Game.Tests;

/// <summary>
/// A headless host for game tests over in-memory services. Creating one clears the singletons and
/// guards that earlier tests may have set; disposing it clears them again.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(IEnumerable<KeyValuePair<string, int>>? stored = null, int seed = 1)
    {
        ResetStatics();
        Settings = stored is null ? new MemorySettingsStore() : new MemorySettingsStore(stored);
        Services = new HostServices(
            null,
            DiagnosticsLog.InMemory(),
            DebugLog.InMemory(),
            Settings,
            EventLog.InMemory(),
            new AttributionSettings(AttributionSettings.DefaultApiKey),
            new RandomSource(seed));
        Host = new Host(Services);
    }

    public Host Host { get; }

    public HostServices Services { get; }

    public MemorySettingsStore Settings { get; }

    /// <summary>The events written so far, one JSON line each.</summary>
    public IReadOnlyList<string> Events => Services.Events.Lines;

    public static void ResetStatics()
    {
        SDK.Instance = null;
        AttributionInit.ResetGuard();
        GameManager.ResetInstance();
        Player.ResetInstance();
        CameraControl.ResetInstance();
        UI.ResetInstance();
        UIControlScript.ResetInstance();
        Tutorial.ResetInstance();
        WorkshopPanel.ResetInstance();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }
}
