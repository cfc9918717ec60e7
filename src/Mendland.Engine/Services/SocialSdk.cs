using System.Text.Json;

namespace Mendland.Engine.Services;

/// <summary>
/// The local social SDK: initialisation with a completion callback, app activation and app
/// events, each written to the events file under the sdk name "social".
/// </summary>
/// <remarks>
/// Initialisation completes one frame later: the host calls <see cref="Tick"/> once per frame,
/// and the first tick after <see cref="Initialize"/> marks the SDK initialised and then runs
/// the callbacks given since the last tick, in the order they were given. A callback that throws
/// is reported in the diagnostics log and the other callbacks still run.
/// </remarks>
public sealed class SocialSdk
{
    /// <summary>The sdk name written with every event.</summary>
    public const string SdkName = "social";

    private readonly EventLog _events;
    private readonly DiagnosticsLog _diagnostics;
    private readonly List<Action?> _pending = [];
    private readonly List<Action?> _running = [];
    private bool _initializing;

    /// <summary>An SDK that writes its events to <paramref name="events"/> and reports a failing callback to <paramref name="diagnostics"/>.</summary>
    public SocialSdk(EventLog events, DiagnosticsLog diagnostics)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(diagnostics);
        _events = events;
        _diagnostics = diagnostics;
    }

    /// <summary>Whether an initialisation has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Starts the initialisation (event "initialize"); it completes at the next <see cref="Tick"/>
    /// (event "initialized"), which then calls <paramref name="onComplete"/>. Asking again, also
    /// after it has completed, completes again at the next tick with its own callback.
    /// </summary>
    public void Initialize(Action? onComplete)
    {
        _events.Append(SdkName, "initialize");
        _pending.Add(onComplete);
        _initializing = true;
    }

    /// <summary>Advances the SDK by one frame; called by the host once per frame.</summary>
    public void Tick()
    {
        if (!_initializing)
        {
            return;
        }

        _initializing = false;
        IsInitialized = true;
        _events.Append(SdkName, "initialized");

        // A callback may ask for another initialisation; that one completes at the next tick.
        _running.AddRange(_pending);
        _pending.Clear();
        try
        {
            foreach (Action? callback in _running)
            {
                try
                {
                    callback?.Invoke();
                }
                catch (Exception e)
                {
                    _diagnostics.Report($"The social SDK's initialisation callback failed: {e}");
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    /// <summary>Logs the app activation (event "activate_app").</summary>
    public void ActivateApp() => _events.Append(SdkName, "activate_app");

    /// <summary>
    /// Logs an app event (event "app_event") with fields <c>name</c>, <c>value</c> (the value to
    /// sum, or null when absent) and <c>parameters</c>, a JSON object whose keys keep the given order.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty, the value is not finite, or a parameter key is empty or repeated.</exception>
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyList<KeyValuePair<string, int>> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (valueToSum is float v && !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(nameof(valueToSum), v, "The value to sum must be a finite number.");
        }

        for (int i = 0; i < parameters.Count; i++)
        {
            string key = parameters[i].Key;
            if (string.IsNullOrEmpty(key))
            {
                throw new ArgumentException("An app event parameter needs a non-empty key.", nameof(parameters));
            }

            for (int j = 0; j < i; j++)
            {
                if (string.Equals(parameters[j].Key, key, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"The app event parameter \"{key}\" is given twice.", nameof(parameters));
                }
            }
        }

        _events.Append(SdkName, "app_event", writer => WriteAppEvent(writer, name, valueToSum, parameters));
    }

    private static void WriteAppEvent(Utf8JsonWriter writer, string name, float? valueToSum, IReadOnlyList<KeyValuePair<string, int>> parameters)
    {
        writer.WriteString("name", name);
        if (valueToSum is float value)
        {
            writer.WriteNumber("value", value);
        }
        else
        {
            writer.WriteNull("value");
        }

        writer.WriteStartObject("parameters");
        for (int i = 0; i < parameters.Count; i++)
        {
            writer.WriteNumber(parameters[i].Key, parameters[i].Value);
        }

        writer.WriteEndObject();
    }
}
