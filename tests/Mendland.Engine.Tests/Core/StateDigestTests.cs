/*
 * Checks that the state digest is equal for two scenes built alike and differs after any one of
 * the listed changes. Each case builds twin hosts, changes b while a stays as the reference, and
 * compares b's digest both with its own earlier value and with a's.
 */
using System.Numerics;
using Mendland.Engine.Physics;

namespace Mendland.Engine.Tests.Core;

public class StateDigestTests
{
    /// <summary>
    /// "none" is the control: the only case in which the digests must still be equal at the end.
    /// </summary>
    public static TheoryData<string> Changes => ["none", "position", "rotation", "velocity", "random", "delayed call", "counter", "active", "frame"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Digest_IsEqualForEqualScenes_AndChangesWithWhatPlayReads(string change)
    {
        using var a = Build();
        using var b = Build();
        ulong before = StateDigest.Of(b);
        Assert.Equal(StateDigest.Of(a), before);

        var crate = b.FindObject("crate")!;
        switch (change)
        {
            case "position":
                // A tiny step, yet one a float can hold: near 2 the spacing is about 2.4e-7, so
                // the stored height does change.
                crate.Transform.Position += new Vector3(0, 1e-5f, 0);
                break;
            case "rotation":
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.001f, 0, 0);
                break;
            case "velocity":
                crate.GetComponent<PhysicsBody>()!.Velocity += Vector3.UnitX;
                break;
            case "random":
                _ = b.Random.Value;
                break;
            case "delayed call":
                crate.GetComponent<Counter>()!.CallLater(nameof(Counter.Bump), 1f);
                break;
            case "counter":
                crate.GetComponent<Counter>()!.Bump();
                break;
            case "active":
                b.FindObject("lid")!.SetActive(false);
                break;
            case "frame":
                // Both hosts take a frame and must still agree; b then takes a second one, so that
                // it ends a frame ahead.
                b.Frame(1 / 60.0);
                a.Frame(1 / 60.0);
                Assert.Equal(StateDigest.Of(a), StateDigest.Of(b));
                b.Frame(1 / 60.0);
                break;
        }

        Assert.Equal(change == "none", StateDigest.Of(b) == before);
        Assert.Equal(change == "none", StateDigest.Of(a) == StateDigest.Of(b));
    }

    /// <summary>
    /// Called twice per case, so it must build the same scene each time.
    /// </summary>
    private static Host Build()
    {
        var host = TestHost.Create();
        var ground = host.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var crate = host.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<PhysicsBody>();
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Counter>();
        host.CreateObject("lid", crate);
        return host;
    }

    private sealed class Counter : Component, IDigestContributor
    {
        public int Count { get; private set; }

        public void Bump() => Count++;

        /// <summary>
        /// Makes Count, a plain property of this component, visible to the digest.
        /// </summary>
        public void WriteDigest(DigestWriter digest) => digest.Add(Count);
    }
}
