/*
 * Checks the mapping from world space to window pixels for a 540x960 window. Most tests share one
 * unrotated camera, which makes the expected pixels, depths and view edges easy to work out by
 * hand. The last test instead turns the camera and compares the two queries with each other: a
 * point that `TryProject` places in the window must also pass `MaySee`.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class ScreenProjectionTests
{
    /// <summary>
    /// Stands at (0, 1, -10) and looks along +z, so a point's depth is its z plus 10 and the view's
    /// middle is at x = 0, y = 1.
    /// </summary>
    private static readonly CameraView s_straight = new(new Vector3(0f, 1f, -10f), Quaternion.Identity, FieldOfView: 60f);

    [Fact]
    public void APointStraightAhead_LandsInTheMiddleOfTheWindow_AtItsDistance()
    {
        var projection = new ScreenProjection(s_straight, 540f, 960f);

        Assert.True(projection.TryProject(new Vector3(0f, 1f, 5f), out var pixel, out float depth));
        Assert.Equal(270f, pixel.X, 2);
        Assert.Equal(480f, pixel.Y, 2);
        Assert.Equal(15f, depth, 4);
    }

    [Fact]
    public void PixelPositions_RunRightAndDown_FromTheTopLeftCorner()
    {
        var projection = new ScreenProjection(s_straight, 540f, 960f);

        // The point is 2 units right of the view's axis and 2 above it, so x must grow past 270
        // and y must drop under 480.
        Assert.True(projection.TryProject(new Vector3(2f, 3f, 5f), out var upperRight, out _));

        Assert.True(upperRight.X > 270f && upperRight.Y < 480f);
    }

    [Theory]
    [InlineData(0f, 1f, -10f)] // on the camera
    [InlineData(0f, 1f, -12f)] // behind it
    [InlineData(5f, 1f, -10.5f)]
    public void APointOnOrBehindTheCamera_HasNoPlaceOnTheScreen(float x, float y, float z)
    {
        var projection = new ScreenProjection(s_straight, 540f, 960f);

        Assert.False(projection.TryProject(new Vector3(x, y, z), out _, out _));
    }

    [Fact]
    public void TextSizes_FollowTheDistance_ForAPerspectiveCamera_AndNotForAnOrthographicOne()
    {
        var perspective = new ScreenProjection(s_straight, 540f, 960f);
        var orthographic = new ScreenProjection(s_straight with { Orthographic = true, OrthographicSize = 4f }, 540f, 960f);

        // At 60 degrees the window's height shows 2 · d · tan(30°) units at distance d.
        Assert.Equal(960f / (2f * 10f * MathF.Tan(MathF.PI / 6f)), perspective.PixelsPerUnit(10f), 3);
        // Twice the distance halves the scale: about 83 pixels to the unit at 10, about 42 at 20.
        Assert.Equal(perspective.PixelsPerUnit(10f) / 2f, perspective.PixelsPerUnit(20f), 3);
        // The orthographic size is half the visible height: 960 / (2 · 4) = 120 pixels to the
        // unit, whatever the distance.
        Assert.Equal(120f, orthographic.PixelsPerUnit(3f), 4);
        Assert.Equal(120f, orthographic.PixelsPerUnit(30f), 4);
    }

    // The camera sees 15 units ahead (z = 5) up to 8.66 units above and below the middle and 4.87 to either side.
    [Theory]
    [InlineData(0f, 1f, 5f, 0.5f, true)] // straight ahead
    [InlineData(4.5f, -6f, 5f, 0.5f, true)] // near a corner, inside
    [InlineData(8f, 1f, 5f, 0.5f, false)] // past the right side
    [InlineData(-8f, 1f, 5f, 0.5f, false)] // past the left side
    [InlineData(8f, 1f, 5f, 4f, true)] // its centre outside, its edge reaching in
    [InlineData(0f, 12f, 5f, 1f, false)] // above the top
    [InlineData(0f, -10f, 5f, 1f, false)] // below the bottom
    [InlineData(0f, 1f, -13f, 1f, false)] // behind the camera
    [InlineData(0f, 1f, -10.5f, 1f, true)] // around the camera
    public void MaySee_IsFalseOnlyForASphereWhollyOutsideTheView(float x, float y, float z, float radius, bool seen)
    {
        var projection = new ScreenProjection(s_straight, 540f, 960f);

        Assert.Equal(seen, projection.MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void MaySee_NeverLeavesOutAPointThatLandsInTheWindow()
    {
        // Both turned and pitched by 45 degrees, so the view's edges line up with none of the
        // world's axes.
        var camera = new CameraView(new Vector3(3f, 9f, -9f), Quaternion.CreateFromYawPitchRoll(0.4f, MathF.PI / 4f, 0f), FieldOfView: 50f);
        var projection = new ScreenProjection(camera, 540f, 960f);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(7);
        int inWindow = 0;
        for (var i = 0; i < 2000; i++)
        {
            // Starts up to 40 units ahead on the view's axis, then shifts up to 15 units along
            // each world axis, which scatters points both inside and outside the view.
            var point = camera.Position + (projection.Forward * (random.NextSingle() * 40f))
                + new Vector3((random.NextSingle() * 30f) - 15f, (random.NextSingle() * 30f) - 15f, (random.NextSingle() * 30f) - 15f);
            if (projection.TryProject(point, out var pixel, out _) && pixel.X is >= 0f and <= 540f && pixel.Y is >= 0f and <= 960f)
            {
                inWindow++;
                Assert.True(projection.MaySee(point, 0.01f), $"{point} lands at {pixel} but was left out");
            }
        }

        // Guards against an empty pass: the check above runs only for points that land in the
        // window.
        Assert.True(inWindow > 200, $"only {inWindow} points landed in the window");
    }
}
