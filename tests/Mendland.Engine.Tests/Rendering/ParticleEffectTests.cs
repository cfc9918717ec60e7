/*
 * Checks the life of a particle effect: when it bursts and emits, how particles age, move and die,
 * and what stopping or deactivating does to them. Spawn builds an effect already configured, and
 * the tests then step the host by exact sixteenths of a second and count the living particles. Two
 * states are told apart throughout: an effect may have finished emitting and still be playing
 * while its particles live on.
 */
using System.Numerics;
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    // A sixteenth of a second adds up exactly in floats, so ages reach lifetimes on known frames.
    private const double Dt = 1.0 / 16.0;

    /// <summary>
    /// The settings are applied inside the template's factory, so they are in place when the copy
    /// becomes active and plays. Applied to the returned effect instead, they would come too late
    /// for the first burst.
    /// </summary>
    private static ParticleEffect Spawn(Host host, Action<ParticleEffect> setUp, Vector3? at = null)
    {
        var template = new ObjectTemplate("effect", h =>
        {
            var o = h.CreateObject("effect");
            setUp(o.AddComponent<ParticleEffect>());
            return o;
        });
        return host.Instantiate(template, at).GetComponent<ParticleEffect>()!;
    }

    [Fact]
    public void OneBurst_PlaysOnActivation_AndEveryParticleDiesWhenItsLifetimeIsReached()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.BurstCount = 5;
            p.Rate = 0;
            p.Lifetime = 1f;
            p.Duration = 0.5f;
        });

        Assert.True(fx.IsPlaying);
        Assert.Equal(5, fx.AliveCount);
        // Playing an effect that is already playing must not add a second burst.
        fx.Play();
        Assert.Equal(5, fx.AliveCount);

        // After 15 frames the age is 15/16, just below the lifetime of 1; the next frame reaches
        // it exactly and the particles die.
        host.Frames(15, Dt);
        Assert.Equal(5, fx.AliveCount);
        Assert.True(fx.IsPlaying);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(15f / 16f, p.Age));

        host.Frame(Dt);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Looping_BurstsAtTheStartOfEveryCycle_UntilStopped()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.Looping = true;
            p.BurstCount = 3;
            p.Rate = 0;
            p.Duration = 0.25f;
            p.Lifetime = 10f;
        });

        // A cycle of 0.25 seconds is four frames, so the second burst falls on frame 4 (3 + 3 = 6)
        // and the third on frame 8. The long lifetime keeps earlier particles in the count.
        host.Frames(4, Dt);
        Assert.Equal(6, fx.AliveCount);
        host.Frames(4, Dt);
        Assert.Equal(9, fx.AliveCount);

        fx.Stop();
        host.Frames(8, Dt);
        // Stopping ends playback at once even though the particles remain; only clearing removes
        // them.
        Assert.False(fx.IsPlaying);
        Assert.Equal(9, fx.AliveCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Rate_EmitsThatManyPerSecond_ForOneCycle()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.Rate = 20;
            p.Duration = 1f;
            p.Lifetime = 10f;
        });

        // Eight frames are half a second, so a rate of 20 gives 10 particles. The full second
        // gives 20, and then the single cycle is over.
        host.Frames(8, Dt);
        Assert.Equal(10, fx.AliveCount);
        host.Frames(8, Dt);
        Assert.Equal(20, fx.AliveCount);
        Assert.False(fx.IsEmitting);
        host.Frames(16, Dt);
        Assert.Equal(20, fx.AliveCount);
        // Nothing is emitted any more, but the effect counts as playing while its particles are
        // alive.
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Particles_StartAtTheEffect_FallFadeAndGrow()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.BurstCount = 1;
            p.Rate = 0;
            // With no starting speed, gravity alone moves the particle, so x and z must not
            // change.
            p.StartSpeed = 0f;
            p.StartSize = 0.5f;
            p.EndSizeFactor = 3f;
            p.Gravity = 16f;
            p.Lifetime = 1f;
            p.StartColor = Color.White;
            p.EndColor = Color.White.WithAlpha(0f);
        }, at: new Vector3(1, 5, 2));

        Assert.Equal(new Vector3(1, 5, 2), fx.Particles[0].Position);
        host.Frames(8, Dt);
        var p = fx.Particles[0];
        Assert.Equal(1f, p.Position.X, 4);
        Assert.Equal(2f, p.Position.Z, 4);
        // Exact free fall would be 16 × 0.5² / 2 = 2 units. Stepping by frames gives only roughly
        // that, so the check just asks for more than 1.
        Assert.True(p.Position.Y < 5f - 1f, $"fell to {p.Position.Y}");
        Assert.Equal(-8f, p.Velocity.Y, 4);
        // Half the lifetime has passed: alpha is halfway from 1 to 0, and the size factor halfway
        // from 1 to 3, so 0.5 × 2 = 1.
        Assert.Equal(0.5f, p.Color.A, 4);
        Assert.Equal(1f, p.Size, 4);
    }

    [Fact]
    public void Deactivation_RemovesTheParticles_AndActivationPlaysAgain()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.BurstCount = 4;
            p.Rate = 0;
        });

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
        // Play has no effect while the object is inactive.
        fx.Play();
        Assert.False(fx.IsPlaying);
        fx.SceneObject.SetActive(true);
        Assert.Equal(4, fx.AliveCount);

        // Without play on activation, enabling the effect again leaves it empty until Play is
        // called.
        fx.PlayOnActivation = false;
        fx.Enabled = false;
        fx.Enabled = true;
        Assert.Equal(0, fx.AliveCount);
        fx.Play();
        Assert.Equal(4, fx.AliveCount);
    }

    [Fact]
    public void Emission_BeyondTheCapacity_IsDropped()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.MaxParticles = 4;
            p.BurstCount = 10;
        });
        host.Frames(10, Dt);
        // The burst asks for ten but only four fit, and the rest are not held back for later.
        Assert.Equal(4, fx.AliveCount);
    }

    [Fact]
    public void Effects_LeaveTheGamesRandomSequenceAlone()
    {
        using var plain = TestHost.Create(seed: 7);
        using var withEffects = TestHost.Create(seed: 7);
        Spawn(withEffects, p =>
        {
            p.BurstCount = 50;
            p.StartSpeed = new FloatRange(1f, 4f);
            p.Shape = ParticleEmitShape.Sphere;
        });
        withEffects.Frames(30, Dt);
        plain.Frames(30, Dt);
        // Both hosts began with the same seed, so their next values match only if the effect drew
        // nothing from the host's generator.
        Assert.Equal(plain.Random.Value, withEffects.Random.Value);
    }

    [Fact]
    public void ConeEmission_StaysWithinItsAngleAboutTheObjectsUp()
    {
        using var host = TestHost.Create();
        var fx = Spawn(host, p =>
        {
            p.BurstCount = 100;
            p.ConeAngle = 20f;
            p.StartSpeed = 1f;
        });
        // No frame has run yet, so these are the starting velocities, before gravity bends them.
        foreach (var p in fx.Particles)
        {
            // Rounding can push the dot product slightly past 1, where Acos would return NaN,
            // hence the clamp.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Axis.Up), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 20.01f);
        }
    }
}
