using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// A particle effect simulated in the engine; the front end only draws <see cref="Particles"/>
/// (camera-facing discs, or <see cref="Sprite"/>, of each particle's size and colour).
/// </summary>
/// <remarks>
/// <para>Playing: <see cref="Play"/> starts an emission cycle of <see cref="Duration"/> seconds. At the
/// start of each cycle <see cref="BurstCount"/> particles are emitted at once; during it
/// <see cref="Rate"/> particles per second. A <see cref="Looping"/> effect begins a new cycle
/// (with a new burst) when one ends, until <see cref="Stop"/>; a one-shot effect stops emitting after
/// one cycle and stops playing when its last particle has died. With
/// <see cref="PlayOnActivation"/> (the default) the effect plays whenever it becomes live (created
/// active, or activated, or enabled). Deactivating or destroying it removes its particles.</para>
/// <para>Simulation: once per frame, from the host's frame time. Particles live in world space (moving the
/// effect does not drag live ones), start at the object's world position (within
/// <see cref="EmitRadius"/>), fly in the directions of <see cref="Shape"/> about the object's up axis at
/// <see cref="StartSpeed"/>, fall with <see cref="Gravity"/>, and blend from their start size and
/// <see cref="StartColor"/> to <see cref="EndSizeFactor"/> times that size and <see cref="EndColor"/>
/// over their life. A particle is born at age 0, spends the frame it was emitted in at age 0, ages by
/// each later frame's time, and is removed in the first frame its age reaches its lifetime. The
/// particles sit in one flat array of <see cref="MaxParticles"/>; emission beyond it is dropped,
/// and a frame allocates nothing. Random draws come from the effect's own generator (seeded by
/// <see cref="Seed"/>), so effects never change the game's random sequence.</para>
/// </remarks>
public class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;
    private long _playFrame = -1;
    private uint _random;
    private float _duration = 1f;
    private int _maxParticles = 200;

    /// <summary>Seconds of game time of one emission cycle, above 0. 1 by default.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Duration), value, "A cycle lasts more than 0 seconds.");
    }

    /// <summary>Whether a new cycle follows each one until <see cref="Stop"/>. False by default (one burst, one cycle).</summary>
    public bool Looping { get; set; }

    /// <summary>Whether the effect plays whenever it becomes live. True by default.</summary>
    public bool PlayOnActivation { get; set; } = true;

    /// <summary>Particles emitted at once at the start of each cycle. 0 by default.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles per second of game time during a cycle. 10 by default.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Seconds a particle lives, drawn per particle. 1 by default.</summary>
    public FloatRange Lifetime { get; set; } = 1f;

    /// <summary>Speed at birth, units per second, drawn per particle. 2 by default.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>Diameter at birth, world units, drawn per particle. 0.2 by default.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>The size at the end of life as a multiple of the start size. 1 by default.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Colour at birth. White by default.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life; null keeps <see cref="StartColor"/> (give it alpha 0 to fade out).</summary>
    public Color? EndColor { get; set; }

    /// <summary>Downward acceleration in units per second squared (along world −y). 0 by default.</summary>
    public float Gravity { get; set; }

    /// <summary>The emission directions. <see cref="ParticleEmitShape.Cone"/> by default.</summary>
    public ParticleEmitShape Shape { get; set; } = ParticleEmitShape.Cone;

    /// <summary>Half-angle of the cone, degrees. 25 by default.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start up to this far from the object's position, world units. 0 by default.</summary>
    public float EmitRadius { get; set; }

    /// <summary>The most particles alive at once; set it before playing. 200 by default.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxParticles), value, "Not below 0.");
    }

    /// <summary>The picture drawn for each particle, or null for a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seed of the effect's random generator; 0 (the default) derives one from the component's creation order.</summary>
    public uint Seed { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while a cycle is emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>The number of live particles.</summary>
    public int AliveCount => _alive;

    /// <summary>The live particles, in no particular order. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>
    /// Starts a cycle and emits its burst at once. While the effect is already emitting this does
    /// nothing; after a stop, or once a one-shot cycle is over, it starts again (live particles stay).
    /// On an effect that is not live (disabled, or its object inactive) it does nothing.
    /// </summary>
    public void Play()
    {
        if ((_playing && _emitting) || !IsActiveAndEnabled)
        {
            return;
        }

        if (_particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
            _alive = Math.Min(_alive, _maxParticles);
        }

        if (_random == 0)
        {
            _random = Seed != 0 ? Seed : (uint)(0x9E3779B9u ^ (ulong)(Serial + 1) * 0x85EBCA6Bu);
            if (_random == 0)
            {
                _random = 1;
            }
        }

        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _playFrame = Host.FrameCount;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting and playing; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _alive = 0;
        }
    }

    /// <summary>Ages and moves the live particles by the frame's time, and emits the new ones due while the effect emits; particles emitted in this frame wait for the next.</summary>
    protected internal override void OnFrame()
    {
        // Particles emitted in this frame (by Play in an earlier call of the frame) start ageing in the next.
        if (Host.FrameCount != _playFrame)
        {
            Simulate(Host.FrameTime);
        }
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
            Stop(clear: true);
        }
    }

    internal override void Removed() => Stop(clear: true);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages and moves particles, removes the dead, emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f || (_alive == 0 && !_emitting))
        {
            return;
        }

        var fall = new Vector3(0f, -Gravity * dt, 0f);
        var endColor = EndColor ?? StartColor;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order is not kept: swapping the last one in keeps the array dense without shifting.
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((EndSizeFactor - 1f) * t));
            p.Color = Color.LerpUnclamped(StartColor, endColor, t);
            i++;
        }

        if (_emitting)
        {
            var remaining = _duration - _cycleTime;
            _emitDebt += Math.Max(Rate, 0f) * Math.Min(dt, remaining);
            var due = (int)_emitDebt;
            _emitDebt -= due;
            Emit(due);
            _cycleTime += dt;
            if (_cycleTime >= _duration)
            {
                if (Looping)
                {
                    _cycleTime %= _duration;
                    Emit(BurstCount);
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        if (!_emitting && _alive == 0)
        {
            _playing = false;
        }
    }

    private void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var n = 0; n < count && _alive < _particles.Length; n++)
        {
            var direction = Vector3.Transform(RandomDirection(), rotation);
            var size = StartSize.At(Next01());
            _particles[_alive++] = new Particle
            {
                Position = origin + (direction * (EmitRadius * Next01())),
                Velocity = direction * StartSpeed.At(Next01()),
                Age = 0f,
                Lifetime = Math.Max(Lifetime.At(Next01()), 1e-4f),
                StartSize = size,
                Size = size,
                Color = StartColor,
            };
        }
    }

    /// <summary>A unit direction about +y drawn for the emit shape.</summary>
    private Vector3 RandomDirection()
    {
        var minCos = Shape switch
        {
            ParticleEmitShape.Sphere => -1f,
            ParticleEmitShape.Hemisphere => 0f,
            _ => MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f)),
        };

        // Uniform over the spherical cap: the cosine of the angle from the axis is uniform.
        var y = minCos + ((1f - minCos) * Next01());
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
        var (sin, cos) = MathF.SinCos(2f * MathF.PI * Next01());
        return new Vector3(ring * cos, y, ring * sin);
    }

    /// <summary>A float in [0, 1) from the effect's own xorshift generator.</summary>
    private float Next01()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
