namespace Mendland.Engine.Services;

/// <summary>The attribution SDK's client for one API key (which it does not expose).</summary>
public sealed class AttributionClient
{
    private readonly AttributionSdk _sdk;

    internal AttributionClient(AttributionSdk sdk) => _sdk = sdk;

    /// <summary>How often this client has connected.</summary>
    public int ConnectCount { get; private set; }

    /// <summary>Connects the attribution service (event "connect").</summary>
    public void Connect()
    {
        ConnectCount++;
        _sdk.RecordConnect();
    }

    /// <inheritdoc />
    public override string ToString() => "AttributionClient (key hidden)";
}
