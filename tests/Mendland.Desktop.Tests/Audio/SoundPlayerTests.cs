/*
 * Drives a SoundPlayer against an in-memory host and a fake set of voices that writes each command
 * into a log. A test asks a source to play, and the player acts on that request in its next
 * Update, so each step is followed by an Update call. The log is compared as a whole list, which
 * means a surplus command fails a test just as a missing one does.
 */
using Mendland.Desktop.Audio;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Services;

namespace Mendland.Desktop.Tests.Audio;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly Host _host = new(HostServices.InMemory());
    private readonly FakeVoices _voices = new();
    private readonly SoundPlayer _player;
    private readonly AudioClip _clip = AudioClip.Tone("beep", 440f, 0.2f);

    public SoundPlayerTests()
    {
        _player = new SoundPlayer(_voices);
        // The player's Update is given this host, and with the setting at 0 it starts nothing, so
        // the tests begin with the sound on.
        _host.Services.Settings.SetInt("Sound", 1);
    }

    public void Dispose() => _host.Dispose();

    private AudioSource Source(float volume = 1f, bool loop = false)
    {
        var source = _host.CreateObject("Speaker").AddComponent<AudioSource>();
        // Turned off so that a start in the log comes from a test's own call to Play.
        source.PlayOnActivation = false;
        source.Clip = _clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void APlay_StartsTheClipAtTheSourcesVolume_AndASecondPlayReplacesTheFirst()
    {
        var source = Source(0.4f);

        source.Play();
        _player.Update(_host);
        source.Play();
        _player.Update(_host);

        // Voice 1 is stopped before its replacement starts, so the source never holds two voices
        // and the count stays at 1.
        Assert.Equal(["start beep 0.4", "stop 1", "start beep 0.4"], _voices.Log);
        Assert.Equal(1, _player.PlayingCount);
    }

    [Fact]
    public void APlayingSound_FollowsItsSourcesVolume_AndEndsWithItsSource()
    {
        var source = Source();
        source.Play();
        _player.Update(_host);

        source.Volume = 0.25f;
        _player.Update(_host);
        source.SceneObject.Destroy();
        _host.Frame(1.0 / 60.0);
        _player.Update(_host);

        // The first Update logs a start and no volume line, because the volume has not changed
        // since. The second logs the change to 0.25, and the last logs the stop for the destroyed
        // source.
        Assert.Equal(["start beep 1", "volume 1 0.25", "stop 1"], _voices.Log);
        Assert.Equal(0, _player.PlayingCount);
    }

    [Fact]
    public void WithTheSoundSettingOff_NothingPlays_AndTurningItOffStopsWhatPlays()
    {
        var source = Source();
        source.Play();
        _player.Update(_host);

        _host.Services.Settings.SetInt("Sound", 0);
        _player.Update(_host);
        source.Play();
        _player.Update(_host);

        // The second Play is made with the setting at 0 and must leave no line at all, not even a
        // start followed by a stop.
        Assert.Equal(["start beep 1", "stop 1"], _voices.Log);
    }

    [Fact]
    public void ALoopingSound_StartsAgainWhenItEnds_AndAOneShotIsForgotten()
    {
        var looping = Source(loop: true);
        var once = Source();
        looping.Play();
        once.Play();
        _player.Update(_host);

        _voices.FinishAll();
        _player.Update(_host);

        // Two starts come from the first Update and the third is the loop's new voice. The one
        // sound still counted is that loop.
        Assert.Equal(["start beep 1", "start beep 1", "start beep 1"], _voices.Log);
        Assert.Equal(1, _player.PlayingCount);
    }

    [Fact]
    public void WhileTheApplicationIsPaused_SoundsHoldWhereTheyAre_AndPlayOnWhenItResumes()
    {
        var looping = Source(loop: true);
        var once = Source();
        looping.Play();
        once.Play();
        _player.Update(_host);

        _player.SetPaused(true);
        // Pausing twice must reach the voices once: the log below holds a single pause for each.
        _player.SetPaused(true);
        _player.Update(_host);
        _player.Update(_host);
        Assert.Equal(2, _player.PlayingCount);
        _player.SetPaused(false);
        _player.Update(_host);

        // A held voice reports itself not playing, as the device's do: neither sound is taken for
        // ended, and the loop is not started again over its held voice.
        Assert.Equal(["start beep 1", "start beep 1", "pause 1", "pause 2", "resume 1", "resume 2"], _voices.Log);
        Assert.Equal(2, _player.PlayingCount);
        Assert.False(_player.IsPaused);
    }

    private sealed class FakeVoices : IVoices
    {
        private readonly HashSet<int> _playing = [];
        private readonly HashSet<int> _held = [];
        private int _next;

        public List<string> Log { get; } = [];

        public object? Start(AudioClip clip, float volume)
        {
            // Ids count from 1 in order of starting, so "stop 1" in a log means the first voice
            // started.
            int id = ++_next;
            _playing.Add(id);
            // Formatted with the invariant culture, so 0.4 reads "0.4" on a machine that writes
            // decimal commas too.
            Log.Add(FormattableString.Invariant($"start {clip.Name} {volume}"));
            return id;
        }

        public bool IsPlaying(object voice) => _playing.Contains((int)voice);

        public void SetVolume(object voice, float volume) => Log.Add(FormattableString.Invariant($"volume {voice} {volume}"));

        public void Stop(object voice)
        {
            _playing.Remove((int)voice);
            Log.Add($"stop {voice}");
        }

        public void Pause(object voice)
        {
            // A voice moves to the held set only if it was playing. One that had already finished
            // is logged but not held, so Resume cannot bring it back to life.
            if (_playing.Remove((int)voice))
            {
                _held.Add((int)voice);
            }

            Log.Add($"pause {voice}");
        }

        public void Resume(object voice)
        {
            if (_held.Remove((int)voice))
            {
                _playing.Add((int)voice);
            }

            Log.Add($"resume {voice}");
        }

        /// <summary>
        /// Ends the playing voices without a log line, as clips that run out by themselves; held
        /// voices stay held.
        /// </summary>
        public void FinishAll() => _playing.Clear();
    }
}
