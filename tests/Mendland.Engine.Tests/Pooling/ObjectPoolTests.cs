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
}
