using Mendland.Engine;

namespace Mendland.Game.Flow;

/// <summary>
/// Connects the install-attribution service once per run and again on every resume. A second copy
/// (its scene loaded again) removes its own object without connecting. A run is a host: the guard
/// is kept by the host, so a new host (a new launch, another game in the same process) connects
/// anew.
/// </summary>
public sealed class AttributionInit : Component
{
    // The copy that connected first in the host; it stays set for the host's life, also after that
    // copy's object is gone.
    private static readonly HostSlot<AttributionInit> s_connected = new();

    /// <summary>True once a copy has connected in the host running on this thread.</summary>
    internal static bool IsInit => s_connected.Current is not null;

    /// <summary>Asks the attribution service for its instance for the configured key and connects it.</summary>
    public void AttributionConnect()
    {
        var services = Host.Services;
        services.Attribution.GetInstance(services.AttributionSettings.ApiKey).Connect();
    }

    protected override void OnStart()
    {
        if (s_connected.Get(Host) is not null)
        {
            SceneObject.Destroy();
            return;
        }

        AttributionConnect();
        SceneObject.KeepAcrossLoads();
        s_connected.Set(Host, this);
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            AttributionConnect();
        }
    }
}
