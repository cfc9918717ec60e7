using Mendland.Desktop.Input;
using Mendland.Desktop.Launch;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Content;
using Mendland.Game.Content.Levels;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The game as the executable runs it: the engine host over the services of the data folder,
/// with the game's content installed and its first scene loaded.
/// </summary>
internal sealed class GameSession : IGameSession
{
    private readonly LaunchOptions _options;
    private readonly List<ulong> _levelDigests = [];
    private readonly DataFolderLock _folderLock;

    private GameSession(Host host, int seed, GameOptions game, LaunchOptions options, DataFolderLock folderLock)
    {
        _folderLock = folderLock;
        Host = host;
        Seed = seed;
        Game = game;
        _options = options;
        Pointer = new WindowRunner.HostPointer(host.Pointer);
        Keys = new WindowRunner.HostKeys(host.Keys);
    }

    public Host Host { get; }

    /// <summary>The seed of this run's random numbers.</summary>
    public int Seed { get; }

    /// <summary>The game's run set-up and the figures it gathers.</summary>
    public GameOptions Game { get; }

    public IPointerSink Pointer { get; }

    public IKeySink Keys { get; }

    /// <summary>The stored settings as the game found them at the start, before it wrote any.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> StartingSettings { get; private set; } = [];

    public bool QuitRequested => Host.QuitRequested || ContentInstaller.IsDone(Game, _options);

    public double GameSeconds => Host.GameTime;

    public SceneLoadCost? LastSceneLoad => Host.LastSceneLoad;

    /// <summary>
    /// Opens the data folder and takes its lock, makes the host and lets
    /// <see cref="ContentInstaller"/> put the game in it.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created.</exception>
    /// <exception cref="DataFolderInUseException">Another copy of the game runs on the data folder.</exception>
    public static GameSession Create(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        int seed = options.Seed ?? LaunchOptions.DefaultSeed;
        string folder = DataFolder.Create(DataFolder.Resolve(options.DataDir));

        // Taken before the settings are read, so two copies never write over each other's progress.
        var folderLock = DataFolderLock.Acquire(folder);
        Func<ISettingsStore, ISettingsStore>? settings = options.StartLevel is int level
            ? stored => new StartLevelSettings(stored, level)
            : null;
        Host? host = null;
        try
        {
            var services = HostServices.ForDataFolder(folder, seed, echoDebugLines: options.Verbose, settings: settings);
            var startingSettings = services.Settings.Snapshot();
            host = new Host(services);
            var game = ContentInstaller.Install(host, options);
            return new GameSession(host, seed, game, options, folderLock) { StartingSettings = startingSettings };
        }
        catch
        {
            host?.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>The most frames a rehearsal plays before its level is built; the boot takes one.</summary>
    internal const int MaxRehearsalFrames = 10;

    /// <summary>
    /// Plays the start of this run once more in a host of its own that keeps everything in memory
    /// and is dropped at the end: the boot and the frame that builds the first level, from the same
    /// stored settings, seed and screen size. The session's own first frame then builds the same
    /// level with its code compiled and the shapes that every host shares already made, which is
    /// most of that frame's cost. Run it where nothing else of the game runs at the same time (the
    /// window opens meanwhile); nothing of it reaches the session: the session's host is untouched,
    /// and what hosts share is made from constants alone.
    /// </summary>
    /// <returns>The frames played, or -1 when the level was not built within <see cref="MaxRehearsalFrames"/>.</returns>
    public int Rehearse(int screenWidth, int screenHeight)
    {
        using var rehearsal = new Host(HostServices.InMemory(Seed, settings: new MemorySettingsStore(StartingSettings)));
        rehearsal.Pointer.SetScreenSize(screenWidth, screenHeight);
        ContentInstaller.Install(rehearsal, _options);
        for (int frame = 1; frame <= MaxRehearsalFrames; frame++)
        {
            rehearsal.Frame(1 / 60.0);
            if (rehearsal.Scenes.ActiveSceneName != GameScenes.Boot)
            {
                return frame;
            }
        }

        return -1;
    }

    /// <summary>The most frames a play rehearsal plays (3 minutes of play): a level the bot has not finished by then is left.</summary>
    internal const int MaxPlayRehearsalFrames = 10_800;

    /// <summary>
    /// Plays the first level once with the bot, from the boot to its finish, in a host of its own
    /// that keeps everything in memory and is dropped at the end (the same stored settings and
    /// seed as this run, the host's own screen size unless one is given). Play meets code for the
    /// first time all through a level (the first strike, pick-up, hand-over, repair, money bag,
    /// praise, the finish), and the runtime compiles that code on the thread that meets it, in
    /// the middle of a frame; after a rehearsal the session's frames find it compiled, and its
    /// busiest methods optimised. Nothing of it reaches the session, as for <see cref="Rehearse"/>;
    /// it may run on another thread while the session plays. It stops after
    /// <paramref name="maxFrames"/> frames, or before a frame when <paramref name="keepGoing"/>
    /// says so.
    /// </summary>
    /// <returns>The frames played, and whether the bot finished the level in them.</returns>
    public PlayRehearsalResult RehearsePlay(int maxFrames, (int Width, int Height)? screen = null, Func<bool>? keepGoing = null)
    {
        using var rehearsal = new Host(HostServices.InMemory(Seed, settings: new MemorySettingsStore(StartingSettings)));
        if (screen is var (width, height))
        {
            rehearsal.Pointer.SetScreenSize(width, height);
        }

        var game = ContentInstaller.Install(rehearsal, _options with { Autoplay = true });
        int frames = 0;
        while (frames < maxFrames && game.Stats.LevelsFinished == 0 && game.Stats.Stall is null && (keepGoing?.Invoke() ?? true))
        {
            rehearsal.Frame(LaunchOptions.HeadlessFrameSeconds);
            frames++;
        }

        return new PlayRehearsalResult(frames, game.Stats.LevelsFinished > 0);
    }

    /// <summary>
    /// The state digest at the end of the frame in which each level was finished (Next pressed),
    /// one per finished level in order: two processes that ran the same run hold the same list.
    /// </summary>
    public IReadOnlyList<ulong> LevelDigests => _levelDigests;

    /// <summary>
    /// The managed heap in bytes after the reload into level <see cref="LevelLibrary.DifficultyCap"/>,
    /// where difficulty stops growing (or after the first reload of a run that began past it); null
    /// until then, and without <c>--stats</c>.
    /// </summary>
    public long? HeapAtReferenceReload { get; private set; }

    /// <summary>The managed heap in bytes after the last reload; null before the first, and without <c>--stats</c>.</summary>
    public long? HeapAtLastReload { get; private set; }

    /// <summary>Managed bytes held by the run's measurements rather than the game, left out of the heap figures.</summary>
    public Func<long>? HeapNotOfTheGame { get; set; }

    /// <summary>The level the reference heap figure was taken at.</summary>
    public int? HeapReferenceLevel { get; private set; }

    public void Frame(double frameSeconds)
    {
        Host.Frame(frameSeconds);
        if (Game.Stats.LevelsFinished > _levelDigests.Count)
        {
            // The Next press that finished the level loaded the next one at the end of this frame.
            _levelDigests.Add(StateDigest.Of(Host));
            if (_options.Stats)
            {
                SampleHeapAfterReload();
            }
        }
    }

    // A full collection first, so the figure is what the game holds, not garbage waiting for the
    // collector, less what the run's own frame figures hold (they grow with every frame); it
    // changes nothing in play and is taken only when the figures are asked for.
    private void SampleHeapAfterReload()
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true) - (HeapNotOfTheGame?.Invoke() ?? 0);
        HeapAtLastReload = heap;
        var level = Host.Services.Settings.GetInt(Mendland.Game.Flow.StoredKeys.Level);
        if (HeapReferenceLevel is null || (level == LevelLibrary.DifficultyCap && HeapReferenceLevel != level))
        {
            HeapAtReferenceReload = heap;
            HeapReferenceLevel = level;
        }
    }

    public void SetPaused(bool paused) => Host.SetPaused(paused);

    public bool IsPaused => Host.IsPaused;

    public void Dispose()
    {
        Host.Dispose();
        _folderLock.Dispose();
    }
}

/// <summary>What a rehearsal of play did: the frames it played, and whether the bot finished its level in them.</summary>
internal readonly record struct PlayRehearsalResult(int Frames, bool LevelFinished);
