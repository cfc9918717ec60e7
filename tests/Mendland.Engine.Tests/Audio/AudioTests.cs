/*
 * Checks sound sources and the clips they play. A source makes no sound itself: it leaves play and
 * stop requests in the host's render registry, and the tests drain that queue to see what was
 * asked for. Whether a source is still playing follows from game time and the clip's length, so
 * frames are advanced by hand. The later tests need no host; they measure the samples of generated
 * clips directly.
 */
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Shared by the source tests; its quarter second decides when a source that does not loop
    /// falls silent.
    /// </summary>
    private static readonly AudioClip s_click = AudioClip.Tone("click", 880f, 0.25f);

    /// <summary>
    /// Goes through a template so that the set-up runs before the source is activated. Clip, volume
    /// and PlayOnActivation must be in place by then, as activation is what starts the sound.
    /// </summary>
    private static AudioSource Spawn(Host host, Action<AudioSource> setUp)
    {
        var template = new ObjectTemplate("sound", h =>
        {
            var o = h.CreateObject("sound");
            setUp(o.AddComponent<AudioSource>());
            return o;
        });
        return host.Instantiate(template).GetComponent<AudioSource>()!;
    }

    /// <summary>
    /// Removes the requests as it reads them, so a later call returns only what was asked since.
    /// </summary>
    private static List<AudioRequest> Drain(Host host)
    {
        var list = new List<AudioRequest>();
        while (RenderRegistry.For(host).TryTakeAudioRequest(out var r))
        {
            list.Add(r);
        }

        return list;
    }

    [Fact]
    public void Source_PlaysOnActivation_ForTheClipsLength()
    {
        using var host = TestHost.Create();
        var source = Spawn(host, s =>
        {
            s.Clip = s_click;
            s.Volume = 0.4f;
        });

        var played = Assert.Single(Drain(host));
        Assert.Equal(new AudioRequest(AudioRequestKind.Play, source, s_click, 0.4f, false), played);
        Assert.Equal(1, source.PlayCount);
        Assert.True(source.IsPlaying);
        // 0.2 s is still inside the 0.25 s clip; the next 0.1 s passes its end.
        host.Advance(0.2, 0.05);
        Assert.True(source.IsPlaying);
        host.Advance(0.1, 0.05);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivation_Stops_AndActivation_PlaysAgain_UnlessPlayOnActivationIsOff()
    {
        using var host = TestHost.Create();
        var source = Spawn(host, s =>
        {
            s.Clip = s_click;
            s.Loop = true;
        });
        // Throws away the request of the first activation, so the lists below hold only what
        // follows.
        Drain(host);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal([AudioRequestKind.Stop], Drain(host).Select(r => r.Kind));
        // Playing on an inactive object asks for nothing and is not counted: the count of 2 below
        // comes from the two activations.
        source.Play();
        Assert.Empty(Drain(host));

        source.SceneObject.SetActive(true);
        Assert.Equal([AudioRequestKind.Play], Drain(host).Select(r => r.Kind));
        Assert.Equal(2, source.PlayCount);

        var quiet = Spawn(host, s =>
        {
            s.Clip = s_click;
            s.PlayOnActivation = false;
        });
        Assert.Empty(Drain(host));
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void DestroyingAPlayingSource_AsksForAStop()
    {
        using var host = TestHost.Create();
        var source = Spawn(host, s =>
        {
            s.Clip = s_click;
            s.Loop = true;
        });
        Drain(host);
        source.SceneObject.Destroy();
        // The stop is looked for after a whole frame, in which the destruction takes effect.
        host.Frame(0.016);
        var stop = Assert.Single(Drain(host));
        Assert.Equal(AudioRequestKind.Stop, stop.Kind);
        Assert.Same(source, stop.Source);
    }

    [Fact]
    public void UntakenRequests_AreCapped_KeepingTheNewest()
    {
        using var host = TestHost.Create();
        var source = Spawn(host, s => s.Clip = s_click);
        for (var i = 0; i < 200; i++)
        {
            source.Play();
        }

        Assert.Equal(RenderRegistry.MaxPendingAudioRequests, RenderRegistry.For(host).PendingAudioRequestCount);
        // One play on activation and 200 calls. The count includes the plays whose requests the
        // cap dropped.
        Assert.Equal(201, source.PlayCount);
    }

    [Fact]
    public void Volume_IsKeptWithinZeroToOne()
    {
        using var host = TestHost.Create();
        var source = host.CreateObject("s").AddComponent<AudioSource>();
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
        // NaN has no nearest value in the range, so it is refused where 3 and -1 are clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
    }

    [Theory]
    [InlineData(AudioWaveform.Sine)]
    [InlineData(AudioWaveform.Square)]
    [InlineData(AudioWaveform.Triangle)]
    [InlineData(AudioWaveform.Sawtooth)]
    public void Tone_HasItsFrequencyLengthAndVolume(AudioWaveform waveform)
    {
        var clip = AudioClip.Tone("a", 441f, 0.5f, volume: 0.5f, waveform: waveform, sampleRate: 22050);
        // 22050 samples a second for 0.5 s.
        Assert.Equal(11025, clip.SampleCount);
        Assert.Equal(0.5f, clip.Length, 4);
        var s = clip.Samples;
        // Counts the steps from below zero to zero or above, one for each cycle of the wave.
        var upward = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                upward++;
            }
        }

        // 441 Hz for 0.5 s is 220.5 cycles. The clip starts at zero, which is no crossing, and
        // ends mid-cycle, so one either way is allowed.
        Assert.InRange(upward, 219, 221);
        var peak = 0f;
        foreach (var v in s)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        // The upper bound is the volume plus room for rounding; the lower one allows for samples
        // that miss the crest.
        Assert.InRange(peak, 0.45f, 0.5001f);
        // Both ends must lie near zero, as a jump from or to silence is heard as a click.
        Assert.Equal(0f, s[0], 3);
        Assert.Equal(0f, s[^1], 2);
    }

    [Fact]
    public void Noise_IsTheSameForTheSameSeed_AndDiesAway()
    {
        var a = AudioClip.Noise("splash", 0.5f, seed: 3);
        var b = AudioClip.Noise("splash", 0.5f, seed: 3);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(AudioClip.Noise("splash", 0.5f, seed: 4).Samples));
        // The sum of squares, so positive and negative samples do not cancel out.
        static float Energy(ReadOnlySpan<float> s)
        {
            var e = 0f;
            foreach (var v in s)
            {
                e += v * v;
            }

            return e;
        }

        Assert.True(Energy(a.Samples[..1000]) > 10 * Energy(a.Samples[^1000..]));
    }

    [Fact]
    public void Clips_CombineInSequenceAndInMix()
    {
        var tone = AudioClip.Tone("t", 440f, 0.1f);
        var gap = AudioClip.Silence("g", 0.05f);
        var seq = AudioClip.Sequence("s", tone, gap, tone);
        Assert.Equal((2 * tone.SampleCount) + gap.SampleCount, seq.SampleCount);
        var mix = AudioClip.Mix("m", tone, tone, tone);
        Assert.Equal(tone.SampleCount, mix.SampleCount);
        // Three copies of one tone rise and fall together, the hardest case for keeping the sum
        // within the range.
        Assert.All(mix.Samples.ToArray(), v => Assert.InRange(v, -1f, 1f));
        // Parts with different sample rates cannot be joined.
        Assert.Throws<ArgumentException>(() => AudioClip.Sequence("x", tone, AudioClip.Silence("g", 0.1f, 44100)));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("x", 440f, 1e6f));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", [0f, float.NaN]));
    }
}
