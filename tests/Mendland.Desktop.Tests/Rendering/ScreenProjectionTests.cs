using System.Numerics;
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class ScreenProjectionTests
{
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
        Assert.Equal(perspective.PixelsPerUnit(10f) / 2f, perspective.PixelsPerUnit(20f), 3);
        Assert.Equal(120f, orthographic.PixelsPerUnit(3f), 4);
        Assert.Equal(120f, orthographic.PixelsPerUnit(30f), 4);
    }
}
