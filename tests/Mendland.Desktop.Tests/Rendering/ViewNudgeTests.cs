/*
 * Checks the camera shake by advancing it in fixed time steps rather than by a real clock. One
 * test follows a nudge from start to rest and bounds its offset; the other applies it to a turned
 * camera. Both look at the idle nudge first, so the movement seen later comes from Start.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine;

namespace Mendland.Desktop.Tests.Rendering;

public class ViewNudgeTests
{
    [Fact]
    public void ANudge_ShakesTheViewWithinItsReach_AndDiesAwayWithinItsDuration()
    {
        var nudge = new ViewNudge();
        Assert.False(nudge.IsActive);

        nudge.Start();
        float largest = 0f;
        // Thirty steps of 1/120 s make 0.25 s, by which time the nudge must have ended.
        for (int step = 0; step < 30; step++)
        {
            nudge.Advance(1.0 / 120.0);
            largest = MathF.Max(largest, MathF.Abs(nudge.Offset().X));
            Assert.True(nudge.Offset().Length() <= ViewNudge.Amplitude * 1.2f);
        }

        Assert.True(largest > ViewNudge.Amplitude / 3f, $"the view moved {largest}");
        Assert.False(nudge.IsActive);
        Assert.Equal(Vector2.Zero, nudge.Offset());
    }

    [Fact]
    public void TheNudge_MovesTheCameraAlongItsOwnAxes_AndLeavesItsTurnAlone()
    {
        var nudge = new ViewNudge();
        var camera = new CameraView(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI / 2f));
        Assert.Equal(camera, nudge.Apply(camera));

        nudge.Start();
        nudge.Advance(0.01);
        var moved = nudge.Apply(camera);

        // Turned a quarter about y, the camera's right is the world's -z: the shake never moves it along x.
        Assert.Equal(camera.Rotation, moved.Rotation);
        Assert.Equal(1f, moved.Position.X, 5);
        // A zero offset would pass the two checks above; this one proves the camera moved.
        Assert.NotEqual(camera.Position.Z, moved.Position.Z);
    }
}
