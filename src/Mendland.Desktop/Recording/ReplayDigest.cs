using Mendland.Engine;

namespace Mendland.Desktop.Recording;

/// <summary>The digest a recording stores and a replay compares: one place, so that both always take the same one.</summary>
internal static class ReplayDigest
{
    /// <summary>The engine's digest of everything play reads (transforms, velocities, counters, timers, random state).</summary>
    public static ulong Of(Host host) => StateDigest.Of(host);
}
