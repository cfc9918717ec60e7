using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, as the front end draws it.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds of game time lived so far.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds of game time this particle lives in all.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>Diameter at birth, world units.</summary>
    public float StartSize { get; internal set; }

    /// <summary>Current diameter, world units: a camera-facing disc (or the effect's sprite) this wide.</summary>
    public float Size { get; internal set; }

    /// <summary>Current colour, alpha included.</summary>
    public Color Color { get; internal set; }
}
