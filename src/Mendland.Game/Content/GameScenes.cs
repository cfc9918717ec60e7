using Mendland.Engine;

namespace Mendland.Game.Content;

/// <summary>The game's two scenes: "Boot" opens the application and hands over to "Game".</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Game = "Game";

    /// <summary>Registers both scenes with the host; the game scene is built with <paramref name="options"/>.</summary>
    public static void Register(Host host, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new GameOptions();
        host.Scenes.Register(Boot, BootScene.Build);
        host.Scenes.Register(Game, h => GameScene.Build(h, options));
    }

    /// <summary>Registers the scenes and opens the boot scene, as the application does at launch.</summary>
    public static void Launch(Host host, GameOptions? options = null)
    {
        Register(host, options);
        host.Scenes.LoadNow(Boot);
    }
}
