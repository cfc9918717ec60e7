namespace Mendland.Engine;

/// <summary>
/// A component whose own state (counters, timers, flags that play reads) goes into the
/// <see cref="StateDigest"/>. It writes that state in a fixed order; the digest calls it for live
/// and inactive components alike, in creation order.
/// </summary>
public interface IDigestContributor
{
    /// <summary>Writes the component's play state to <paramref name="digest"/>.</summary>
    void WriteDigest(DigestWriter digest);
}
