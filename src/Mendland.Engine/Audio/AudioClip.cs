using System.Globalization;

namespace Mendland.Engine.Audio;

/// <summary>
/// A named sound: mono PCM samples in −1..1 at <see cref="SampleRate"/> samples per second,
/// generated in code (<see cref="Tone"/>, <see cref="Noise"/>, combined with <see cref="Sequence"/>
/// and <see cref="Mix"/>) or given directly. Immutable; the front end plays it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate of generated clips, samples per second.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>The longest clip, seconds, so that a wrong argument cannot ask for gigabytes.</summary>
    public const float MaxSeconds = 60f;

    private readonly float[] _samples;

    /// <summary>A clip of copies of <paramref name="samples"/>, clamped to −1..1; NaN or infinite samples are refused.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(name, samples.ToArray(), sampleRate)
    {
    }

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip \"{name}\": a sample rate lies within 1000..192000.");
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Clip \"{name}\": sample {i} is not finite.", nameof(samples));
            }

            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>The clip's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, mono, each within −1..1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The number of samples; with <see cref="SampleRate"/> it gives <see cref="Length"/>.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>
    /// A tone of <paramref name="frequency"/> Hz for <paramref name="seconds"/>, gliding to
    /// <paramref name="endFrequency"/> when given, at <paramref name="volume"/> (0..1) with a
    /// linear fade-in of <paramref name="attack"/> and fade-out of <paramref name="release"/> seconds
    /// (so it starts and ends without a click).
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, AudioWaveform waveform = AudioWaveform.Sine,
        float? endFrequency = null, float attack = 0.005f, float release = 0.05f, int sampleRate = DefaultSampleRate)
    {
        var count = SampleCountFor(name, seconds, sampleRate);
        CheckRange(name, frequency, 1f, sampleRate / 2f, nameof(frequency));
        var end = endFrequency ?? frequency;
        CheckRange(name, end, 1f, sampleRate / 2f, nameof(endFrequency));
        CheckRange(name, volume, 0f, 1f, nameof(volume));
        var samples = new float[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            var f = frequency + ((end - frequency) * (count > 1 ? i / (float)(count - 1) : 0f));
            var cycle = (float)(phase - Math.Floor(phase));
            var wave = waveform switch
            {
                AudioWaveform.Square => cycle < 0.5f ? 1f : -1f,
                AudioWaveform.Triangle => cycle < 0.5f ? (4f * cycle) - 1f : 3f - (4f * cycle),
                AudioWaveform.Sawtooth => (2f * cycle) - 1f,
                _ => MathF.Sin(2f * MathF.PI * cycle),
            };
            samples[i] = wave * volume * Envelope(t, seconds, attack, release);
            phase += f / sampleRate;
        }

        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>
    /// A burst of noise for <paramref name="seconds"/>: loudness <paramref name="volume"/> (0..1)
    /// dying away by e^(−<paramref name="decay"/> × t), smoothed by <paramref name="brightness"/>
    /// (1 keeps it hissing, near 0 makes it a dull thud). The same seed gives the same clip.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float decay = 8f, float brightness = 0.6f, uint seed = 1, int sampleRate = DefaultSampleRate)
    {
        var count = SampleCountFor(name, seconds, sampleRate);
        CheckRange(name, volume, 0f, 1f, nameof(volume));
        CheckRange(name, decay, 0f, 1000f, nameof(decay));
        CheckRange(name, brightness, 0.001f, 1f, nameof(brightness));
        var samples = new float[count];
        var state = seed == 0 ? 1u : seed;
        var smoothed = 0f;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = ((state >> 8) * (2f / 16777216f)) - 1f;
            smoothed += (white - smoothed) * brightness;
            var t = i / (float)sampleRate;
            samples[i] = smoothed * volume * MathF.Exp(-decay * t) * Envelope(t, seconds, 0.002f, 0.01f);
        }

        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Silence for <paramref name="seconds"/> (a gap inside a <see cref="Sequence"/>).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate) =>
        new(name, new float[SampleCountFor(name, seconds, sampleRate)], sampleRate);

    /// <summary>The parts one after another; they must share a sample rate.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        var rate = CommonRate(name, parts);
        var total = 0L;
        foreach (var p in parts)
        {
            total += p.SampleCount;
        }

        CheckLength(name, total, rate);
        var samples = new float[total];
        var at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(samples.AsSpan(at));
            at += p.SampleCount;
        }

        return new AudioClip(name, samples, rate);
    }

    /// <summary>The parts played together, summed and clamped to −1..1; as long as the longest; they must share a sample rate.</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        var rate = CommonRate(name, parts);
        var longest = 0;
        foreach (var p in parts)
        {
            longest = Math.Max(longest, p.SampleCount);
        }

        var samples = new float[longest];
        foreach (var p in parts)
        {
            var source = p.Samples;
            for (var i = 0; i < source.Length; i++)
            {
                samples[i] += source[i];
            }
        }

        return new AudioClip(name, samples, rate);
    }

    /// <summary>The name and the length in seconds, for logs and test messages.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"AudioClip \"{Name}\" ({Length:0.###} s)");

    private static float Envelope(float t, float seconds, float attack, float release)
    {
        var up = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        var down = release > 0f ? Math.Min(1f, (seconds - t) / release) : 1f;
        return Math.Max(0f, Math.Min(up, down));
    }

    private static int SampleCountFor(string name, float seconds, int sampleRate)
    {
        CheckRange(name, seconds, 0f, MaxSeconds, nameof(seconds));
        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip \"{name}\": a sample rate lies within 1000..192000.");
        }

        return (int)MathF.Round(seconds * sampleRate);
    }

    private static void CheckLength(string name, long samples, int sampleRate)
    {
        if (samples > MaxSeconds * sampleRate)
        {
            throw new ArgumentException($"Clip \"{name}\" would last {samples / (double)sampleRate:0.#} s, longer than {MaxSeconds} s.");
        }
    }

    private static int CommonRate(string name, AudioClip[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0)
        {
            throw new ArgumentException($"Clip \"{name}\" needs at least one part.", nameof(parts));
        }

        var rate = parts[0].SampleRate;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p, nameof(parts));
            if (p.SampleRate != rate)
            {
                throw new ArgumentException($"Clip \"{name}\": part \"{p.Name}\" has {p.SampleRate} samples per second, the first part {rate}.", nameof(parts));
            }
        }

        return rate;
    }

    private static void CheckRange(string name, float value, float min, float max, string what)
    {
        if (!(value >= min && value <= max))
        {
            throw new ArgumentOutOfRangeException(what, value, $"Clip \"{name}\": {what} lies within {min}..{max}.");
        }
    }
}
