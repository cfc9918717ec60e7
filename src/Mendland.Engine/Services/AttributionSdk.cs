namespace Mendland.Engine.Services;

/// <summary>
/// The local install-attribution SDK: hands out one client per API key, whose connections are
/// written to the events file under the sdk name "attribution".
/// </summary>
/// <remarks>
/// The API key is a secret of the build: it is never written to the events, to a log or to an
/// error message. Clients are kept per SDK object, not per process, so that every test and every
/// run of the host has its own.
/// </remarks>
public sealed class AttributionSdk
{
    /// <summary>The sdk name written with every event.</summary>
    public const string SdkName = "attribution";

    private readonly EventLog _events;
    private readonly Dictionary<string, AttributionClient> _clients = new(StringComparer.Ordinal);

    /// <summary>An SDK with no clients yet, writing its connections to <paramref name="events"/>.</summary>
    public AttributionSdk(EventLog events)
    {
        ArgumentNullException.ThrowIfNull(events);
        _events = events;
    }

    /// <summary>How often any client of this SDK has connected.</summary>
    public int ConnectCount { get; private set; }

    /// <summary>The client for the API key; the same object every time for the same key.</summary>
    /// <exception cref="ArgumentException">The key is not 32 upper-case letters and digits (the message does not repeat it).</exception>
    public AttributionClient GetInstance(string apiKey)
    {
        if (!AttributionSettings.IsValidKey(apiKey))
        {
            throw new ArgumentException("The attribution API key must be 32 upper-case letters and digits.", nameof(apiKey));
        }

        if (!_clients.TryGetValue(apiKey, out AttributionClient? client))
        {
            client = new AttributionClient(this);
            _clients.Add(apiKey, client);
        }

        return client;
    }

    internal void RecordConnect()
    {
        ConnectCount++;
        _events.Append(SdkName, "connect");
    }
}
