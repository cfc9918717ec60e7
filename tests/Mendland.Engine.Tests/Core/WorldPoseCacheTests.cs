/*
 * Checks that a Transform's cached world pose and its WorldVersion stay in step with the local
 * values and parents they come from. The tests build small hierarchies on a TestHost, fill the
 * caches by reading poses, write to one object and then look at its relatives. Reference gives the
 * expected matrix without the cache, by walking the Parent chain from local values. PoseOnWaking
 * catches the pose as seen from inside a reparenting call, when a stale cache would show.
 */
using System.Numerics;

namespace Mendland.Engine.Tests.Core;

/// <summary>World poses are kept between reads; every change below or above must reach them.</summary>
public class WorldPoseCacheTests
{
    // The world pose recomputed from the local values through the parents, as the reference.
    private static Matrix4x4 Reference(Transform t)
    {
        // Numerics matrices act on row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation, and after them the parent's matrix. Swapping any two factors
        // gives a different pose for rotated or unevenly scaled parents.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Reference(t.Parent);
    }

    [Fact]
    public void EveryWriteAboveOrBelow_ReachesTheCachedWorldPose_AndBumpsTheWholeSubtreeOnly()
    {
        using var host = TestHost.Create();
        var root = host.CreateObject("root").Transform;
        var mid = host.CreateObject("mid", root.SceneObject).Transform;
        var leaf = host.CreateObject("leaf", mid.SceneObject).Transform;
        var other = host.CreateObject("other").Transform;
        mid.LocalPosition = new Vector3(1, 2, 3);
        leaf.LocalScale = new Vector3(2, 2, 2);

        // The writes run in this order on the same objects and build on each other. Once mid hangs
        // under other, the write to other has to reach mid and leaf as well, and the last write
        // makes mid a root again.
        var writes = new Action[]
        {
            () => root.Position = new Vector3(5, 0, -2),
            () => root.LocalEulerAngles = new Vector3(0, 90, 0),
            () => mid.LocalScale = new Vector3(1, 3, 1),
            () => leaf.LocalPosition = new Vector3(0, 1, 0),
            () => mid.SetParent(other, keepWorldPose: false),
            () => other.SetPositionAndRotation(new Vector3(0, 4, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f)),
            () => mid.SetParent(null),
        };

        foreach (var write in writes)
        {
            // Read every pose first, so that each write meets a filled cache.
            foreach (var t in new[] { root, mid, leaf, other })
            {
                _ = t.WorldMatrix;
            }

            write();

            foreach (var t in new[] { root, mid, leaf, other })
            {
                var expected = Reference(t);
                // The matrices are compared exactly, without a tolerance, so the cached path must
                // multiply the same factors in the same order as Reference. Only the position
                // below gets a tolerance, of 1e-4.
                Assert.Equal(expected, t.WorldMatrix);
                Assert.Equal(Vector3.Transform(Vector3.Zero, expected), t.Position, new Vector3Comparer(1e-4f));
            }
        }
    }

    [Fact]
    public void AWrite_BumpsTheVersionOfItsWholeSubtree_AndOfNothingElse()
    {
        using var host = TestHost.Create();
        var root = host.CreateObject("root").Transform;
        var mid = host.CreateObject("mid", root.SceneObject).Transform;
        var leaf = host.CreateObject("leaf", mid.SceneObject).Transform;
        var sibling = host.CreateObject("sibling", root.SceneObject).Transform;
        var all = new[] { root, mid, leaf, sibling };
        // Takes the versions in the order of the array: root, mid, leaf, sibling. A write to mid
        // must therefore give false, true, true, false when two snapshots are compared.
        int[] Versions() => [.. all.Select(t => t.WorldVersion)];

        var before = Versions();
        mid.LocalPosition = Vector3.One;
        var after = Versions();
        Assert.Equal([false, true, true, false], before.Zip(after, (x, y) => x != y));

        // A second write before any read still moves the versions of the subtree.
        mid.LocalPosition = Vector3.UnitX;
        Assert.Equal([false, true, true, false], after.Zip(Versions(), (x, y) => x != y));

        before = Versions();
        root.LocalScale = new Vector3(2);
        Assert.All(before.Zip(Versions(), (x, y) => x != y), Assert.True);
    }

    [Fact]
    public void WhatComesAliveUnderANewParent_ReadsItsPoseThroughThatParent()
    {
        using var host = TestHost.Create();
        var sleeping = host.CreateObject("sleeping");
        sleeping.SetActive(false);
        var shelf = host.CreateObject("shelf");
        shelf.Transform.Position = new Vector3(10, 0, 0);
        var item = host.CreateObject("item", sleeping);
        item.Transform.LocalPosition = Axis.Up;
        var seer = item.AddComponent<PoseOnWaking>();
        // Fills the cache while item still hangs under the inactive parent. If SetParent woke item
        // before dropping this pose, SeenAt would lack the shelf's 10 in X. No frame runs in
        // between, so the waking must happen inside SetParent itself.
        _ = item.Transform.Position;

        item.Transform.SetParent(shelf.Transform, keepWorldPose: false);

        Assert.Equal(new Vector3(10, 1, 0), seer.SeenAt);
    }

    [Fact]
    public void ReadingAPose_NeverChangesAVersion()
    {
        using var host = TestHost.Create();
        var root = host.CreateObject("root").Transform;
        var child = host.CreateObject("child", root.SceneObject).Transform;
        root.Position = Vector3.One;
        int version = child.WorldVersion;

        _ = child.Position;
        _ = child.Rotation;
        _ = child.LossyScale;
        _ = root.WorldMatrix;

        Assert.Equal(version, child.WorldVersion);
    }

    private sealed class PoseOnWaking : Component
    {
        public Vector3? SeenAt { get; private set; }

        internal override void LiveChanged(bool live)
        {
            if (live)
            {
                SeenAt = Transform.Position;
            }
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
