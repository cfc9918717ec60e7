using System.Collections;
using Mendland.Engine.Physics;

namespace Mendland.Engine;

/// <summary>
/// Behaviour attached to one scene object. The host calls the life calls a component type
/// overrides, and only those, in the order the components were created:
/// <see cref="OnCreate"/> once when the component is created (or, on an inactive object, when it is
/// first active); <see cref="OnStart"/> once before its first physics step or frame;
/// <see cref="OnPhysicsStep"/> every physics step; <see cref="OnFrame"/> every frame; the trigger
/// calls after a physics step; <see cref="OnPauseChanged"/> when the application pauses or resumes;
/// <see cref="OnKey"/> for every key and stick event in the input step.
/// Disabled components and components of inactive objects get no start, step or frame calls.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The transform of the object this component belongs to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The host running this component's scene.</summary>
    public Host Host => SceneObject.Host;

    /// <summary>A disabled component gets no start, step or frame calls; its tasks keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            var wasLive = IsLive;
            _enabled = value;
            if (Created && wasLive != IsLive)
            {
                LiveChanged(IsLive);
            }
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _sceneObject is not null && !IsRemoved && _enabled && _sceneObject.ActiveInHierarchy;

    internal bool IsLive => IsActiveAndEnabled;

    internal bool IsRemoved { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal LifeCalls LifeCallSet { get; private set; }

    /// <summary>Position in creation order, unique within the host.</summary>
    internal long Serial { get; set; }

    /// <summary>Called once at creation, after the designer-set values of its template or scene are in place.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called once before the component's first physics step or frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Called in every physics step (0.02 s of game time).</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Called once every frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>A trigger of this object, or a trigger this object's collider entered, began to overlap <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>The overlap with <paramref name="other"/> goes on (every physics step after the begin).</summary>
    protected internal virtual void OnTriggerContinue(Collider other)
    {
    }

    /// <summary>The overlap with <paramref name="other"/> ended, or one of the colliders stopped taking part.</summary>
    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>The application paused (true) or resumed (false).</summary>
    protected internal virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>
    /// A key or stick event is dispatched (in the frame's input step, also while paused); the
    /// host's <see cref="Host.Keys"/> already shows the state it made. Components that are not
    /// live do not hear it.
    /// </summary>
    protected internal virtual void OnKey(Input.KeyEvent e)
    {
    }

    /// <summary>Engine components react here when they become live (enabled and active) or stop being live.</summary>
    internal virtual void LiveChanged(bool live)
    {
    }

    /// <summary>Engine components release what they hold in other systems (physics, drawing) here.</summary>
    internal virtual void Removed()
    {
    }

    /// <summary>
    /// Engine components take note of their object here, right after they were added to it and
    /// before the builder sets their values (a UI rectangle fixes the anchor point its position is
    /// measured from).
    /// </summary>
    internal virtual void Attached()
    {
    }

    /// <summary>
    /// Starts a tween task hosted by this component and runs its first step at once, inside this call.
    /// The host must be active. The task ends when a step returns false, when it is stopped, or when
    /// this component's object is destroyed.
    /// </summary>
    public TaskHandle StartTask(IEnumerator task) => Host.Scheduler.Start(this, task);

    /// <summary>Stops a task by its handle; nothing runs on stop. Stopping a finished task does nothing.</summary>
    public void StopTask(TaskHandle handle) => Host.Scheduler.Stop(handle);

    /// <summary>
    /// Calls one of this component's own parameterless methods by name (private ones included)
    /// after <paramref name="seconds"/> of game time. Use <c>nameof</c>.
    /// </summary>
    public void CallLater(string methodName, float seconds) => Host.Scheduler.CallLater(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of <paramref name="methodName"/> on this component.</summary>
    public void CancelCallLater(string methodName) => Host.Scheduler.CancelCallLater(this, methodName);

    /// <summary>True while a delayed call of <paramref name="methodName"/> on this component is pending.</summary>
    public bool IsCallLaterPending(string methodName) => Host.Scheduler.IsCallLaterPending(this, methodName);

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        LifeCallSet = LifeCallTable.For(GetType());
        Attached();
    }

    internal void ActiveStateChanged(bool activeInHierarchy)
    {
        if (_enabled && !IsRemoved && Created)
        {
            LiveChanged(activeInHierarchy);
        }
    }
}
