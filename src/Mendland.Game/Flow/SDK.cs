using Mendland.Engine;

namespace Mendland.Game.Flow;

/// <summary>
/// The analytics facade of the boot scene. At creation it initialises the social and
/// game-analytics services, writes the default settings on the very first run and keeps its object
/// across scene loads; before its first frame it loads the scene "Game". It offers the four
/// level-progress reports, each one app event of the social service.
/// </summary>
public sealed class SDK : Component
{
    private static readonly HostSlot<SDK> s_instance = new();

    /// <summary>
    /// The facade of the host running on this thread; null when the game scene was opened without
    /// the boot scene, or when no host runs on this thread.
    /// </summary>
    public static SDK? Instance => s_instance.Current;

    protected override void OnCreate()
    {
        // A boot scene loaded again keeps the facade that came first, while it lives.
        if (s_instance.Get(Host) is not { } first || first.SceneObject.IsDestroyed)
        {
            s_instance.Set(Host, this);
        }

        var social = Host.Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(social.ActivateApp);
        }

        var settings = Host.Services.Settings;
        if (!settings.HasKey(StoredKeys.Level))
        {
            // One write: a first run killed half-way must not leave a Level without its Money.
            using var group = settings.BeginGroup();
            settings.SetInt(StoredKeys.Money, 0);
            settings.SetInt(StoredKeys.Level, 1);
            settings.SetInt(StoredKeys.FTUE, 0);
            settings.SetInt(StoredKeys.Vibrate, 1);
            settings.SetInt(StoredKeys.Sound, 1);
            group.Commit();
        }

        Host.Services.Analytics.Initialize();
        SceneObject.KeepAcrossLoads();
    }

    /// <summary>Publishes this facade as its host's <see cref="Instance"/> without its boot steps (a test's stand-in facade).</summary>
    internal void Publish() => s_instance.Set(Host, this);

    protected override void OnStart() => Host.Scenes.Load(Content.GameScenes.Game);

    /// <summary>Logs "Level_Start" with "Level_number" = <paramref name="level"/>.</summary>
    public void LogLevelStart(int level) => Log("Level_Start", ("Level_number", level));

    /// <summary>Logs "Level_Complete" with "Level_number" = <paramref name="level"/>.</summary>
    public void LogLevelComplete(int level) => Log("Level_Complete", ("Level_number", level));

    /// <summary>Logs "LevelStageComplete" with "Level_number" and then "MiniGame Complete".</summary>
    public void LogStageComplete(int level, int stage) =>
        Log("LevelStageComplete", ("Level_number", level), ("MiniGame Complete", stage));

    /// <summary>Logs "Level_Fail" with "Level_number" = <paramref name="level"/>.</summary>
    public void LogLevelFail(int level) => Log("Level_Fail", ("Level_number", level));

    private void Log(string name, params (string Key, int Value)[] parameters)
    {
        // The parameters are built afresh for every report, in insertion order; the value to sum is
        // always given, as 0.
        var map = new List<KeyValuePair<string, int>>(parameters.Length);
        foreach (var (key, value) in parameters)
        {
            map.Add(new KeyValuePair<string, int>(key, value));
        }

        Host.Services.Social.LogAppEvent(name, 0f, map);
    }
}
