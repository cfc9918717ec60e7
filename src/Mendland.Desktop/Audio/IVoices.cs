using Mendland.Engine.Audio;

namespace Mendland.Desktop.Audio;

/// <summary>What the sound player needs of a sound device: start a clip, and follow or stop what it started.</summary>
internal interface IVoices
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1); returns the playing voice, or null when nothing can play.</summary>
    object? Start(AudioClip clip, float volume);

    bool IsPlaying(object voice);

    void SetVolume(object voice, float volume);

    void Stop(object voice);

    /// <summary>Holds a voice where it is; a held voice does not count as playing until it is resumed.</summary>
    void Pause(object voice);

    /// <summary>Lets a held voice play on from where it was held.</summary>
    void Resume(object voice);
}
