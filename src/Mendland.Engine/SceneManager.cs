namespace Mendland.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that creates the scene's objects on the host. Loading a
/// scene takes effect at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly Host _host;
    private readonly Dictionary<string, Action<Host>> _builders = new(StringComparer.Ordinal);

    internal SceneManager(Host host)
    {
        _host = host;
    }

    /// <summary>Name of the scene loaded last, or an empty text before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Name of the scene that will be loaded at the end of this frame, if any.</summary>
    public string? PendingSceneName { get; private set; }

    /// <summary>Counts completed scene loads.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Host> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
    }

    /// <summary>Asks for the scene <paramref name="name"/>; it replaces the current one at the end of the frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        PendingSceneName = name;
    }

    /// <summary>Loads a scene at once, outside the frame loop (at start-up, or in a test).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        _host.MakeCurrent();
        _ = ApplyPending();
    }

    /// <summary>
    /// Loads the pending scene, if any: every object not kept across loads is destroyed, then the
    /// builder runs. True when a scene was loaded.
    /// </summary>
    internal bool ApplyPending()
    {
        if (PendingSceneName is not { } name)
        {
            return false;
        }

        PendingSceneName = null;
        _host.ClearSceneForLoad();
        ActiveSceneName = name;
        var build = _builders[name];
        using (_host.BeginBuild())
        {
            build(_host);
        }

        LoadCount++;
        return true;
    }
}
