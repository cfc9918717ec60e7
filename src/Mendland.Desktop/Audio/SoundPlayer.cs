using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Game.Flow;

namespace Mendland.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources ask for, after each frame: each source has one voice (a
/// new play replaces its sound), a playing sound follows its source's volume, a looping one starts
/// again when it ends, and the sound of a source that was destroyed or stopped being live ends.
/// While the stored "Sound" setting is not 1 nothing plays: sounds asked for then are dropped and
/// those playing stop. While the application is paused the sounds hold where they are and
/// play on when it resumes.
/// </summary>
internal sealed class SoundPlayer
{
    private readonly IVoices _voices;
    private readonly Dictionary<AudioSource, Voice> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _ended = [];

    public SoundPlayer(IVoices voices)
    {
        _voices = voices;
    }

    /// <summary>Sources with a sound playing now.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>True while the application is paused and the sounds are held.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Takes the host's audio requests of the frame that just ran and keeps the playing sounds in step.</summary>
    public void Update(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);

        // The game stands still while paused; a held sound is not playing and must not be taken
        // for one that ended (nor a loop restarted over it).
        if (IsPaused)
        {
            return;
        }

        bool soundOn = host.Services.Settings.GetInt(StoredKeys.Sound) == 1;
        var registry = RenderRegistry.For(host);
        while (registry.TryTakeAudioRequest(out var request))
        {
            if (request.Kind == AudioRequestKind.Stop || !soundOn || request.Clip is null)
            {
                StopSource(request.Source);
                continue;
            }

            StopSource(request.Source);
            if (_voices.Start(request.Clip, request.Volume) is { } voice)
            {
                _playing[request.Source] = new Voice(request.Clip, voice, request.Loop) { Volume = request.Volume };
            }
        }

        _ended.Clear();
        foreach (var (source, voice) in _playing)
        {
            bool gone = source.SceneObject.IsDestroyed || !source.IsActiveAndEnabled;
            if (!soundOn || gone)
            {
                _voices.Stop(voice.Handle);
                _ended.Add(source);
                continue;
            }

            if (_voices.IsPlaying(voice.Handle))
            {
                if (voice.Volume != source.Volume)
                {
                    voice.Volume = source.Volume;
                    _voices.SetVolume(voice.Handle, source.Volume);
                }
            }
            else if (voice.Loop && _voices.Start(voice.Clip, source.Volume) is { } again)
            {
                voice.Handle = again;
                voice.Volume = source.Volume;
            }
            else
            {
                _ended.Add(source);
            }
        }

        foreach (var source in _ended)
        {
            _playing.Remove(source);
        }
    }

    /// <summary>Holds every playing sound where it is (the application paused), or lets them play on (it resumed).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        foreach (var voice in _playing.Values)
        {
            if (paused)
            {
                _voices.Pause(voice.Handle);
            }
            else
            {
                _voices.Resume(voice.Handle);
            }
        }
    }

    /// <summary>Stops every sound (the window closes, or the scene is replaced wholesale).</summary>
    public void StopAll()
    {
        foreach (var voice in _playing.Values)
        {
            _voices.Stop(voice.Handle);
        }

        _playing.Clear();
    }

    private void StopSource(AudioSource source)
    {
        if (_playing.Remove(source, out var voice))
        {
            _voices.Stop(voice.Handle);
        }
    }

    private sealed class Voice(AudioClip clip, object handle, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public object Handle { get; set; } = handle;

        public bool Loop { get; } = loop;

        public float Volume { get; set; }
    }
}
