using Mendland.Engine;

namespace Mendland.Game.Content;

/// <summary>The game scene, loaded afresh for every level.</summary>
public static class GameScene
{
    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.CreateObject("Level");
    }
}
