/*
 * Checks that a pool builds a new live object from its template on each spawn, and that looking up
 * a host's pool follows the pools that exist there. Each test makes and disposes its own host, so
 * no objects carry over. Frames are stepped by hand because two results appear only after one has
 * run: the start callbacks, and the disappearance of a destroyed pool.
 */
using System.Numerics;
using Mendland.Engine.Pooling;

namespace Mendland.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    [Fact]
    public void Spawn_BuildsAFreshLiveCopyEachTime_WherePlaced()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        // The copies write to one shared log, so its order shows when each callback ran relative
        // to the others.
        var template = new ObjectTemplate("piece", h =>
        {
            var o = h.CreateObject("piece");
            var r = o.AddComponent<Recorder>();
            r.Log = log;
            r.Label = "piece";
            return o;
        });
        var pool = ObjectPool.For(host);
        var turn = Quaternion.CreateFromAxisAngle(Axis.Up, 1f);

        var a = pool.Spawn(template, new Vector3(1, 2, 3), turn);
        var b = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(Quaternion.Dot(turn, a.Transform.Rotation) > 0.9999f);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.Equal(["piece.create", "piece.create"], log);
        Assert.Equal(2, pool.SpawnCount);
        Assert.Null(a.Transform.Parent);
        host.Frame(0.016);
        // Only the first four entries are compared, so anything logged after the two starts does
        // not matter.
        Assert.Equal(["piece.create", "piece.create", "piece.start", "piece.start"], log.Take(4));
    }

    [Fact]
    public void For_FindsTheScenesPool_OrMakesOne()
    {
        using var host = TestHost.Create();
        var made = ObjectPool.For(host);
        Assert.Equal(ObjectPool.DefaultObjectName, made.SceneObject.Name);
        Assert.Same(made, ObjectPool.For(host));
    }

    [Fact]
    public void For_FollowsThePoolsAsTheyComeAndGo_FirstInCreationOrder()
    {
        using var host = TestHost.Create();
        var early = host.CreateObject("early");
        var made = ObjectPool.For(host);

        // A pool on an object older than the one For made comes first from then on, inactive or not.
        early.SetActive(false);
        var earlier = early.AddComponent<ObjectPool>();
        Assert.Same(earlier, ObjectPool.For(host));

        early.Destroy();
        // Destroying takes effect with the next frame, so the lookup still returns the doomed pool
        // until then.
        Assert.Same(earlier, ObjectPool.For(host));
        host.Frame(0.01);
        Assert.Same(made, ObjectPool.For(host));

        made.SceneObject.Destroy();
        host.Frame(0.01);
        // With both pools gone, the lookup has to make a new one instead of returning a remembered
        // one.
        var next = ObjectPool.For(host);
        Assert.NotSame(made, next);
        Assert.False(next.SceneObject.IsDestroyed);
        Assert.Same(next, ObjectPool.For(host));
    }
}
