using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Content;
using Mendland.Game.Flow;

namespace Mendland.Bench;

/// <summary>
/// The largest layout (the farm, level 29: the fifth of twelve layouts, at full difficulty) as the executable plays it headless with the bot: the
/// boot scene, the level's scene, and a number of frames of play so that the bot is at work,
/// pieces lie about and the camera follows.
/// </summary>
internal static class FarmScene
{
    /// <summary>The level whose layout is the largest.</summary>
    public const int Level = 29;

    public const double FrameTime = 1.0 / 60.0;

    public static Host Create(int framesOfPlay, int width = 540, int height = 960)
    {
        var host = new Host(HostServices.InMemory(1));
        host.Services.Settings.SetInt(StoredKeys.Level, Level);
        host.Pointer.SetScreenSize(width, height);
        GameScenes.Launch(host, new GameOptions { Autoplay = true });
        host.Frames(framesOfPlay, FrameTime);
        if (host.Scenes.ActiveSceneName != GameScenes.Game)
        {
            throw new InvalidOperationException("The level did not start.");
        }

        return host;
    }
}
