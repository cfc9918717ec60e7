using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Recording;
using Mendland.Desktop.Tests.Recording;
using Mendland.Engine;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>
/// The window's start rehearses the first level on another thread while the window opens: the
/// session is left as it was, and the run that follows plays as one that was never rehearsed.
/// </summary>
[Collection(Window.GameInProcess.Name)]
public sealed class RehearsalTests
{
    [Fact]
    public void A_start_rehearsed_on_another_thread_leaves_the_session_and_its_folder_as_they_were_and_replays_unrehearsed_bit_for_bit()
    {
        using var folder = new TempFolder("rehearsal");
        string path = folder.Path("rehearsed.mrp");
        var options = new LaunchOptions { Headless = false, DataDir = folder.Path("data"), Seed = 3, Autoplay = true, StartLevel = 29, RecordPath = path };
        var session = GameSession.Create(options);
        try
        {
            ulong before = StateDigest.Of(session.Host);
            var files = FolderFiles(folder.Path("data"));
            int played = 0;
            var thread = new Thread(() => played = session.Rehearse(540, 960));
            thread.Start();
            thread.Join();

            Assert.Equal(1, played);
            Assert.Equal(before, StateDigest.Of(session.Host));
            Assert.Equal(0, session.Host.FrameCount);
            Assert.Equal(files, FolderFiles(folder.Path("data")));
        }
        catch
        {
            session.Dispose();
            throw;
        }

        session.Host.MakeCurrent();
        using (var recording = RecordingSession.Start(session, options, path))
        {
            recording.Pointer.SetScreenSize(540, 960);
            for (int frame = 0; frame < 900; frame++)
            {
                recording.Frame(1 / 60.0);
            }
        }

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(" digests over 900 frames", output, StringComparison.Ordinal);
    }

    private static List<string> FolderFiles(string folder) =>
        [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length}")];
}
