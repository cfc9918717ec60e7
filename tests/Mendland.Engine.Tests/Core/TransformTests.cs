/*
 * Fixes the conventions of Transform: Euler angles in degrees, their order and range, the
 * direction of Forward, and how world and local values relate under a parent. Each test sets a
 * pose on a fresh host and compares what is read back, within a tolerance where rounding is
 * expected. Yaw 90 turns +z to +x throughout, and the expected positions and angles follow from
 * that.
 */
using System.Numerics;

namespace Mendland.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Distance between two angles around the circle, so that 359.5 and 0.5 are 1 degree apart and
    /// not 359.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// Besides plain angles, the cases sit close to the wrap at 360 and to a pitch of 90 or 270,
    /// where yaw and roll turn about nearly the same axis and are hard to tell apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 359)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(89.9f, 10, 0)]
    [InlineData(270.1f, 200, 5)]
    public void EulerAngles_RoundTrip_InsideZeroTo360(float x, float y, float z)
    {
        using var host = TestHost.Create();
        var t = host.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        Assert.True(AngleGap(x, back.X) < 0.01f && AngleGap(y, back.Y) < 0.01f && AngleGap(z, back.Z) < 0.01f, $"got {back}");
        // The gap above would accept 360 in place of 0; the range check does not.
        Assert.InRange(back.X, 0f, 359.9999f);
        Assert.InRange(back.Y, 0f, 359.9999f);
        Assert.InRange(back.Z, 0f, 359.9999f);
    }

    /// <summary>
    /// The tolerance here does not wrap, so -0.00001 must come back near 0. Adding 360 to it in
    /// float gives exactly 360, which lies outside the reported range.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(360, 0)]
    [InlineData(-0.00001f, 0)]
    [InlineData(720 + 15, 15)]
    public void EulerAngles_AreReportedWrapped(float set, float reported)
    {
        using var host = TestHost.Create();
        var t = host.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, set, 0);
        Assert.Equal(reported, t.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void EulerAngles_ApplyZThenXThenY()
    {
        using var host = TestHost.Create();
        var t = host.CreateObject("o").Transform;
        // Roll 90 (z) turns +x up; pitch 90 (x) then tips forward down; yaw 90 (y) turns forward to +x.
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(-Axis.Up, t.Forward);
        // Shows that z comes before y: the roll turns right up, and the yaw about up leaves it
        // there. The other way round, right would end at -z.
        t.LocalEulerAngles = new Vector3(0, 90, 90);
        Near(Axis.Up, t.Right);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void LookAt_TurnsForwardTowardThePoint()
    {
        using var host = TestHost.Create();
        var t = host.CreateObject("o").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5), Axis.Up);
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(4, 0, 1), Axis.Up);
        Near(Vector3.UnitX, t.Forward);
        Assert.Equal(90f, t.EulerAngles.Y, 0.01f);
        // The point lies toward -x, which is reported as 270 and not as -90.
        t.LookAt(new Vector3(-2, 0, 1), Axis.Up);
        Assert.Equal(270f, t.EulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// No offset at all, or one straight along the up vector, gives no heading to turn to.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(0, -3, 0)]
    public void LookAt_WithoutADirection_KeepsTheRotation(float dx, float dy, float dz)
    {
        using var host = TestHost.Create();
        var t = host.CreateObject("o").Transform;
        t.Position = new Vector3(2, 1, 2);
        t.LocalEulerAngles = new Vector3(0, 135, 0);
        var before = t.Rotation;
        t.LookAt(t.Position + new Vector3(dx, dy, dz), Axis.Up);
        // Compared without a tolerance: the rotation must be left untouched, not computed anew.
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void SetParent_KeepingTheWorldPose_LeavesWorldValuesAndChangesLocalOnes()
    {
        using var host = TestHost.Create();
        var parent = host.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.CreateObject("child").Transform;
        child.Position = new Vector3(10, 0, 4);
        child.LocalEulerAngles = new Vector3(0, 45, 0);

        child.SetParent(parent, keepWorldPose: true);

        Near(new Vector3(10, 0, 4), child.Position);
        Assert.Equal(45f, child.EulerAngles.Y, 0.01f);
        Near(Vector3.One, child.LossyScale);
        // The world offset from the parent is (0, 0, 4). Undoing the yaw of 90 makes it (-4, 0,
        // 0), and the parent's scale of 2 halves that.
        Near(new Vector3(-2, 0, 0), child.LocalPosition);

        // Shows that the child is really attached: it follows the parent's move of -10 along x.
        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 4), child.Position);

        // Detaching keeps the world pose too, so the local scale, which had to be 0.5 under the
        // parent, returns to 1.
        child.SetParent(null, keepWorldPose: true);
        Near(new Vector3(0, 0, 4), child.Position);
        Near(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void SetParent_WithoutKeepingTheWorldPose_KeepsLocalValues()
    {
        using var host = TestHost.Create();
        var parent = host.CreateObject("parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var child = host.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // The local offset now counts from the parent, so the child's world position rises by the
        // parent's 5.
        child.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), child.LocalPosition);
        Near(new Vector3(1, 5, 0), child.Position);
    }

    [Fact]
    public void RotateAround_TurnsPositionAndRotationAboutTheAxis()
    {
        using var host = TestHost.Create();
        var t = host.CreateObject("o").Transform;
        t.Position = new Vector3(0, 0, 2);
        // The turn carries the point from +z to +x around the origin and adds the same 90 degrees
        // to the object's own yaw.
        t.RotateAround(Vector3.Zero, Axis.Up, 90);
        Near(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(90f, t.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void DestroyedObject_ThrowsMissingObjectOnAccess()
    {
        using var host = TestHost.Create();
        var o = host.CreateObject("gone");
        // Taken before the destroy, because the property itself throws afterwards; the kept
        // reference must throw as well.
        var t = o.Transform;
        o.Destroy();
        // Destroy only marks the object; it counts as destroyed once a frame has run.
        Assert.False(o.IsDestroyed);
        host.Frame(0.01);
        Assert.True(o.IsDestroyed);
        Assert.Throws<MissingObjectException>(() => t.Position);
        Assert.Throws<MissingObjectException>(() => o.Transform);
        Assert.Throws<MissingObjectException>(() => o.GetComponent<Recorder>());
    }
}
