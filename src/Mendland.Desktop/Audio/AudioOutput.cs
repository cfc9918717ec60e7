using Raylib_cs;

namespace Mendland.Desktop.Audio;

/// <summary>
/// The sound card, when there is one. Without a device the game runs silent: loading and playing
/// do nothing, and the lack is reported once. <see cref="Muted"/> follows the game's sound setting.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly List<SoundClip> _clips = [];
    private bool _disposed;

    private AudioOutput(bool ready)
    {
        IsReady = ready;
    }

    /// <summary>Opens the default audio device; <paramref name="report"/> hears once when there is none.</summary>
    public static AudioOutput Open(Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            report("no audio device could be opened; the game runs without sound");
        }

        return new AudioOutput(ready);
    }

    public bool IsReady { get; }

    /// <summary>True while the sound setting is off: nothing is played.</summary>
    public bool Muted { get; set; }

    /// <summary>Makes a clip from 16-bit mono samples; null without a device.</summary>
    public unsafe SoundClip? Load(ReadOnlySpan<short> samples, int sampleRate)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (!IsReady || samples.IsEmpty)
        {
            return null;
        }

        Sound sound;
        fixed (short* data = samples)
        {
            // The library copies the samples into its own buffer, so the pin can end here.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            return null;
        }

        var clip = new SoundClip(sound);
        _clips.Add(clip);
        return clip;
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="volume"/> (0..1); nothing while muted or without a device.</summary>
    public void Play(SoundClip? clip, float volume = 1f)
    {
        if (clip is null || Muted || !IsReady || _disposed || !(volume > 0f))
        {
            return;
        }

        clip.Play(Math.Min(volume, 1f));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var clip in _clips)
        {
            clip.Unload();
        }

        _clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
