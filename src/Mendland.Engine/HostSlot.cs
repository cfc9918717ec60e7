namespace Mendland.Engine;

/// <summary>
/// A value that every host keeps for itself: the storage behind a static that the game reaches
/// without a host at hand (a singleton's <c>Instance</c>, a once-a-run guard). The static reads
/// the slot of the host running on this thread, so two hosts in one process never see each
/// other's value, and a host's values are gone once it is disposed: no list of statics to reset
/// between runs or tests.
/// </summary>
/// <typeparam name="T">The kind of value kept; slots hold references, empty is null.</typeparam>
/// <remarks>
/// Create each slot once, in a <c>static readonly</c> field. Write it through the host that owns
/// the value (a component's own <see cref="Component.Host"/>), never through the current one, so
/// that a component built in one host while another was current still lands in its own.
/// </remarks>
public sealed class HostSlot<T>
    where T : class
{
    private readonly int _index = Host.ReserveSlot();

    /// <summary>
    /// The value in the host running on this thread (<see cref="Host.Current"/>); null when no host
    /// runs on this thread, when that host holds none, and once it has been disposed.
    /// </summary>
    public T? Current => Host.CurrentOrNull?.ReadSlot(_index) as T;

    /// <summary>The value that <paramref name="host"/> holds, or null.</summary>
    public T? Get(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.ReadSlot(_index) as T;
    }

    /// <summary>Puts <paramref name="value"/> (null empties the slot) into <paramref name="host"/>'s slot.</summary>
    /// <exception cref="ObjectDisposedException">The host has been disposed: it keeps nothing any more.</exception>
    public void Set(Host host, T? value)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.WriteSlot(_index, value);
    }
}
