namespace Mendland.Engine.Animation;

/// <summary>
/// An animation controller: named float and bool parameters, layer weights, the state being played
/// and its playback speed. It holds these as data; an <see cref="IAnimationGraph"/> from content
/// turns them into a pose once a frame. A parameter name holds one kind of value: a float or a
/// bool. Reading a parameter that was never set gives 0 or false.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<float> _layerWeights = [1f];
    private float _speed = 1f;

    /// <summary>The graph that supplies the states and poses the object; null while none is given.</summary>
    public IAnimationGraph? Graph { get; set; }

    /// <summary>The state last played, or null before the first <see cref="Play"/>.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds the current state has played: frame time × <see cref="Speed"/> per frame, never below 0.</summary>
    public float StateTime { get; private set; }

    /// <summary>Number of times a state was played (also the same state again), for those who watch it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Playback speed: 1 is normal, 0 holds the pose, negative runs back (default 1).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The animation speed must be finite.");
            }

            _speed = value;
        }
    }

    /// <summary>
    /// Plays the state at once, without a transition, from its start; playing the state that is
    /// already playing restarts it. With a graph the state must be one of the graph's.
    /// </summary>
    public void Play(string stateName)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (Graph is { } graph && !graph.HasState(stateName))
        {
            throw new ArgumentException($"The animation controller on '{SceneObject.Name}' has no state '{stateName}'.", nameof(stateName));
        }

        CurrentState = stateName;
        StateTime = 0f;
        PlayCount++;
    }

    /// <summary>Sets the float parameter <paramref name="name"/>; the value must be finite, and the name must not already hold a bool.</summary>
    public void SetFloat(string name, float value)
    {
        CheckName(name);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"The animation parameter '{name}' must be finite.");
        }

        if (_bools.ContainsKey(name))
        {
            throw KindClash(name, "bool");
        }

        _floats[name] = value;
    }

    /// <summary>The float parameter <paramref name="name"/>, 0 when it was never set; a name that holds a bool is an error.</summary>
    public float GetFloat(string name)
    {
        CheckName(name);
        if (_bools.ContainsKey(name))
        {
            throw KindClash(name, "bool");
        }

        return _floats.GetValueOrDefault(name);
    }

    /// <summary>Sets the bool parameter <paramref name="name"/>; the name must not already hold a float.</summary>
    public void SetBool(string name, bool value)
    {
        CheckName(name);
        if (_floats.ContainsKey(name))
        {
            throw KindClash(name, "float");
        }

        _bools[name] = value;
    }

    /// <summary>The bool parameter <paramref name="name"/>, false when it was never set; a name that holds a float is an error.</summary>
    public bool GetBool(string name)
    {
        CheckName(name);
        if (_floats.ContainsKey(name))
        {
            throw KindClash(name, "float");
        }

        return _bools.GetValueOrDefault(name);
    }

    /// <summary>Number of layers that have a weight: the base layer 0 and every layer up to the highest one set.</summary>
    public int LayerCount => _layerWeights.Count;

    /// <summary>Sets the weight of a layer, kept within 0..1. The base layer is 0 and starts at 1; other layers start at 0.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (float.IsNaN(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "A layer weight must be a number.");
        }

        while (_layerWeights.Count <= layer)
        {
            _layerWeights.Add(0f);
        }

        _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The weight of <paramref name="layer"/>, 0..1: the base layer starts at 1, a layer never set reads 0.</summary>
    public float GetLayerWeight(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        return layer < _layerWeights.Count ? _layerWeights[layer] : 0f;
    }

    /// <summary>Advances the state's time by the frame time times <see cref="Speed"/> (never below 0), then lets the graph pose the object for it.</summary>
    protected internal override void OnFrame()
    {
        StateTime = MathF.Max(0f, StateTime + (Host.FrameTime * _speed));
        Graph?.Evaluate(this);
    }

    private static void CheckName(string name) => ArgumentException.ThrowIfNullOrEmpty(name);

    private InvalidOperationException KindClash(string name, string kind) =>
        new($"The animation parameter '{name}' on '{SceneObject.Name}' holds a {kind}.");
}
