using Mendland.Engine;

namespace Mendland.Game.Flow;

/// <summary>
/// Connects the install-attribution service once per run and again on every resume. A second copy
/// (its scene loaded again) removes its own object without connecting.
/// </summary>
public sealed class AttributionInit : Component
{
    private static bool _isInit;

    /// <summary>True once a copy has connected in this process.</summary>
    internal static bool IsInit => _isInit;

    /// <summary>Asks the attribution service for its instance for the configured key and connects it.</summary>
    public void AttributionConnect()
    {
        var services = Host.Services;
        services.Attribution.GetInstance(services.AttributionSettings.ApiKey).Connect();
    }

    protected override void OnStart()
    {
        if (_isInit)
        {
            SceneObject.Destroy();
            return;
        }

        AttributionConnect();
        SceneObject.KeepAcrossLoads();
        _isInit = true;
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            AttributionConnect();
        }
    }

    /// <summary>Forgets the process-wide guard (tests and a fresh game run in one process).</summary>
    internal static void ResetGuard() => _isInit = false;
}
