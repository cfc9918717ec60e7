using Mendland.Engine.Rendering;

namespace Mendland.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/>. The engine does not make sound itself: <see cref="Play"/> and
/// <see cref="Stop"/> queue requests in the host's <see cref="RenderRegistry"/>, which the front end
/// drains after each frame (it stays silent while the "Sound" setting is off). With
/// <see cref="PlayOnActivation"/> (the default) the source plays whenever it becomes live (created
/// active, activated or enabled); it stops when it stops being live or is destroyed.
/// <see cref="IsPlaying"/> is kept in game time from the clip's length, so tests and game code can
/// read it without a sound device.
/// </summary>
public class AudioSource : Component
{
    private float _volume = 1f;
    private bool _playing;
    private double _endTime;

    /// <summary>The clip played; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness, kept within 0..1 (NaN is refused). 1 by default. A playing sound follows changes.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(Volume), value, "A volume must be a number.")
            : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the source plays whenever it becomes live. True by default.</summary>
    public bool PlayOnActivation { get; set; } = true;

    /// <summary>Whether the clip repeats until stopped. False by default.</summary>
    public bool Loop { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip's length has passed in game time (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing && (Loop || Host.GameTimeExact < _endTime);

    /// <summary>The number of plays asked for so far (plays without a clip, or on a source that is not live, are not counted).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what this source was playing. Does nothing without a clip or while the source is not live.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        PlayCount++;
        _playing = true;
        _endTime = Host.GameTimeExact + Clip.Length;
        RenderRegistry.For(Host).Enqueue(new AudioRequest(AudioRequestKind.Play, this, Clip, _volume, Loop));
    }

    /// <summary>Stops the sound of this source; does nothing when none plays.</summary>
    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        RenderRegistry.For(Host).Enqueue(new AudioRequest(AudioRequestKind.Stop, this, null, _volume, Loop));
    }

    internal override void LiveChanged(bool live)
    {
        RenderRegistry.For(Host).Set(this, live);
        if (live)
        {
            if (PlayOnActivation)
            {
                Play();
            }
        }
        else
        {
            Stop();
        }
    }

    internal override void Removed() => Stop();
}
