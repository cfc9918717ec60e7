namespace Mendland.Engine.Services;

/// <summary>
/// The local game-analytics SDK: initialisation and progression events, written to the events
/// file under the sdk name "analytics".
/// </summary>
public sealed class AnalyticsSdk
{
    /// <summary>The sdk name written with every event.</summary>
    public const string SdkName = "analytics";

    private readonly EventLog _events;

    /// <summary>An SDK that writes its events to <paramref name="events"/>; it is not initialised until <see cref="Initialize"/>.</summary>
    public AnalyticsSdk(EventLog events)
    {
        ArgumentNullException.ThrowIfNull(events);
        _events = events;
    }

    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Initialises the SDK (event "initialize"); it is ready at once.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        _events.Append(SdkName, "initialize");
    }

    /// <summary>
    /// Sends a progression event (event "progression") with fields <c>status</c> ("Start",
    /// "Complete" or "Fail") and <c>progression</c>, the progression's name.
    /// </summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        string statusText = status switch
        {
            ProgressionStatus.Start => "Start",
            ProgressionStatus.Complete => "Complete",
            ProgressionStatus.Fail => "Fail",
            _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status."),
        };

        _events.Append(SdkName, "progression", writer =>
        {
            writer.WriteString("status", statusText);
            writer.WriteString("progression", progression);
        });
    }
}
