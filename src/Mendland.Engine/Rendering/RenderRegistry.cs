using System.Runtime.CompilerServices;
using Mendland.Engine.Audio;

namespace Mendland.Engine.Rendering;

/// <summary>
/// What the front end reads after each frame, per host: the live drawables, cameras, lights and
/// audio sources (live = enabled and on an active object), each list in the order its members
/// became live, and the queue of audio requests. Components enter and leave the lists as they
/// become live or stop being live, so the front end walks these lists instead of searching the
/// scene. Only the engine's components change the lists; the front end reads them between frames.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The most audio requests kept when nobody takes them (a headless run); older ones are dropped first.</summary>
    public const int MaxPendingAudioRequests = 64;

    private static readonly ConditionalWeakTable<Host, RenderRegistry> s_registries = [];

    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<BlendShapeRenderer> _blendShapeRenderers = [];
    private readonly List<ParticleEffect> _particleEffects = [];
    private readonly List<WorldText> _worldTexts = [];
    private readonly List<WorldBar> _worldBars = [];
    private readonly List<SpriteRenderer> _spriteRenderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<AudioSource> _audioSources = [];
    private readonly Queue<AudioRequest> _audioRequests = new();

    private RenderRegistry()
    {
    }

    /// <summary>The live mesh renderers, in the order they became live.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>The live renderers of morphing meshes, in the order they became live.</summary>
    public IReadOnlyList<BlendShapeRenderer> BlendShapeRenderers => _blendShapeRenderers;

    /// <summary>The live particle effects (playing or not), in the order they became live.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particleEffects;

    /// <summary>The live texts placed in the world, in the order they became live.</summary>
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>The live bars placed in the world (health and progress bars), in the order they became live.</summary>
    public IReadOnlyList<WorldBar> WorldBars => _worldBars;

    /// <summary>The live sprites drawn in the world, in the order they became live.</summary>
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _spriteRenderers;

    /// <summary>The camera the scene is seen through: the first live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light of the scene: the first live light, or null (the front end then uses a default light).</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Audio requests waiting for the front end, oldest first.</summary>
    public int PendingAudioRequestCount => _audioRequests.Count;

    /// <summary>The registry of <paramref name="host"/>, made on first use.</summary>
    public static RenderRegistry For(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return s_registries.GetValue(host, static _ => new RenderRegistry());
    }

    /// <summary>Takes the oldest audio request; false when none is waiting. The front end drains these after each frame.</summary>
    public bool TryTakeAudioRequest(out AudioRequest request) => _audioRequests.TryDequeue(out request);

    internal void Set(MeshRenderer c, bool live) => Toggle(_meshRenderers, c, live);

    internal void Set(BlendShapeRenderer c, bool live) => Toggle(_blendShapeRenderers, c, live);

    internal void Set(ParticleEffect c, bool live) => Toggle(_particleEffects, c, live);

    internal void Set(WorldText c, bool live) => Toggle(_worldTexts, c, live);

    internal void Set(WorldBar c, bool live) => Toggle(_worldBars, c, live);

    internal void Set(SpriteRenderer c, bool live) => Toggle(_spriteRenderers, c, live);

    internal void Set(Camera c, bool live) => Toggle(_cameras, c, live);

    internal void Set(Light c, bool live) => Toggle(_lights, c, live);

    internal void Set(AudioSource c, bool live) => Toggle(_audioSources, c, live);

    internal void Enqueue(AudioRequest request)
    {
        while (_audioRequests.Count >= MaxPendingAudioRequests)
        {
            _audioRequests.Dequeue();
        }

        _audioRequests.Enqueue(request);
    }

    private static void Toggle<T>(List<T> list, T item, bool live)
        where T : Component
    {
        var index = list.IndexOf(item);
        if (live && index < 0)
        {
            list.Add(item);
        }
        else if (!live && index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}
