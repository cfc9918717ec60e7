using System.Numerics;

namespace Mendland.Engine.Pooling;

/// <summary>
/// Spawns copies of object templates for the scene. In this game nothing is given back: every
/// spawn builds a fresh copy (as <see cref="Host.Instantiate"/> does) that belongs to the scene
/// and lives until it is destroyed or the scene is unloaded, so a spawned copy is never handed out
/// twice. The pool counts what it spawned.
/// </summary>
public class ObjectPool : Component
{
    /// <summary>The name of the object that <see cref="For"/> makes when the scene has no pool.</summary>
    public const string DefaultObjectName = "ObjectPool";

    private static readonly HostSlot<FoundPool> s_found = new();

    /// <summary>Copies spawned so far by this pool.</summary>
    public int SpawnCount { get; private set; }

    /// <summary>
    /// The pool of the scene running on <paramref name="host"/>: the first pool component found
    /// (inactive ones too), or a new one on a new object named <see cref="DefaultObjectName"/>.
    /// </summary>
    public static ObjectPool For(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);

        // Which pool comes first changes only when a pool component comes or goes, so the scene is
        // searched once per such change rather than at every spawn (a strike spawns several).
        var version = host.ComponentSetVersion<ObjectPool>();
        if (s_found.Get(host) is { } found && found.Version == version)
        {
            return found.Pool;
        }

        var pool = host.FindComponent<ObjectPool>() ?? host.CreateObject(DefaultObjectName).AddComponent<ObjectPool>();
        s_found.Set(host, new FoundPool(host.ComponentSetVersion<ObjectPool>(), pool));
        return pool;
    }

    /// <summary>
    /// Builds a copy of <paramref name="template"/> at the world <paramref name="position"/> and
    /// <paramref name="rotation"/>, at the scene's root. When this returns the copy is live: its
    /// components exist and have had their creation call (as with <see cref="Host.Instantiate"/>).
    /// </summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation) => Spawn(template, position, rotation, null);

    /// <summary>As <see cref="Spawn(ObjectTemplate, Vector3, Quaternion)"/>, under <paramref name="parent"/> when one is given (position and rotation are still world values).</summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Host.Instantiate(template, position, rotation, parent);
        SpawnCount++;
        return copy;
    }

    /// <summary>The pool <see cref="For"/> found, and the host's version of the pools when it did.</summary>
    private sealed record FoundPool(int Version, ObjectPool Pool);
}
