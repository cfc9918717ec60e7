namespace Mendland.Engine.Audio;

/// <summary>The wave shape of a generated tone.</summary>
public enum AudioWaveform
{
    /// <summary>A pure tone, the softest of the four.</summary>
    Sine,

    /// <summary>Full up for the first half of each cycle, full down for the second: a buzzing, hollow tone.</summary>
    Square,

    /// <summary>Straight ramps up and down between −1 and 1: softer than a square, brighter than a sine.</summary>
    Triangle,

    /// <summary>A ramp from −1 to 1 in each cycle, then a drop: the brightest, rasping tone.</summary>
    Sawtooth,
}
