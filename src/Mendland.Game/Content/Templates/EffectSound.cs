using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// Gives a particle effect that code plays by hand its sound: each time the effect on the same object
/// starts playing, the object's audio source plays once (in the frame after the start). Effects that
/// play on activation carry an audio source that plays on activation instead and need none of this.
/// </summary>
public sealed class EffectSound : Component
{
    private ParticleEffect? _effect;
    private AudioSource? _source;
    private bool _wasPlaying;

    /// <summary>Adds to <paramref name="effectObject"/> an audio source with <paramref name="clip"/> that plays whenever its effect starts.</summary>
    public static AudioSource Attach(SceneObject effectObject, AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(effectObject);
        var source = effectObject.AddComponent<AudioSource>();
        source.PlayOnActivation = false;
        source.Clip = clip;
        source.Volume = volume;
        effectObject.AddComponent<EffectSound>();
        return source;
    }

    protected override void OnCreate()
    {
        _effect = GetComponent<ParticleEffect>();
        _source = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        bool playing = _effect is not null && _effect.IsPlaying;
        if (playing && !_wasPlaying)
        {
            _source?.Play();
        }

        _wasPlaying = playing;
    }
}
