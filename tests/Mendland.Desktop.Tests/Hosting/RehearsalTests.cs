/*
 * Plays rehearsals before or beside a real session and checks that they leave no trace. Where a
 * rehearsal runs alone, the state digest, frame count and folder listing are taken around it and
 * must match. Where a session is recorded, 900 frames go into a file, which a new process then
 * replays with --verify; that process has rehearsed nothing, so a rehearsal that had changed the
 * play would show as a differing digest. The recording must be closed before the replay reads it.
 */
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Recording;
using Mendland.Desktop.Tests.Recording;
using Mendland.Engine;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>
/// The window's start rehearses the first level on another thread while the window opens, and a
/// level of play once the first picture is shown; a headless run with the bot rehearses its level
/// first. The session is left as it was, and the run plays as one that was never rehearsed.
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
            // Joined before the checks, so that the count is set and nothing is still running when
            // the digest is taken.
            thread.Join();

            Assert.Equal(1, played);
            Assert.Equal(before, StateDigest.Of(session.Host));
            Assert.Equal(0, session.Host.FrameCount);
            Assert.Equal(files, FolderFiles(folder.Path("data")));
        }
        catch
        {
            // Disposes the session when a check fails before a recording has been started on it.
            session.Dispose();
            throw;
        }

        session.Host.MakeCurrent();
        using (var recording = RecordingSession.Start(session, options, path))
        {
            recording.Pointer.SetScreenSize(540, 960);
            // 900 frames of 1/60 s make 15 seconds of play.
            for (int frame = 0; frame < 900; frame++)
            {
                recording.Frame(1 / 60.0);
            }
        }

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(" digests over 900 frames", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_session_handed_over_by_the_window_s_start_plays_beside_the_rehearsal_of_its_first_level_and_replays_unrehearsed_bit_for_bit()
    {
        using var folder = new TempFolder("start-beside");
        string path = folder.Path("start-beside.mrp");
        var options = new LaunchOptions { Headless = false, DataDir = folder.Path("data"), Seed = 4, Autoplay = true, StartLevel = 29, RecordPath = path };
        // Begin starts the work on a thread and Join hands over the session with its recording
        // already started, although the rehearsal may go on after that.
        var starting = GameRun.SessionStart.Begin(options, (540, 960));
        var started = starting.Join();
        Assert.NotNull(started.Session);
        var recording = started.Recording!;
        try
        {
            // The session's frames start at once, while its thread is most likely still rehearsing.
            started.Session.Host.MakeCurrent();
            recording.Pointer.SetScreenSize(540, 960);
            for (int frame = 0; frame < 900; frame++)
            {
                recording.Frame(1 / 60.0);
            }

            // Finish comes before the diagnostics are searched, so that a line about the rehearsal
            // would already be among them.
            starting.Finish();
            Assert.DoesNotContain(started.Session.Host.Services.Diagnostics.Lines, line => line.Contains("rehearsal", StringComparison.Ordinal));
        }
        finally
        {
            // Runs before the replay below, which needs the recorded file complete.
            started.Dispose();
        }

        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(" digests over 900 frames", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// With null nothing stops the rehearsal and it plays its level to the end; with 5 it is told
    /// to stop long before that.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(5, false)]
    public void A_rehearsal_of_play_finishes_the_bot_s_level_or_stops_when_told_and_leaves_the_session_and_its_folder_as_they_were(int? stopAfter, bool finished)
    {
        using var folder = new TempFolder("play-rehearsal");
        using var session = GameSession.Create(new LaunchOptions { Headless = true, DataDir = folder.Path("data"), Seed = 2, StartLevel = 1 });
        ulong before = StateDigest.Of(session.Host);
        var files = FolderFiles(folder.Path("data"));
        int asked = 0;
        // Answers true for the first five calls and false for the sixth, so with one question
        // before each frame exactly five frames are played.
        Func<bool>? keepGoing = stopAfter is int frames ? () => asked++ < frames : null;

        var result = session.RehearsePlay(GameSession.MaxPlayRehearsalFrames, (540, 960), keepGoing);

        // Played with the bot although the run itself has none, and ended with its level.
        Assert.Equal(finished, result.LevelFinished);
        // When stopped, both bounds are 5 and the count must match exactly. Otherwise it must stay
        // below the maximum, which shows that the finished level ended the rehearsal and not the
        // frame cap.
        Assert.InRange(result.Frames, stopAfter ?? 600, stopAfter ?? GameSession.MaxPlayRehearsalFrames - 1);
        Assert.Equal(before, StateDigest.Of(session.Host));
        Assert.Equal(0, session.Host.FrameCount);
        Assert.Equal(files, FolderFiles(folder.Path("data")));
    }

    [Fact]
    public void A_session_recorded_while_a_rehearsal_of_play_runs_beside_it_replays_unrehearsed_bit_for_bit()
    {
        using var folder = new TempFolder("play-rehearsal-beside");
        string path = folder.Path("beside.mrp");
        var options = new LaunchOptions { Headless = false, DataDir = folder.Path("data"), Seed = 5, Autoplay = true, StartLevel = 1, RecordPath = path };
        var session = GameSession.Create(options);
        // Declared outside the using blocks because its result is read after it has been disposed.
        GameRun.PlayRehearsal rehearsal;
        using (var recording = RecordingSession.Start(session, options, path))
        {
            recording.Pointer.SetScreenSize(540, 960);
            // One frame is recorded before the rehearsal starts, and the loop below counts from 1,
            // so the total is again 900.
            recording.Frame(1 / 60.0);
            using (rehearsal = new GameRun.PlayRehearsal(session, (540, 960)))
            {
                rehearsal.Start();

                // The session's frames run here while the rehearsal's run on its thread.
                for (int frame = 1; frame < 900; frame++)
                {
                    recording.Frame(1 / 60.0);
                }
            }
        }

        Assert.NotNull(rehearsal.Result);
        // More than zero frames shows that the rehearsal did play beside the session, without
        // which the replay would prove nothing.
        Assert.True(rehearsal.Result.Value.Frames > 0);
        var (code, output, error) = RecordAndReplayTests.RunInNewProcess("--replay", path, "--verify");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(" digests over 900 frames", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Describes a folder by the names and byte lengths of its files, so a file that was added,
    /// removed or resized shows up. The names are sorted because the file system promises no order.
    /// </summary>
    private static List<string> FolderFiles(string folder) =>
        [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length}")];
}
