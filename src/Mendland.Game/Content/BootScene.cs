using Mendland.Engine;
using Mendland.Game.Flow;

namespace Mendland.Game.Content;

/// <summary>The boot scene: the analytics facade and the attribution connector.</summary>
public static class BootScene
{
    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.CreateObject("SDK").AddComponent<SDK>();
        host.CreateObject("AttributionInit").AddComponent<AttributionInit>();
    }
}
