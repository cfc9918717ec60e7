using Mendland.Desktop.Launch;
using Mendland.Engine;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// Puts the game into a new host: the game's content registers its scenes and the first one is
/// loaded. This is the one place where the executable meets the game's content.
/// </summary>
internal static class ContentInstaller
{
    /// <summary>The scene every run starts with.</summary>
    public const string FirstScene = "Boot";

    /// <summary>Installs the content and loads the first scene; returns what tells that the game wants to stop.</summary>
    public static Func<bool> Install(Host host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);

        // The game's content registers "Boot" and "Game" here once it exists. Until then the run
        // has no scene, which is reported rather than hidden.
        if (host.Scenes.IsRegistered(FirstScene))
        {
            host.Scenes.LoadNow(FirstScene);
        }
        else
        {
            host.Services.Diagnostics.Report($"no scene named '{FirstScene}' is registered; the run shows an empty world");
        }

        return static () => false;
    }
}
