using Mendland.Engine;

namespace Mendland.Game.Content;

/// <summary>The game's two scenes: "Boot" opens the application and hands over to "Game".</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Game = "Game";

    /// <summary>Registers both scenes with the host.</summary>
    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Boot, BootScene.Build);
        host.Scenes.Register(Game, GameScene.Build);
    }

    /// <summary>Registers the scenes and opens the boot scene, as the application does at launch.</summary>
    public static void Launch(Host host)
    {
        Register(host);
        host.Scenes.LoadNow(Boot);
    }
}
