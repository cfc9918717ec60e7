namespace Mendland.Engine.Services;

/// <summary>
/// Every host service in one place: logs, stored settings, the analytics services over the
/// events file, haptics and random numbers. Made once per run (or per test) and handed to the
/// engine; nothing in it is static, so tests never share its state.
/// </summary>
/// <remarks>
/// Nothing is held open: each file is opened, written and closed at each write, so there is
/// nothing to dispose. The host calls <see cref="Tick"/> once per frame.
/// </remarks>
public sealed class HostServices
{
    /// <summary>
    /// Puts together services from parts made by the caller; <paramref name="dataFolder"/> is the
    /// folder the parts write to, or null when they keep everything in memory.
    /// </summary>
    public HostServices(
        string? dataFolder,
        DiagnosticsLog diagnostics,
        DebugLog debug,
        ISettingsStore settings,
        EventLog events,
        AttributionSettings attributionSettings,
        RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(diagnostics);
        ArgumentNullException.ThrowIfNull(debug);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(attributionSettings);
        ArgumentNullException.ThrowIfNull(random);
        DataFolder = dataFolder;
        Diagnostics = diagnostics;
        Debug = debug;
        Settings = settings;
        Events = events;
        AttributionSettings = attributionSettings;
        Random = random;
        Social = new SocialSdk(events, diagnostics);
        Analytics = new AnalyticsSdk(events);
        Attribution = new AttributionSdk(events);
        Haptics = new Haptics();
    }

    /// <summary>The data folder, or null for services kept in memory.</summary>
    public string? DataFolder { get; }

    /// <summary>The host's diagnostics (standard error and <c>diagnostics.log</c>).</summary>
    public DiagnosticsLog Diagnostics { get; }

    /// <summary>The game's own debug lines.</summary>
    public DebugLog Debug { get; }

    /// <summary>The stored settings.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>The events file shared by the three analytics services.</summary>
    public EventLog Events { get; }

    /// <summary>The social SDK.</summary>
    public SocialSdk Social { get; }

    /// <summary>The game-analytics SDK.</summary>
    public AnalyticsSdk Analytics { get; }

    /// <summary>The install-attribution SDK.</summary>
    public AttributionSdk Attribution { get; }

    /// <summary>The attribution API key of this build.</summary>
    public AttributionSettings AttributionSettings { get; }

    /// <summary>The light taps.</summary>
    public Haptics Haptics { get; }

    /// <summary>The game's random numbers.</summary>
    public RandomSource Random { get; }

    /// <summary>
    /// Services that keep everything in memory, for tests and rehearsals: <paramref name="settings"/>
    /// (an empty store when null), no console output, the default attribution key (the real
    /// environment is not read).
    /// </summary>
    public static HostServices InMemory(int seed = 1, TimeProvider? time = null, MemorySettingsStore? settings = null)
    {
        var diagnostics = DiagnosticsLog.InMemory();
        return new HostServices(
            null,
            diagnostics,
            DebugLog.InMemory(),
            settings ?? new MemorySettingsStore(),
            EventLog.InMemory(time),
            new AttributionSettings(AttributionSettings.DefaultApiKey),
            new RandomSource(seed));
    }

    /// <summary>
    /// The game's services over a data folder (created when missing): <c>settings.json</c>,
    /// <c>events.ndjson</c>, <c>diagnostics.log</c> and <c>debug.log</c> in it, diagnostics also on
    /// standard error, the game's debug lines also on standard output when
    /// <paramref name="echoDebugLines"/> is set, the attribution key from
    /// the environment or the build. <paramref name="settings"/>, when given, wraps the stored
    /// settings (for values set from the command line). A folder that cannot be written (read-only)
    /// is said so once: the stored settings are read from it, and everything else is kept in memory
    /// for the run.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static HostServices ForDataFolder(
        string folder,
        int seed,
        bool echoDebugLines = false,
        TimeProvider? time = null,
        Func<ISettingsStore, ISettingsStore>? settings = null)
    {
        string full = Services.DataFolder.Create(folder);
        if (Services.DataFolder.WriteProblem(full) is { } problem)
        {
            // One message for the folder, rather than one for each file that then fails.
            var console = new DiagnosticsLog(null, Console.Error, time);
            console.Report($"The data folder '{full}' cannot be written ({problem}); the game plays from memory and saves nothing in this run.");
            ISettingsStore readOnly = new FileSettingsStore(full, console, time, readOnly: true);
            return new HostServices(
                full,
                console,
                new DebugLog(echoDebugLines ? Console.Out : null, null, console),
                settings is null ? readOnly : settings(readOnly),
                new EventLog(null, time, console),
                AttributionSettings.FromEnvironment(console),
                new RandomSource(seed));
        }

        var diagnostics = DiagnosticsLog.ForDataFolder(full, time);
        ISettingsStore stored = new FileSettingsStore(full, diagnostics, time);
        return new HostServices(
            full,
            diagnostics,
            DebugLog.ForDataFolder(full, echoDebugLines, diagnostics),
            settings is null ? stored : settings(stored),
            EventLog.ForDataFolder(full, diagnostics, time),
            AttributionSettings.FromEnvironment(diagnostics),
            new RandomSource(seed));
    }

    /// <summary>
    /// Advances the services by one frame: the social SDK's initialisation completes here, and
    /// events that could not be written are tried again when their time has come.
    /// </summary>
    public void Tick()
    {
        Social.Tick();
        Events.Tick();
    }
}
