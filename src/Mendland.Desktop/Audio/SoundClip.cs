using Raylib_cs;

namespace Mendland.Desktop.Audio;

/// <summary>
/// A loaded sound with a few voices that share its samples, so that several sources can play the
/// same clip at once (pieces landing one after another) instead of cutting each other off.
/// </summary>
internal sealed class SoundClip
{
    private const int Voices = 4;

    private readonly Sound[] _voices = new Sound[Voices];
    private int _next;

    internal SoundClip(Sound sound)
    {
        _voices[0] = sound;
        for (int i = 1; i < Voices; i++)
        {
            _voices[i] = Raylib.LoadSoundAlias(sound);
        }
    }

    /// <summary>Starts the clip on a free voice (or the one started longest ago) and returns that voice.</summary>
    internal int Play(float volume)
    {
        int voice = -1;
        for (int i = 0; i < Voices; i++)
        {
            int candidate = (_next + i) % Voices;
            if (!Raylib.IsSoundPlaying(_voices[candidate]))
            {
                voice = candidate;
                break;
            }
        }

        if (voice < 0)
        {
            voice = _next;
        }

        _next = (voice + 1) % Voices;
        Raylib.SetSoundVolume(_voices[voice], volume);
        Raylib.PlaySound(_voices[voice]);
        return voice;
    }

    internal bool IsPlaying(int voice) => Raylib.IsSoundPlaying(_voices[voice]);

    internal void SetVolume(int voice, float volume) => Raylib.SetSoundVolume(_voices[voice], volume);

    internal void Stop(int voice) => Raylib.StopSound(_voices[voice]);

    internal void Pause(int voice) => Raylib.PauseSound(_voices[voice]);

    internal void Resume(int voice) => Raylib.ResumeSound(_voices[voice]);

    internal void Unload()
    {
        for (int i = 1; i < Voices; i++)
        {
            Raylib.UnloadSoundAlias(_voices[i]);
        }

        Raylib.UnloadSound(_voices[0]);
    }
}
