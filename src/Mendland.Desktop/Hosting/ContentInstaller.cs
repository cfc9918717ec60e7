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
    /// <summary>Installs the content and opens the boot scene; returns what tells that the game wants to stop.</summary>
    public static Func<bool> Install(Host host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        GameScenes.Launch(host);
        return static () => false;
    }
}
