using Mendland.Engine.Physics;

namespace Mendland.Engine;

/// <summary>
/// A stable 64-bit hash over what play reads: the clocks and counters of the frame, the random
/// source's state, the scheduler's tasks and delayed calls, the active scene, and every live scene
/// object in creation order (name, tag, active flag, parent, local pose, its components' enabled
/// flags, its bodies' velocities and sleep, and what components that are
/// <see cref="IDigestContributor"/> write). Two runs of the same build, seed, settings and input
/// give the same digest at the same frame in every process; the first frame at which two digests
/// differ is where the runs parted. The hash is FNV-1a over the values' bits (see
/// <see cref="DigestWriter"/>); it never uses reference or string hash codes.
/// </summary>
public static class StateDigest
{
    /// <summary>The digest of <paramref name="host"/>'s state now (between frames).</summary>
    public static ulong Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var digest = host.DigestScratch;
        digest.Reset();
        Write(host, digest);
        return digest.Value;
    }

    /// <summary>The digest as 16 lowercase hex digits, as <c>--stats</c> prints it.</summary>
    public static string Format(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void Write(Host host, DigestWriter d)
    {
        d.Add(host.FrameCount);
        d.Add(host.PhysicsStepCount);
        d.Add(host.FrameGameTime);
        d.Add(host.PhysicsTimeExact);
        d.Add(host.FrameTime);
        d.Add(host.IsPaused);
        d.Add(host.Scenes.ActiveSceneName);
        host.Random.WriteDigest(d);
        host.Scheduler.WriteDigest(d);

        foreach (var o in host.ObjectList)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            WriteObject(o, d);
        }
    }

    private static void WriteObject(SceneObject o, DigestWriter d)
    {
        var t = o.Transform;
        d.Add(o.Serial);
        d.Add(o.Name);
        d.Add(o.Tag);
        d.Add(o.ActiveSelf);
        d.Add(t.ParentSerial);
        d.Add(t.LocalPosition);
        d.Add(t.LocalRotation);
        d.Add(t.LocalScale);
        foreach (var c in o.ComponentList)
        {
            if (c.IsRemoved)
            {
                continue;
            }

            d.Add(c.Serial);
            d.Add(c.Enabled);
            d.Add(c.Started);
            switch (c)
            {
                case PhysicsBody body:
                    d.Add(body.IsKinematic);
                    d.Add(body.UseGravity);
                    d.Add(body.Velocity);
                    d.Add(body.AngularVelocity);
                    d.Add(body.IsSleeping);
                    break;
                case Collider collider:
                    d.Add(collider.IsTrigger);
                    break;
            }

            if (c is IDigestContributor contributor)
            {
                contributor.WriteDigest(d);
            }
        }
    }
}
