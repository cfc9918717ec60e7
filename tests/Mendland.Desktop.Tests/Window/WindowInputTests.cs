/*
 * Drives a GameModel frame by frame and checks what clicks, Escape and focus changes do to the
 * game. The click test measures the start button in screen pixels, turns points near its corner
 * into window units and sends them through Click, which ends with a frame so that the game reacts
 * before the assertion. The focus test ties a PauseTracker, a SoundPlayer and the recording
 * HeldVoices to one model and repeats a fixed order: focus, game frame, pause state to the sounds,
 * sound update.
 */
using System.Numerics;
using Mendland.Desktop.Audio;
using Mendland.Desktop.Hosting;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Input;
using Mendland.Engine.UI;
using Mendland.Game.Flow;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// What the window hands the game, without a window: the mouse through the pointer conversion onto
/// the game's own screen at several window shapes, and the window's focus through the pause
/// tracker to the game's components and the sounds.
/// </summary>
[Collection(GameInProcess.Name)]
public class WindowInputTests
{
    /// <summary>
    /// Width and height are in pixels and the last value is pixels per window unit, so the
    /// 1080x1920 row stands for a window of 540x960 units.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        { 540, 960, 1f },
        { 1280, 720, 1f },
        { 800, 800, 1f },
        { 1080, 1920, 2f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheStartButton_IsSizedByTheCanvasRule_AndAClickStartsPlayOnlyInsideIt(int width, int height, float density)
    {
        using var model = new GameModel(width, height, seed: 1);

        // Not a first run: the start menu waits for its button.
        model.Host.Services.Settings.SetInt(StoredKeys.FTUE, 1);
        model.Frames(90);
        var button = model.Host.FindObject("StartButton")!.GetComponent<UIRect>()!;
        var (min, max) = ScreenBounds(button);
        // The button's own size is in canvas units; multiplied by the canvas scale it must match
        // the pixel size measured from its corners.
        float scale = Canvas.ScaleFor(width, height);
        Assert.Equal(button.Size.X * scale, max.X - min.X, 0.01f);
        Assert.Equal(button.Size.Y * scale, max.Y - min.Y, 0.01f);

        // Window units from the top-left, a few pixels outside and inside the button's lower-left corner.
        Vector2 Window(Vector2 pixel) => new(pixel.X / density, (height - pixel.Y) / density);
        // With a corner at pixel (100, 200) in the 1080x1920 window at density 2, the outside
        // point is pixel (96, 196), which becomes (48, 862) in window units, and the inside one
        // (104, 204) becomes (52, 858).
        var outside = Window(min - new Vector2(4f, 4f));
        var inside = Window(min + new Vector2(4f, 4f));

        // The miss has to come first: once a click has started play, IsGame could no longer show
        // that the outside click did nothing.
        Click(model, outside, density);
        Assert.False(GameManager.Instance!.IsGame, $"a click beside the button at {width}x{height} does not start play");
        Click(model, inside, density);
        Assert.True(GameManager.Instance!.IsGame, $"a click on the button at {width}x{height} starts play");
    }

    [Fact]
    public void LosingTheFocus_PausesTheGameAndHoldsItsSounds_UntilThePlayerResumes_NotWhenTheFocusComesBack()
    {
        using var model = new GameModel(540, 960, seed: 1);
        model.Frames(2);
        var listener = model.Host.CreateObject("Listener").AddComponent<PauseListener>();
        var speaker = model.Host.CreateObject("Speaker").AddComponent<AudioSource>();
        // With this off, the explicit Play below is what starts the clip, which keeps the expected
        // log to a single start.
        speaker.PlayOnActivation = false;
        speaker.Clip = AudioClip.Tone("hum", 220f, 1f);
        model.Host.Services.Settings.SetInt(StoredKeys.Sound, 1);
        var voices = new HeldVoices();
        var sounds = new SoundPlayer(voices);
        // The callback can only pause, so resuming is left to the Escape press further down.
        var tracker = new PauseTracker(() => model.Session.SetPaused(true));
        speaker.Play();
        model.Frames(1);
        // The voice must be started before the focus goes, or there would be nothing to hold.
        sounds.Update(model.Host);

        // The window's loop: focus read, a frame, the sounds follow the pause.
        void Frame(bool focused, bool minimised)
        {
            tracker.Update(focused, minimised);
            model.Frames(1);
            WindowRunner.FollowPause(model.Session, sounds);
            sounds.Update(model.Host);
        }

        Frame(focused: true, minimised: false);
        Frame(focused: false, minimised: false);
        // Read after the frame in which the focus was lost, so the three frames that follow must
        // add nothing to the game time for the exact comparison to hold.
        double pausedAt = model.Host.GameTime;
        Frame(focused: true, minimised: true);
        Frame(focused: true, minimised: false);
        Frame(focused: true, minimised: false);
        Assert.True(model.Host.IsPaused, "the focus coming back leaves the game paused");
        Assert.True(model.Host.FindObject("PausePanel")!.ActiveSelf, "the pause menu is up");
        Assert.Equal(pausedAt, model.Host.GameTime);

        model.Host.Keys.Press(Key.Escape);
        model.Host.Keys.Release(Key.Escape);
        Frame(focused: true, minimised: false);

        Assert.False(model.Host.IsPaused);
        Assert.False(model.Host.FindObject("PausePanel")!.ActiveSelf);
        Assert.Equal([true, false], listener.Heard);
        // Matching the whole log also rules out a second start, a stop or a volume change, since
        // each would add an entry.
        Assert.Equal(["start hum", "pause", "resume"], voices.Log);
        Assert.Equal(1, sounds.PlayingCount);
    }

    /// <summary>
    /// Press and release both arrive before the one frame runs, so the game has to recognise a
    /// click that begins and ends between two frames.
    /// </summary>
    private static void Click(GameModel model, Vector2 at, float density)
    {
        model.Mouse(at, down: true, density);
        model.Mouse(at, down: false, density);
        model.Frames(1);
    }

    /// <summary>
    /// Starting from the opposite extremes lets the first corner replace both values, so the result
    /// does not depend on the order of the corners.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetScreenCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }

        return (min, max);
    }

    private sealed class PauseListener : Component
    {
        public List<bool> Heard { get; } = [];

        protected override void OnPauseChanged(bool paused) => Heard.Add(paused);
    }

    /// <summary>A sound device whose held voices report themselves not playing, as the real one's do.</summary>
    private sealed class HeldVoices : IVoices
    {
        /// <summary>
        /// One flag serves every voice, which is enough while the test plays a single clip.
        /// </summary>
        private bool _playing;

        public List<string> Log { get; } = [];

        public object? Start(AudioClip clip, float volume)
        {
            _playing = true;
            Log.Add($"start {clip.Name}");
            return this;
        }

        public bool IsPlaying(object voice) => _playing;

        public void SetVolume(object voice, float volume) => Log.Add("volume");

        public void Stop(object voice)
        {
            _playing = false;
            Log.Add("stop");
        }

        /// <summary>
        /// Clearing the flag makes a held voice look just like a finished one to IsPlaying, so the
        /// player has to remember what it paused; the final PlayingCount of 1 checks that.
        /// </summary>
        public void Pause(object voice)
        {
            _playing = false;
            Log.Add("pause");
        }

        public void Resume(object voice)
        {
            _playing = true;
            Log.Add("resume");
        }
    }
}
