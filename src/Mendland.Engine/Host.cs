using System.Numerics;
using Mendland.Engine.Input;
using Mendland.Engine.Services;
using Mendland.Engine.UI;

namespace Mendland.Engine;

/// <summary>
/// The host engine: it owns the scene objects and components of the running scene, the clocks,
/// the scheduler of tween tasks and delayed calls, the scene manager and the services, and runs
/// the frame (see <see cref="Frame"/> for the order). One host runs one game; everything runs on
/// the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed partial class Host : IDisposable
{
    /// <summary>Seconds of game time simulated by one physics step.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The longest frame the game simulates; a longer stall is cut to this.</summary>
    public const double MaxFrameTime = 0.1;

    /// <summary>Slack in time comparisons, so that sums of frame times that are meant to reach a due time do.</summary>
    internal const double TimeTolerance = 1e-7;

    [ThreadStatic]
    private static Host? t_current;

    // The number of slots handed out to HostSlot fields so far, in the whole process. A slot's
    // number is only an index into each host's own array: it never reaches play.
    private static int s_slotCount;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _stepComponents = [];
    private readonly List<Component> _frameComponents = [];
    private readonly List<Component> _pauseComponents = [];
    private readonly List<Component> _keyComponents = [];
    private readonly List<Component> _toStart = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<(SceneObject Target, double DueAt)> _timedDestroys = [];
    private readonly List<Component> _removedScratch = [];
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _tagVersions = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, int> _componentVersions = [];
    private long _nextSerial = 1;
    private int _buildDepth;
    private double _gameTime;
    private double _physicsTime;
    private bool _inPhysicsStep;
    private bool _disposed;
    private object?[] _slots = [];

    /// <summary>
    /// A host over <paramref name="services"/>, with an empty scene, its scheduler, scene manager,
    /// input and UI layer; it becomes the current host of this thread.
    /// </summary>
    public Host(HostServices services)
    {
        Services = services;
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Pointer = new PointerInput();
        Keys = new KeyInput();
        UI = new UISystem(Pointer);
        InputSystem = UI;
        t_current = this;
    }

    /// <summary>
    /// The host of the game running on this thread: the one created last, or the last to run work
    /// of its own here (a frame, a pause, a scene loaded at once, a component's creation call, a
    /// task's start). Two hosts can share a thread, frame by frame, and each sees itself.
    /// </summary>
    public static Host Current => t_current ?? throw new InvalidOperationException("No host is running on this thread.");

    /// <summary>The current host of this thread, or null when none runs on it (or it was disposed).</summary>
    internal static Host? CurrentOrNull => t_current;

    /// <summary>
    /// Makes this host the current one on this thread (it is about to run work of its own). A front
    /// end that made the host on another thread and handed it over (joined with that thread) calls
    /// it on the thread that runs the host's frames from then on.
    /// </summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>The services this host was made with: settings, logs, events, the SDK facades and the seeded random source.</summary>
    public HostServices Services { get; }

    /// <summary>The scene builders registered by name, the active scene and the pending load.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The pointer and the window size, fed by the front end (or a test) between frames.</summary>
    public PointerInput Pointer { get; }

    /// <summary>The keyboard and the gamepad, fed by the front end (or a test) between frames.</summary>
    public KeyInput Keys { get; }

    /// <summary>The canvases and the dispatch of pointer events to UI elements.</summary>
    public UISystem UI { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>The physics world, once the physics layer has attached one.</summary>
    internal IPhysicsSystem? PhysicsSystem { get; set; }

    /// <summary>The pointer and key event dispatcher, once the UI layer has attached one.</summary>
    internal IInputSystem? InputSystem { get; set; }

    /// <summary>The game's seeded random source.</summary>
    public RandomSource Random => Services.Random;

    /// <summary>
    /// Game time in seconds. Inside a physics step it reads the end of the step being simulated;
    /// elsewhere the end of the current frame.
    /// </summary>
    public float GameTime => (float)GameTimeExact;

    internal double GameTimeExact => _inPhysicsStep ? _physicsTime : _gameTime;

    /// <summary>Game time at the end of the current frame, in full precision.</summary>
    internal double FrameGameTime => _gameTime;

    /// <summary>The physics clock in full precision.</summary>
    internal double PhysicsTimeExact => _physicsTime;

    /// <summary>Every object of the scene in creation order, destroyed ones included until they are dropped.</summary>
    internal List<SceneObject> ObjectList => _objects;

    /// <summary>The writer <see cref="StateDigest.Of"/> reuses, so that a digest every frame allocates nothing.</summary>
    internal DigestWriter DigestScratch { get; } = new();

    /// <summary>Duration of the current frame in seconds, after clamping; also inside physics steps.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Seconds simulated by one physics step.</summary>
    public float PhysicsStepTime => PhysicsStep;

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>
    /// True while the game is paused (the player asked for it, or the window lost focus or was
    /// minimised): <see cref="Frame"/> then runs only the paused frame.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the game asked for the run to end (the pause menu's Quit); the front end stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of running tween tasks.</summary>
    public int RunningTaskCount => Scheduler.RunningTaskCount;

    /// <summary>Creates a new, active scene object at the origin, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { Serial = _nextSerial++ };
        _objects.Add(o);
        ObjectSetVersion++;
        TagSetChanged(o.Tag);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }

        return o;
    }

    /// <summary>
    /// Builds a copy of <paramref name="template"/>. When this returns the copy is live: its
    /// components exist and have had their creation call; only their start waits for the next step.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject root;
        using (BeginBuild())
        {
            root = template.Build(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPose: false);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }

        return root;
    }

    /// <summary>
    /// Changes whenever an object or a component is added, an object is destroyed or a tag is
    /// set: a caller that keeps the result of a search can tell from it whether the search would
    /// find anything else now. Activation does not change it.
    /// </summary>
    public int ObjectSetVersion { get; private set; }

    internal void ObjectSetChanged() => ObjectSetVersion++;

    /// <summary>
    /// Changes whenever an object with <paramref name="tag"/> is created or destroyed, or an
    /// object's tag is set to or from it: a caller that keeps what
    /// <see cref="FindObjectsWithTag(string, List{SceneObject})"/> found for that tag can tell from
    /// it whether the search would find anything else now, while objects of other tags come and go.
    /// </summary>
    public int TagVersion(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return _tagVersions.TryGetValue(tag, out int version) ? version : 0;
    }

    /// <summary>
    /// Changes whenever a component of type <typeparamref name="T"/> (or of a type derived from it)
    /// is added or removed, its object's destroy included: a caller that keeps what
    /// <see cref="FindComponents{T}(List{T})"/> found can tell from it whether the search would find
    /// anything else now, while components of other types come and go.
    /// </summary>
    public int ComponentSetVersion<T>()
        where T : Component => _componentVersions.TryGetValue(typeof(T), out int version) ? version : 0;

    /// <summary>An object of <paramref name="tag"/> came or went, or took or dropped the tag.</summary>
    internal void TagSetChanged(string tag) => _tagVersions[tag] = TagVersion(tag) + 1;

    /// <summary>A component of <paramref name="c"/>'s type came or went: the versions of its type and of every base type move.</summary>
    private void ComponentSetChanged(Component c)
    {
        for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            _componentVersions[type] = (_componentVersions.TryGetValue(type, out int version) ? version : 0) + 1;
        }
    }

    /// <summary>Every live object of the scene, in creation order (a copy).</summary>
    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>(_objects.Count);
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed)
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>Adds every live object with the tag, active or not, to <paramref name="into"/> in creation order (allocating nothing once the list has room).</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Tag == tag)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>Every live object with the tag, active or not, in creation order.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>The first live object with this name, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on live objects, active or not, in creation order.</summary>
    public List<T> FindComponents<T>()
        where T : class
    {
        var list = new List<T>();
        FindComponents(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/> on live objects, active or not, in creation order.</summary>
    public void FindComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (c is T t && !c.IsRemoved)
                {
                    results.Add(t);
                }
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on a live object, or null.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (c is T t && !c.IsRemoved)
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>Asks the front end to end the run once the current frame is over.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Pauses (true) or resumes (false) the game; components hear of it through their pause call,
    /// at once. Frames after a pause run only the paused frame until the game is resumed.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        t_current = this;
        var count = _pauseComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pauseComponents[i];
            if (c.IsRemoved || !c.Created || !c.IsLive)
            {
                continue;
            }

            try
            {
                c.OnPauseChanged(paused);
            }
            catch (Exception e)
            {
                ReportFailure("pause call", c, e);
            }
        }
    }

    /// <summary>
    /// Opens a build: components added until the build is disposed get their creation call when it
    /// closes, after the builder has set their designer values.
    /// </summary>
    internal BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this, _pendingCreate.Count);
    }

    internal void Register(Component c)
    {
        c.Serial = _nextSerial++;
        ObjectSetVersion++;
        ComponentSetChanged(c);
        var calls = c.LifeCallSet;
        if ((calls & LifeCalls.PhysicsStep) != 0)
        {
            _stepComponents.Add(c);
        }

        if ((calls & LifeCalls.Frame) != 0)
        {
            _frameComponents.Add(c);
        }

        if ((calls & LifeCalls.Pause) != 0)
        {
            _pauseComponents.Add(c);
        }

        if ((calls & LifeCalls.Key) != 0)
        {
            _keyComponents.Add(c);
        }

        if (_buildDepth > 0)
        {
            _pendingCreate.Add(c);
        }
        else if (c.SceneObject.ActiveInHierarchy)
        {
            Create(c);
        }
    }

    internal void ObjectActivated(SceneObject o)
    {
        if (_buildDepth > 0)
        {
            return;
        }

        foreach (var c in o.ComponentList.ToArray())
        {
            if (!c.Created && !c.IsRemoved)
            {
                Create(c);
            }
        }
    }

    /// <summary>Hands out the number of a new <see cref="HostSlot{T}"/>.</summary>
    internal static int ReserveSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal object? ReadSlot(int index)
    {
        var slots = _slots;
        return index < slots.Length ? slots[index] : null;
    }

    internal void WriteSlot(int index, object? value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (index >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(index + 1, Volatile.Read(ref s_slotCount)));
        }

        _slots[index] = value;
    }

    internal void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);

    internal void QueueTimedDestroy(SceneObject o, float seconds) => _timedDestroys.Add((o, GameTimeExact + seconds));

    /// <summary>Reports a failing call or task once in the diagnostics log; the frame goes on.</summary>
    internal void ReportFailure(string what, Component where, Exception e)
    {
        var key = $"{what}@{where.Serial}";
        if (_reportedFailures.Add(key))
        {
            string objectName;
            try
            {
                objectName = where.SceneObject.Name;
            }
            catch (InvalidOperationException)
            {
                objectName = "?";
            }

            Services.Diagnostics.Report($"{what} on '{objectName}' ({where.GetType().Name}) failed and was ended: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Ends the host: its physics world is released and its singletons and guards are cleared, so
    /// nothing of this run stays reachable through a static. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        PhysicsSystem?.Dispose();

        // The host's singletons and guards end with it: a static that reads them now finds nothing,
        // and keeps nothing of this run alive.
        Array.Clear(_slots);
        if (t_current == this)
        {
            t_current = null;
        }
    }

    private void Create(Component c)
    {
        if (c.Created)
        {
            return;
        }

        c.Created = true;

        // The creation call may read the game's singletons, which live in the current host.
        t_current = this;
        if ((c.LifeCallSet & LifeCalls.Start) != 0)
        {
            _toStart.Add(c);
        }
        else
        {
            c.Started = true;
        }

        if ((c.LifeCallSet & LifeCalls.Create) != 0)
        {
            try
            {
                c.OnCreate();
            }
            catch (Exception e)
            {
                ReportFailure("creation call", c, e);
            }
        }

        if (c.IsLive)
        {
            c.LiveChanged(true);
        }
    }

    private void CloseBuild(int firstPending)
    {
        _buildDepth--;
        var count = _pendingCreate.Count - firstPending;
        if (count <= 0)
        {
            return;
        }

        var batch = _pendingCreate.GetRange(firstPending, count);
        _pendingCreate.RemoveRange(firstPending, count);
        foreach (var c in batch)
        {
            if (!c.IsRemoved && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Create(c);
            }
        }
    }

    internal readonly struct BuildScope : IDisposable
    {
        private readonly Host _host;
        private readonly int _firstPending;

        public BuildScope(Host host, int firstPending)
        {
            _host = host;
            _firstPending = firstPending;
        }

        public void Dispose() => _host.CloseBuild(_firstPending);
    }
}
