using Mendland.Engine.Audio;
using Raylib_cs;

namespace Mendland.Desktop.Audio;

/// <summary>
/// The sound card, when there is one. Without a device the game runs silent: nothing starts, and
/// the lack is reported once. Clips are loaded on their first play and kept until the window closes.
/// </summary>
internal sealed class AudioOutput : IVoices, IDisposable
{
    private readonly Dictionary<AudioClip, SoundClip?> _clips = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private AudioOutput(bool ready)
    {
        IsReady = ready;
    }

    /// <summary>
    /// Opens the default audio device, or takes the one <paramref name="opening"/> opened;
    /// <paramref name="report"/> hears once when there is none.
    /// </summary>
    public static AudioOutput Open(Action<string> report, Task<bool>? opening = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        bool ready = opening is null ? OpenDevice() : opening.GetAwaiter().GetResult();
        if (!ready)
        {
            report("no audio device could be opened; the game runs without sound");
        }

        return new AudioOutput(ready);
    }

    public bool IsReady { get; }

    /// <summary>Closes a device that <see cref="OpenDevice"/> opened ahead for a run that ended before taking it.</summary>
    public static void CloseUnused(Task<bool> opening)
    {
        ArgumentNullException.ThrowIfNull(opening);
        if (opening.GetAwaiter().GetResult())
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Opens the default audio device; true when one is open. The sound library needs no window
    /// and no particular thread for it, so a window's start opens it on another thread while the
    /// window opens, and <see cref="Open"/> takes the result before any sound is played.
    /// </summary>
    public static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public object? Start(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || _disposed)
        {
            return null;
        }

        if (!_clips.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _clips[clip] = sound;
        }

        return sound is null ? null : new Playing(sound, sound.Play(Math.Clamp(volume, 0f, 1f)));
    }

    public bool IsPlaying(object voice) => !_disposed && voice is Playing p && p.Clip.IsPlaying(p.Voice);

    public void SetVolume(object voice, float volume)
    {
        if (!_disposed && voice is Playing p)
        {
            p.Clip.SetVolume(p.Voice, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Stop(object voice)
    {
        if (!_disposed && voice is Playing p)
        {
            p.Clip.Stop(p.Voice);
        }
    }

    public void Pause(object voice)
    {
        if (!_disposed && voice is Playing p)
        {
            p.Clip.Pause(p.Voice);
        }
    }

    public void Resume(object voice)
    {
        if (!_disposed && voice is Playing p)
        {
            p.Clip.Resume(p.Voice);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var clip in _clips.Values)
        {
            clip?.Unload();
        }

        _clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>16-bit samples of a clip (its −1..1 floats scaled to the full range).</summary>
    internal static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    private static unsafe SoundClip? Load(AudioClip clip)
    {
        if (clip.SampleCount == 0)
        {
            return null;
        }

        short[] pcm = ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            // The library copies the samples into its own buffer, so the pin can end here.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        return Raylib.IsSoundValid(sound) ? new SoundClip(sound) : null;
    }

    private sealed record Playing(SoundClip Clip, int Voice);
}
