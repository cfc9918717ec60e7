/*
 * Checks that a drawn frame which loads a scene is followed at once by a second session frame of
 * zero seconds, so that the new scene's components have started before anything is drawn. A small
 * session wraps a real host and counts the frames it is asked for, and that count is compared with
 * the host's game time.
 */
using Mendland.Desktop.Hosting;
using Mendland.Engine;
using Mendland.Engine.Services;

namespace Mendland.Desktop.Tests.Hosting;

public class DrawnFrameTests
{
    [Fact]
    public void AFrameThatLoadsAScene_StartsTheNewScene_BeforeItsPictureIsDrawn_WithoutTimePassing()
    {
        using var session = new HostSession();
        var host = session.Host;
        host.Scenes.Register("Next", h => h.CreateObject("Menu").AddComponent<StartRecorder>());
        host.Scenes.Register("First", h => h.CreateObject("Loader").AddComponent<LoadsNextScene>());
        host.Scenes.LoadNow("First");

        DrawnFrame.Run(session, host.Scenes, 0.02);
        Assert.Equal(1, session.Frames);

        // The loader asks for the next scene in its second frame, which is this call. It counts
        // two frames, 1 + 2 = 3, while game time grows by one step to 2 x 0.02 = 0.04.
        DrawnFrame.Run(session, host.Scenes, 0.02);
        var menu = host.FindObject("Menu")!.GetComponent<StartRecorder>()!;
        Assert.True(menu.Started);
        Assert.Equal(3, session.Frames);
        Assert.Equal(0.04, host.GameTime, 6);

        // An ordinary frame runs once.
        DrawnFrame.Run(session, host.Scenes, 0.02);
        Assert.Equal(4, session.Frames);
    }

    private sealed class LoadsNextScene : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 2)
            {
                Host.Scenes.Load("Next");
            }
        }
    }

    private sealed class StartRecorder : Component
    {
        public bool Started { get; private set; }

        protected override void OnStart() => Started = true;
    }

    private sealed class HostSession : IGameSession
    {
        public Host Host { get; } = new(HostServices.InMemory());

        public int Frames { get; private set; }

        public bool QuitRequested => false;

        public double GameSeconds => Host.GameTime;

        public void Frame(double frameSeconds)
        {
            Frames++;
            Host.Frame(frameSeconds);
        }

        public void SetPaused(bool paused) => Host.SetPaused(paused);

        public void Dispose() => Host.Dispose();
    }
}
