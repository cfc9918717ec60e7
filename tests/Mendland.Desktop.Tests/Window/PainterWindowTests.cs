/*
 * Opens a real raylib window, paints into it through DrawListPainter and asserts on pixels read
 * back from the last of three frames. The first test builds a 3D scene, runs the host, then
 * gathers world and UI into one DrawList; the list's camera later turns world points into the
 * pixels to sample. The second test skips the host and paints a hand-made list at two window sizes
 * to look for smoothed edges. Positions and colours in BuildScene are tied to the sample points
 * and colour limits in the first test, so the two must change together. Graphics objects are
 * created after InitWindow and disposed before CloseWindow.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Engine.Services;
using Mendland.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;
using EngineColor = Mendland.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Mendland.Engine.Rendering.Material;
using Mesh = Mendland.Engine.Rendering.Mesh;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Builds a small scene with the engine's drawing components, gathers and paints it in a real
/// window (under a display, Xvfb in CI) and reads the picture back: the check that the mirror, the
/// shaders, shadows, pictures, bars, particles, texts and the UI reach the screen the right way round.
/// </summary>
public class PainterWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The pixel checks depend on this size: the left and right halves meet at x = 135, and the pie
    /// samples are counted back from the right edge.
    /// </summary>
    private const int Width = 270;
    private const int Height = 480;

    /// <summary>
    /// Turns local +z into (0, -0.71, 0.71). From the camera's place at (0, 9, -9) that direction
    /// runs straight through the origin, so the scene is centred there. The picture and label share
    /// the rotation and so lie parallel to the view plane.
    /// </summary>
    private static readonly Quaternion s_lookDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);

    [SkippableFact]
    public void APaintedScene_ShowsWorldLeftOnTheLeft_LitShapes_ShadowsPicturesBarsParticlesTextAndUI()
    {
        // Has to come before any raylib call, as InitWindow needs a display. Off Linux the
        // variables are not consulted and the test goes ahead.
        Skip.If(
            OperatingSystem.IsLinux()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display (DISPLAY and WAYLAND_DISPLAY are unset): the painter test needs one, for example under xvfb-run");

        using var host = new Host(HostServices.InMemory());
        host.Pointer.SetScreenSize(Width, Height);
        BuildScene(host);
        // Only these frames advance the scene. The paint loop below gathers the same host without
        // stepping it, so all three painted frames show one state.
        host.Frames(3);
        using var folder = new TempFolder("painter");

        // Everything runs on this thread: the window's graphics context belongs to it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "painter test");
        // A default image has width 0, which tells the finally block that nothing was loaded if
        // the test fails before the read-back.
        Image picture = default;
        try
        {
            // These are declared inside the try, so they are disposed before the finally block
            // closes the window, while the graphics context they need still exists.
            using var fonts = FontLibrary.LoadDefault();
            using var meshes = new MeshLibrary();
            using var scene = new SceneGatherer(meshes);
            using var painter = new DrawListPainter(fonts);
            var list = new DrawList();
            for (int frame = 0; frame < 3; frame++)
            {
                // The list is reused, so without clearing it each frame's items would pile up on
                // the last. After the loop it still holds the final frame's camera, which the
                // projection below reads.
                list.Clear();
                scene.Gather(host, list);
                new UiGatherer().Gather(host, list, Height);
                // Screen items are painted back to front, so adding this after the UI has been
                // gathered puts it on top. It covers pixels 0 to 39 both ways, and the check reads
                // (5, 5).
                list.Screen.Add(ScreenItem.Box(ScreenItemKind.Rectangle, new Rectangle(0, 0, 40, 40), Color.Yellow));
                Raylib.BeginDrawing();
                painter.Paint(list);
                if (frame == 2)
                {
                    // raylib collects draw calls in a batch, so the pending ones are flushed first
                    // or they would be missing from the picture. The read also has to come before
                    // EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    picture = Raylib.LoadImageFromScreen();
                }

                Raylib.EndDrawing();
            }

            Raylib.ExportImage(picture, folder.Path("painted.png"));
            var projection = new ScreenProjection(list.Camera, Width, Height);
            // Gives the picture's colour at a world point, with the pixel position cut to whole
            // numbers. It reads whatever is frontmost there, so a sample point needs a clear line
            // to the camera.
            Color At(Vector3 world)
            {
                Assert.True(projection.TryProject(world, out var p, out _), $"{world} is in view");
                return Raylib.GetImageColor(picture, (int)p.X, (int)p.Y);
            }

            // The red cube stands at -x, the blue capsule at +x: left and right on the screen.
            var (redLeft, redRight) = CountSides(picture, c => c.R > 120 && c.G < 80 && c.B < 80);
            var (blueLeft, blueRight) = CountSides(picture, c => c.B > 120 && c.R < 80 && c.G < 100);
            // A mirrored picture would swap the two counts, so the far side must be exactly zero.
            // The bar's red fill also lies on the left, so moving it across the middle would upset
            // this check as well.
            Assert.True(redLeft > 200 && redRight == 0, $"red pixels left {redLeft}, right {redRight}");
            Assert.True(blueRight > 200 && blueLeft == 0, $"blue pixels left {blueLeft}, right {blueRight}");
            Assert.True(DistinctReds(picture) >= 2, "the cube's faces are lit differently");

            // The floating sphere's soft shadow darkens the ground under it; the ground elsewhere keeps its colour.
            var shaded = At(new Vector3(0f, 0f, -3f));
            var plain = At(new Vector3(0f, 0f, 0.5f));
            // The shaded point is straight below the ball. The line from it to the camera passes
            // about 0.83 units from the ball's centre, so a larger or lower ball could hide the
            // ground being measured.
            Assert.True(shaded.G + 25 < plain.G, $"shadow {shaded.G} vs ground {plain.G}");
            Assert.True(plain.G > plain.R && plain.G > plain.B, "the ground is green");

            // A picture on a quad, a particle, and a text in the world, each where it stands.
            var picturePixel = At(new Vector3(1.5f, 2f, 2f));
            Assert.True(picturePixel.R > 200 && picturePixel.G < 60 && picturePixel.B > 200, $"magenta picture, got {picturePixel.R},{picturePixel.G},{picturePixel.B}");
            var particlePixel = At(new Vector3(-1.2f, 1.2f, -4.5f));
            Assert.True(particlePixel.R > 200 && particlePixel.G > 200 && particlePixel.B < 80, $"yellow particle, got {particlePixel.R},{particlePixel.G},{particlePixel.B}");
            Assert.True(projection.TryProject(new Vector3(0f, 1.5f, 3f), out var labelPixel, out _));
            // A glyph's strokes need not cross the anchor itself, so white pixels are counted in a
            // square around it instead of reading one point.
            Assert.True(CountWhite(picture, labelPixel, 20) > 20, "white text around the label's anchor");

            // The morphing cube is drawn where its shape moved it, not where its base stands.
            var lifted = At(new Vector3(1.6f, 2.4f, -4f));
            var baseSpot = At(new Vector3(1.6f, 0.1f, -4.3f));
            // The cube's centre is sampled: base height 0.4 plus the shape's lift of 2 gives 2.4.
            // Its material is unlit, so the colour should arrive nearly as set (255, 140, 0),
            // which allows such narrow limits.
            Assert.True(lifted.R > 240 && lifted.G is > 120 and < 160 && lifted.B < 20, $"the lifted cube, got {lifted.R},{lifted.G},{lifted.B}");
            Assert.False(baseSpot.R > 240 && baseSpot.B < 20, "nothing orange where the base shape stands");

            // The bar faces the camera with its x scale negated, so its fill grows from the screen's left.
            var fillSide = At(new Vector3(-1.7f, 3.2f, 0f));
            var emptySide = At(new Vector3(-0.3f, 3.2f, 0f));
            // The bar is 2 wide around x = -1, so it spans -2 to 0, and half filled its fill ends
            // at -1. The samples at -1.7 and -0.3 fall well inside the two parts.
            Assert.True(fillSide.R > 200 && fillSide.G < 90 && fillSide.B < 90, $"the bar's fill on the left, got {fillSide.R},{fillSide.G},{fillSide.B}");
            Assert.True(emptySide.R < 60 && emptySide.G < 60 && emptySide.B < 60, $"the bar's empty part on the right, got {emptySide.R},{emptySide.G},{emptySide.B}");

            // Screen items on top: the yellow rectangle, and the canvas's pie filled to its upper-right quarter.
            var corner = Raylib.GetImageColor(picture, 5, 5);
            Assert.True(corner.R > 200 && corner.G > 200 && corner.B < 60, "the yellow screen rectangle");
            var upperRight = Raylib.GetImageColor(picture, Width - 12, 12);
            var upperLeft = Raylib.GetImageColor(picture, Width - 38, 12);
            var lowerRight = Raylib.GetImageColor(picture, Width - 12, 38);
            // The samples at 12 and 38 pixels from the edges lie on either side of the pie's
            // centre, about 25 pixels in from the window's corner, so each falls in a different
            // quarter.
            Assert.True(upperRight.R < 20 && upperRight.G > 240 && upperRight.B > 240, $"the filled quarter, got {upperRight.R},{upperRight.G},{upperRight.B}");
            Assert.False(upperLeft.R < 20 && upperLeft.B > 240, "the upper-left quarter is not filled");
            Assert.False(lowerRight.R < 20 && lowerRight.B > 240, "the lower-right quarter is not filled");
        }
        catch
        {
            // The picture stays for a look at what the window showed.
            output.WriteLine($"the painted picture is kept in {folder.Keep()}");
            throw;
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free.
            if (picture.Width > 0)
            {
                Raylib.UnloadImage(picture);
            }

            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Paints a tilted white panel on black and counts the in-between greys. One painter and one
    /// target serve both sizes, so the second pass also checks that the target follows a resize.
    /// </summary>
    [SkippableFact]
    public void ThePicture_IsMultisampledAndResolvedIntoTheWindow_AtEachSizeTheWindowTakes()
    {
        Skip.If(
            OperatingSystem.IsLinux()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display (DISPLAY and WAYLAND_DISPLAY are unset): the painter test needs one, for example under xvfb-run");

        // The window itself has no multisampling: smooth edges come from the painter's own buffer.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // InitWindow reads the flags, so they must be set first. No multisample hint is among
        // them, otherwise the window could smooth the edges by itself.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "multisample test");
        try
        {
            using var fonts = FontLibrary.LoadDefault();
            using var target = new MultisampleTarget();
            // Usings unwind in reverse, so the painter is disposed before the target it draws
            // into.
            using var painter = new DrawListPainter(fonts, target);
            Assert.True(target.Available, "the driver gives a multisampled framebuffer");
            // The first size is the one the window opened with; the second, 400 by 570, forces a
            // real resize.
            foreach (var (width, height) in new[] { (Width, Height), (Width + 130, Height + 90) })
            {
                Raylib.SetWindowSize(width, height);
                Color[] pixels = [];
                for (int frame = 0; frame < 3; frame++)
                {
                    // A resize reaches raylib through window events, so they are polled before the
                    // size is read. The size is asserted only on the third frame, which leaves the
                    // earlier ones for the change to arrive.
                    Raylib.PollInputEvents();
                    int w = Raylib.GetRenderWidth();
                    int h = Raylib.GetRenderHeight();
                    var list = new DrawList { Sky = Color.Black };

                    // A white panel turned a little, its middle a little inside the window's far corner.
                    var panel = ScreenItem.Box(ScreenItemKind.Rectangle, new Rectangle(w - 120, h - 120, 80, 80), Color.White) with { Rotation = 20f };
                    list.Screen.Add(panel);
                    Raylib.BeginDrawing();
                    painter.Paint(list);
                    if (frame == 2)
                    {
                        Assert.Equal((width, height), (w, h));
                        var picture = Raylib.LoadImageFromScreen();
                        try
                        {
                            Assert.Equal((w, h), (picture.Width, picture.Height));
                            pixels = new Color[w * h];
                            for (int y = 0; y < h; y++)
                            {
                                for (int x = 0; x < w; x++)
                                {
                                    // Copied into managed memory because the image is unloaded in
                                    // this frame, while the greys are counted after the loop.
                                    pixels[(y * w) + x] = Raylib.GetImageColor(picture, x, y);
                                }
                            }
                        }
                        finally
                        {
                            Raylib.UnloadImage(picture);
                        }

                        // The panel starts at (w - 120, h - 120) and is 80 wide and high, so its
                        // middle is (w - 80, h - 80). In the 270 by 480 window that is pixel (190,
                        // 400).
                        var middle = pixels[((h - 80) * w) + (w - 80)];
                        Assert.True(middle.R > 250 && middle.G > 250 && middle.B > 250, $"the panel's middle at {w}x{h} is white, got {middle.R},{middle.G},{middle.B}");
                        Assert.True(pixels[(10 * w) + 10].R < 5, "the sky elsewhere is black");
                    }

                    Raylib.EndDrawing();
                }

                // The turned edges are made of pixels partly covered: greys between the sky and the panel.
                int greys = pixels.Count(c => c.R is > 30 and < 225);
                Assert.True(greys > 40, $"the panel's edges at {width}x{height} are smoothed ({greys} grey pixels)");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void BuildScene(Host host)
    {
        var camera = host.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 9f, -9f), s_lookDown);
        host.CreateObject("Sun").AddComponent<Light>().Transform.LocalRotation =
            Quaternion.CreateFromYawPitchRoll(0.6f, 1.1f, 0f);

        Surface(host, "Ground", Mesh.Plane(30f, 30f), Vector3.Zero, EngineColor.FromBytes(90, 170, 80));
        Surface(host, "Cube", Mesh.Cube(), new Vector3(-2.5f, 0.5f, 0f), EngineColor.FromBytes(220, 40, 40));
        Surface(host, "Capsule", Mesh.Capsule(), new Vector3(2.5f, 1f, 0f), EngineColor.FromBytes(40, 60, 230));
        Surface(host, "Ball", Mesh.Sphere(0.6f), new Vector3(0f, 1.5f, -3f), EngineColor.White);

        // A morphing cube whose one shape lifts it by 2 units, at full weight.
        var cube = Mesh.Cube(0.8f);
        var morph = host.CreateObject("Morph").AddComponent<BlendShapeRenderer>();
        // The target is the same cube moved up by 2, so the shape is a pure shift and the cube
        // keeps its size at full weight.
        morph.Mesh = new BlendShapeMesh(cube, BlendShape.FromTarget("lifted", cube, cube.Transformed(Matrix4x4.CreateTranslation(0f, 2f, 0f))));
        morph.SharedMaterial = new Material("Morph", EngineColor.FromBytes(255, 140, 0)) { Unlit = true };
        morph.Transform.LocalPosition = new Vector3(1.6f, 0.4f, -4f);
        morph.SetBlendShapeWeight(0, 100f);

        var sprite = host.CreateObject("Picture").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Circle("dot", EngineColor.FromBytes(255, 0, 255), 100f);
        sprite.Transform.SetPositionAndRotation(new Vector3(1.5f, 2f, 2f), s_lookDown);

        var sparks = host.CreateObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-1.2f, 1.2f, -4.5f);
        var effect = sparks.AddComponent<ParticleEffect>();
        effect.BurstCount = 3;
        effect.Rate = 0f;
        // With no speed and no steady rate, the burst stays at the emitter, which is the very
        // point the test samples.
        effect.StartSpeed = 0f;
        effect.StartSize = 0.6f;
        effect.StartColor = EngineColor.FromBytes(255, 230, 20);
        effect.Stop(clear: true);
        effect.Play(); // it played on creation, before its burst was set

        var label = host.CreateObject("Label").AddComponent<WorldText>();
        label.Text = "+7";
        label.FontSize = 1.2f;
        label.Transform.SetPositionAndRotation(new Vector3(0f, 1.5f, 3f), s_lookDown);

        // Set up facing the camera (local +z towards it), x scale negated.
        var bar = host.CreateObject("Bar").AddComponent<WorldBar>();
        bar.Size = new Vector2(2f, 0.5f);
        bar.FillAmount = 0.5f;
        bar.FillColor = EngineColor.FromBytes(230, 40, 40);
        bar.BackgroundColor = EngineColor.FromBytes(20, 20, 20);
        bar.Transform.SetPositionAndRotation(new Vector3(-1f, 3.2f, 0f), s_lookDown * Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI));
        // The half turn, applied before the tilt, points local +z at the camera but also flips
        // local x. The negative scale flips x back, so the bar's local left end lands on the
        // screen's left.
        bar.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        var canvas = host.CreateObject("Canvas").AddComponent<Canvas>();
        var pie = host.CreateObject("Pie", canvas.SceneObject);
        var rect = pie.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        // Anchors and pivot at (1, 1) pin the rectangle's upper-right corner to that of the
        // canvas, which the pixel samples counted from the window's right edge rely on.
        rect.Pivot = Vector2.One;
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = Vector2.Zero;
        var image = pie.AddComponent<Mendland.Engine.UI.Image>();
        image.Sprite = new Sprite("square", SpriteShape.Rectangle, EngineColor.White, new Vector2(100f));
        image.Color = EngineColor.FromBytes(0, 255, 255);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial;
        image.FillAmount = 0.25f;
    }

    /// <summary>
    /// Leaves the material's Unlit setting alone, unlike the morphing cube, so the cube's faces can
    /// come out in different shades.
    /// </summary>
    private static void Surface(Host host, string name, Mesh mesh, Vector3 position, EngineColor color)
    {
        var renderer = host.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
        renderer.Transform.LocalPosition = position;
    }

    /// <summary>
    /// Looks at every second pixel in both directions, so a count stands for about four times as
    /// many pixels: 200 hits are roughly 800 pixels of the shape.
    /// </summary>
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
                    // Whole-number division groups near shades, so slight noise on one face seldom
                    // counts twice: reds 192 to 215 all give 8, while 216 gives 9.
                    shades.Add(c.R / 24);
                }
            }
        }

        return shades.Count;
    }

    /// <summary>
    /// Checks each pixel of a square of 2 * radius + 1 a side, so radius 20 covers 41 by 41. Parts
    /// outside the image are left out, which lowers the count near an edge instead of failing.
    /// </summary>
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
