using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Paints a small draw list in a real window (under a display, Xvfb in CI) and reads the picture
/// back: the check that the mirror, the shaders and the text reach the screen the right way round.
/// </summary>
public class PainterWindowTests
{
    private const int Width = 270;
    private const int Height = 480;

    [SkippableFact]
    public void APaintedScene_ShowsWorldLeftOnTheLeft_LitShapes_GroundShadows_AndText()
    {
        Skip.If(
            OperatingSystem.IsLinux()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display (DISPLAY and WAYLAND_DISPLAY are unset): the painter test needs one, for example under xvfb-run");

        // Everything runs on this thread: the window's graphics context belongs to it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "painter test");
        Image picture = default;
        try
        {
            using var fonts = FontLibrary.LoadDefault();
            using var meshes = new MeshLibrary();
            using var painter = new DrawListPainter(fonts);
            var list = new DrawList { Camera = CameraView.Default };
            var ground = new Color(90, 170, 80, 255);
            list.Meshes.Add(new MeshItem(meshes[PrimitiveShape.Plane], Matrix4x4.CreateScale(3f), ground));
            list.Meshes.Add(new MeshItem(meshes[PrimitiveShape.Cube], Matrix4x4.CreateTranslation(-2.5f, 0.5f, 0f), new Color(220, 40, 40, 255)));
            list.Meshes.Add(new MeshItem(meshes[PrimitiveShape.Capsule], Matrix4x4.CreateTranslation(2.5f, 1f, 0f), new Color(40, 60, 230, 255)));
            list.Shadows.Add(new ShadowItem(new Vector3(0f, 0f, -3f), 2f));
            list.Labels.Add(new LabelItem(new Vector3(0f, 1.5f, 3f), "+7", 1.2f, Color.White));
            list.Screen.Add(ScreenItem.Box(ScreenItemKind.Rectangle, new Rectangle(0, 0, 40, 40), Color.Yellow));
            var bar = new Sprite("bar", SpriteShape.Rectangle, Mendland.Engine.Color.White, new Vector2(100, 20));
            list.Screen.Add(ScreenItem.Box(ScreenItemKind.Sprite, new Rectangle(100, 440, 160, 30), new Color(255, 0, 255, 255))
                with { Sprite = bar, Fill = ScreenFill.Horizontal, FillAmount = 0.5f });

            // The same scene's UI from the engine's canvas: a pie filled to a quarter in the top-right corner.
            using var host = new Host(HostServices.InMemory());
            host.Pointer.SetScreenSize(Width, Height);
            var canvas = host.CreateObject("Canvas").AddComponent<Canvas>();
            var pie = host.CreateObject("Pie", canvas.SceneObject);
            var rect = pie.AddComponent<UIRect>();
            rect.AnchorMin = rect.AnchorMax = Vector2.One;
            rect.Pivot = Vector2.One;
            rect.SizeDelta = new Vector2(200f, 200f);
            rect.AnchoredPosition = Vector2.Zero;
            var image = pie.AddComponent<Mendland.Engine.UI.Image>();
            image.Sprite = bar;
            image.Color = Mendland.Engine.Color.FromBytes(0, 255, 255);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial;
            image.FillAmount = 0.25f;
            new UiGatherer().Gather(host, list, Height);

            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                painter.Paint(list);
                if (frame == 2)
                {
                    Rlgl.DrawRenderBatchActive();
                    picture = Raylib.LoadImageFromScreen();
                }

                Raylib.EndDrawing();
            }

            Raylib.ExportImage(picture, Path.Combine(Path.GetTempPath(), "mendland-painter-test.png"));
            var projection = new ScreenProjection(list.Camera, Width, Height);

            // The red cube stands at -x, the blue capsule at +x: left and right on the screen.
            var (redLeft, redRight) = CountSides(picture, c => c.R > 120 && c.G < 80 && c.B < 80);
            var (blueLeft, blueRight) = CountSides(picture, c => c.B > 120 && c.R < 80 && c.G < 100);
            Assert.True(redLeft > 200 && redRight == 0, $"red pixels left {redLeft}, right {redRight}");
            Assert.True(blueRight > 200 && blueLeft == 0, $"blue pixels left {blueLeft}, right {blueRight}");

            // Lit: the cube's faces come out in clearly different shades of red.
            Assert.True(DistinctReds(picture) >= 2, "the cube's faces are lit differently");

            // The shadow darkens the ground under it; the ground beside it keeps its colour.
            Assert.True(projection.TryProject(new Vector3(0f, 0f, -3f), out var shadowPixel, out _));
            Assert.True(projection.TryProject(new Vector3(0f, 0f, 0.5f), out var groundPixel, out _));
            var shaded = Raylib.GetImageColor(picture, (int)shadowPixel.X, (int)shadowPixel.Y);
            var plain = Raylib.GetImageColor(picture, (int)groundPixel.X, (int)groundPixel.Y);
            Assert.True(shaded.G + 25 < plain.G, $"shadow {shaded.G} vs ground {plain.G}");
            Assert.True(plain.G > plain.R && plain.G > plain.B, "the ground is green");

            // The label is drawn at its anchor, and the screen item on top of everything.
            Assert.True(projection.TryProject(new Vector3(0f, 1.5f, 3f), out var labelPixel, out _));
            Assert.True(CountWhite(picture, labelPixel, 20) > 20, "white text around the label's anchor");
            var corner = Raylib.GetImageColor(picture, 5, 5);
            Assert.True(corner.R > 200 && corner.G > 200 && corner.B < 60, "the yellow screen rectangle");

            // A sprite tinted magenta, filled halfway from the left.
            var filled = Raylib.GetImageColor(picture, 140, 455);
            var unfilled = Raylib.GetImageColor(picture, 220, 455);
            Assert.True(filled.R > 240 && filled.G < 20 && filled.B > 240, $"the filled half, got {filled.R},{filled.G},{filled.B}");
            Assert.True(unfilled.G > 100, "the unfilled half shows the ground");

            // The canvas is 270 / 1080 = 0.25 of its reference size: the pie's square is 50 pixels in
            // the window's top-right corner, and a quarter fill shows its upper-right quarter only.
            var upperRight = Raylib.GetImageColor(picture, Width - 12, 12);
            var upperLeft = Raylib.GetImageColor(picture, Width - 38, 12);
            var lowerRight = Raylib.GetImageColor(picture, Width - 12, 38);
            Assert.True(upperRight.R < 20 && upperRight.G > 240 && upperRight.B > 240, $"the filled quarter, got {upperRight.R},{upperRight.G},{upperRight.B}");
            Assert.False(upperLeft.R < 20 && upperLeft.B > 240, "the upper-left quarter is not filled");
            Assert.False(lowerRight.R < 20 && lowerRight.B > 240, "the lower-right quarter is not filled");
        }
        finally
        {
            if (picture.Width > 0)
            {
                Raylib.UnloadImage(picture);
            }

            Raylib.CloseWindow();
        }
    }

    private static (int Left, int Right) CountSides(Image image, Func<Color, bool> match)
    {
        int left = 0;
        int right = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    if (x < image.Width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }

        return (left, right);
    }

    private static int DistinctReds(Image image)
    {
        var shades = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width / 2; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 80 && c.G < 60 && c.B < 60)
                {
                    shades.Add(c.R / 24);
                }
            }
        }

        return shades.Count;
    }

    private static int CountWhite(Image image, Vector2 centre, int radius)
    {
        int count = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
        {
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 230 && c.G > 230 && c.B > 230)
                    {
                        count++;
                    }
                }
            }
        }

        return count;
    }
}
