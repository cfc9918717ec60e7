namespace Mendland.Engine.Audio;

/// <summary>The wave shape of a generated tone.</summary>
public enum AudioWaveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}
