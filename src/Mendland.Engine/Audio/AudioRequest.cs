using Mendland.Engine.Rendering;

namespace Mendland.Engine.Audio;

/// <summary>What an <see cref="AudioRequest"/> asks the front end to do.</summary>
public enum AudioRequestKind
{
    /// <summary>Play the clip for the source, replacing whatever that source was playing.</summary>
    Play,

    /// <summary>Stop whatever the source is playing.</summary>
    Stop,
}

/// <summary>
/// One request of an <see cref="AudioSource"/> to the front end, taken from
/// <see cref="RenderRegistry.TryTakeAudioRequest"/>. A source has one voice: a play replaces the
/// source's earlier sound. While a sound plays, the front end follows the source's current
/// <see cref="AudioSource.Volume"/>; it stops a sound whose source was destroyed.
/// </summary>
/// <param name="Kind">Play or stop.</param>
/// <param name="Source">The source that asked.</param>
/// <param name="Clip">The clip to play (null for a stop).</param>
/// <param name="Volume">The source's volume when it asked, 0..1.</param>
/// <param name="Loop">Whether the clip repeats until stopped.</param>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);
