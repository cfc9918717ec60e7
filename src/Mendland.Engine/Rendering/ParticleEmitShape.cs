namespace Mendland.Engine.Rendering;

/// <summary>The directions in which a <see cref="ParticleEffect"/> sends its particles, about the object's up axis.</summary>
public enum ParticleEmitShape
{
    /// <summary>Within <see cref="ParticleEffect.ConeAngle"/> degrees of the object's up direction.</summary>
    Cone,

    /// <summary>Any direction with an upward part (the upper half about the object's up direction).</summary>
    Hemisphere,

    /// <summary>Any direction.</summary>
    Sphere,
}
