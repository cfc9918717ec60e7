using Mendland.Engine;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// One frame of a run whose pictures are drawn. A scene load takes effect at the end of a frame,
/// after every component has had its turn, so the new scene's components have not started when the
/// frame's picture would be drawn: menus not yet set up, counters empty, broken objects still whole
/// would flash for one picture. A frame of no time follows such a frame, which starts the new scene
/// before anything of it is drawn.
/// </summary>
internal static class DrawnFrame
{
    public static void Run(IGameSession session, SceneManager scenes, double frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(scenes);
        int loads = scenes.LoadCount;
        session.Frame(frameSeconds);
        if (scenes.LoadCount != loads)
        {
            session.Frame(0);
        }
    }
}
