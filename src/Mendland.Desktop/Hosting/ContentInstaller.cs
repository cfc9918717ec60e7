using Mendland.Desktop.Launch;
using Mendland.Engine;
using Mendland.Game.Content;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// Puts the game into a new host: the game's scenes are registered and the boot scene is opened.
/// This is the one place where the executable meets the game's content.
/// </summary>
internal static class ContentInstaller
{
    /// <summary>Installs the content (with the bot when asked for) and opens the boot scene.</summary>
    public static GameOptions Install(Host host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var game = new GameOptions { Autoplay = options.Autoplay, AutoplayUpgrades = options.AutoplayUpgrades };
        GameScenes.Launch(host, game);
        return game;
    }

    /// <summary>True once the run has finished the levels it was asked to play (with --levels), or the bot stalled.</summary>
    public static bool IsDone(GameOptions game, LaunchOptions options) =>
        (options.Levels is { } levels && game.Stats.LevelsFinished >= levels) || game.Stats.Stall is not null;
}
