using Mendland.Desktop.Audio;
using Mendland.Engine;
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
        _host.Services.Settings.SetInt("Sound", 1);
    }

    public void Dispose() => _host.Dispose();

    private AudioSource Source(float volume = 1f, bool loop = false)
    {
        var source = _host.CreateObject("Speaker").AddComponent<AudioSource>();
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

        Assert.Equal(["start beep 1", "start beep 1", "start beep 1"], _voices.Log);
        Assert.Equal(1, _player.PlayingCount);
    }

    private sealed class FakeVoices : IVoices
    {
        private readonly HashSet<int> _playing = [];
        private int _next;

        public List<string> Log { get; } = [];

        public object? Start(AudioClip clip, float volume)
        {
            int id = ++_next;
            _playing.Add(id);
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

        public void FinishAll() => _playing.Clear();
    }
}
