/*
 * Checks the pictures that sprites are drawn into on the CPU, by reading single pixels out of the
 * returned bytes. Colour and alpha are tested apart, since a clear pixel still has to carry the
 * shape's colour. Further tests cover how shapes fit a wide picture, run every member of the shape
 * enum through the same two checks, and pin the limits on picture and texture sizes.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class SpriteRasterizerTests
{
    private static readonly Mendland.Engine.Color s_gold = Mendland.Engine.Color.FromBytes(245, 184, 32);
    private static readonly Mendland.Engine.Color s_ink = Mendland.Engine.Color.FromBytes(40, 40, 40);

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] pixels, int width, int x, int y)
    {
        // Rows run from the top without padding, four bytes to a pixel in the order red, green,
        // blue, alpha.
        int i = ((y * width) + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    [Fact]
    public void ACircle_IsSolidInside_ClearInTheCorners_AndSmoothAtItsEdge()
    {
        var px = SpriteRasterizer.Rasterize(Sprite.Circle("dot", s_gold), 64, 64);

        Assert.Equal((245, 184, 32, 255), Pixel(px, 64, 32, 32));
        Assert.Equal(0, Pixel(px, 64, 1, 1).A);
        // The middle row crosses the circle's edge on both sides, so a smooth edge must leave some
        // partly covered pixel in it.
        var edgeAlphas = Enumerable.Range(0, 64).Select(x => Pixel(px, 64, x, 32).A).ToArray();
        Assert.Contains(edgeAlphas, a => a is > 0 and < 255);
    }

    [Fact]
    public void ClearPixels_KeepTheShapesColour_SoFilteringNeverDarkensAnEdge()
    {
        var px = SpriteRasterizer.Rasterize(Sprite.Circle("dot", s_gold), 32, 32);

        // Filtering blends neighbouring pixels' colours even where alpha is 0, so black in the
        // clear corner would bleed into the edge as a dark rim.
        Assert.Equal((245, 184, 32, 0), Pixel(px, 32, 0, 0));
    }

    [Fact]
    public void ARing_IsHollow()
    {
        var ring = new Sprite("ring", SpriteShape.Ring, s_gold, new Vector2(100)) { Thickness = 0.1f };
        var px = SpriteRasterizer.Rasterize(ring, 100, 100);

        Assert.Equal(0, Pixel(px, 100, 50, 50).A);
        // A thickness of 0.1 on a 100 pixel picture is 10 pixels, so row 5 is halfway through the
        // stroke.
        Assert.Equal(255, Pixel(px, 100, 50, 5).A); // inside the stroke, 10 pixels wide at the top
    }

    [Fact]
    public void StretchedShapesFillAWidePicture_WhileSymbolsStayRoundInItsMiddle()
    {
        var ellipse = SpriteRasterizer.Rasterize(Sprite.Circle("oval", s_gold), 200, 100);
        var star = SpriteRasterizer.Rasterize(new Sprite("star", SpriteShape.Star, s_gold, new Vector2(200, 100)), 200, 100);

        // The oval reaches 100 pixels to either side of its centre, so x = 190 is still inside it.
        Assert.Equal(255, Pixel(ellipse, 200, 190, 50).A);
        // The star keeps to the middle square, x from 50 to 150, which leaves x = 20 clear.
        Assert.Equal(0, Pixel(star, 200, 20, 50).A);
        Assert.Equal(255, Pixel(star, 200, 100, 50).A);
    }

    [Fact]
    public void ASmileysFeatures_AreInTheDetailColour_OverTheFace()
    {
        var px = SpriteRasterizer.Rasterize(new Sprite("face", SpriteShape.Smiley, s_gold, new Vector2(100)) { DetailColor = s_ink }, 100, 100);

        // The left eye sits at (-0.34, 0.28) of the half side: pixel (33, 36).
        Assert.Equal((40, 40, 40, 255), Pixel(px, 100, 33, 36));
        // The middle of the face lies between the features and keeps the main colour.
        Assert.Equal((245, 184, 32, 255), Pixel(px, 100, 50, 50));
    }

    public static TheoryData<SpriteShape> AllShapes()
    {
        var data = new TheoryData<SpriteShape>();
        // Reads the enum itself, so a shape added later is tested without touching this list.
        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            data.Add(shape);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void EveryShape_DrawsSomething_AndOnlyTheFullRectangleReachesTheCorners(SpriteShape shape)
    {
        var sprite = new Sprite(shape.ToString(), shape, s_gold, new Vector2(64)) { CornerRadius = 0.25f, DetailColor = s_ink };
        var px = SpriteRasterizer.Rasterize(sprite, 64, 64);

        int opaque = 0;
        // Starts at the first alpha byte and steps a whole pixel at a time.
        for (int i = 3; i < px.Length; i += 4)
        {
            opaque += px[i] == 255 ? 1 : 0;
        }

        // The integer division gives 204, so a shape must fill about a twentieth of the 4096
        // pixels to count as drawn.
        Assert.True(opaque > 64 * 64 / 20, $"{shape} covers {opaque} pixels");
        // Pixel (0, 63) is the bottom left corner; the corner radius of 0.25 is what clears it for
        // the rounded rectangle.
        Assert.Equal(shape == SpriteShape.Rectangle ? 255 : 0, Pixel(px, 64, 0, 63).A);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(5000, 10)]
    public void ImpossibleSizes_AreRefused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteRasterizer.Rasterize(Sprite.Circle("dot", s_gold), width, height));
    }

    /// <summary>
    /// A side is rounded up to the next step, so 8 stays 8 while 8.1 becomes 16. Zero and NaN fall
    /// to the smallest size, and a huge side stops at `MaxSide`.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(8f, 8)]
    [InlineData(8.1f, 16)]
    [InlineData(0f, 8)]
    [InlineData(float.NaN, 8)]
    [InlineData(1e9f, SpriteRasterizer.MaxSide)]
    public void TextureSizes_GrowInSteps_AndStayWithinTheLimit(float side, int expected)
    {
        Assert.Equal(expected, SpriteTextures.SizeFor(side));
    }
}
