using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Content;
using Mendland.Game.Flow;
using Raylib_cs;

// The comparison for the window's frame: one draw list recorded from the game (the largest
// layout after a number of frames of bot play) drawn over and over, in turns of 60 pictures, by
// the game's own painter and by a bare program of plain Raylib-cs calls that draws the same lit
// meshes, rectangles and texts with none of the game's work (no shadows, no sprites, no fading, the
// library's own font). Both are timed the same way as the game's --stats: from the start of the
// picture until the graphics driver has finished it (draw_ms), and from one picture to the next
// (frame_ms). Prints one JSON line.
//
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Mendland.BareDraw -- [--level N] [--frames N] [--pictures N] [--window WxH]
var level = 29; // the farm, the largest layout, at full difficulty
var playFrames = 600;
var pictures = 1200;
var (width, height) = (540, 960);
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--frames": playFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--pictures": pictures = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--window":
            var parts = args[i + 1].Split('x');
            (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
        default: throw new ArgumentException($"unknown option {args[i]}");
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare draw");
Raylib.SetTargetFPS(0);

using var host = new Host(HostServices.InMemory(1));
host.Services.Settings.SetInt(StoredKeys.Level, level);
host.Pointer.SetScreenSize(width, height);
GameScenes.Launch(host, new GameOptions { Autoplay = true });
host.Frames(playFrames, 1.0 / 60.0);

using var fonts = FontLibrary.LoadDefault();
using var renderer = new Renderer(host, fonts);
renderer.Gather();
var list = renderer.LastList;
using var bare = new BareDrawer();
// The game's painter draws into a 4x multisampled framebuffer of its own (the window has none):
// the bare drawing goes into one of the same kind, so that both pay the same samples and resolve.
using var bareTarget = new MultisampleTarget();

var gameDraw = new List<double>();
var gameFrame = new List<double>();
var bareDraw = new List<double>();
var bareFrame = new List<double>();
long last = 0;
for (var n = 0; n < 2 * pictures && !Raylib.WindowShouldClose(); n++)
{
    // Turns of 60 pictures each, so that both meet the same state of a noisy machine.
    bool game = (n / 60) % 2 == 0;
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    if (game)
    {
        renderer.Paint(list);
    }
    else
    {
        bool multisampled = bareTarget.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bare.Draw(list, width, height);
        if (multisampled)
        {
            bareTarget.Resolve();
        }
    }

    GraphicsFinish.Wait();
    double draw = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    Raylib.EndDrawing();
    long now = Stopwatch.GetTimestamp();
    if (n % 60 != 0 && last != 0)
    {
        (game ? gameDraw : bareDraw).Add(draw);
        (game ? gameFrame : bareFrame).Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
    }

    last = now;
}

Raylib.CloseWindow();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"level\":{level},\"meshes\":{list.Meshes.Count},\"triangles\":{list.TriangleCount},\"texts\":{list.Texts.Count},\"screen_items\":{list.Screen.Count}," +
    $"\"game_draw_ms_median\":{Q(gameDraw, 0.5):0.###},\"game_draw_ms_p99\":{Q(gameDraw, 0.99):0.###},\"game_frame_ms_median\":{Q(gameFrame, 0.5):0.###},\"game_frame_ms_p99\":{Q(gameFrame, 0.99):0.###}," +
    $"\"bare_draw_ms_median\":{Q(bareDraw, 0.5):0.###},\"bare_draw_ms_p99\":{Q(bareDraw, 0.99):0.###},\"bare_frame_ms_median\":{Q(bareFrame, 0.5):0.###},\"bare_frame_ms_p99\":{Q(bareFrame, 0.99):0.###}}}"));

static double Q(List<double> values, double p)
{
    if (values.Count == 0)
    {
        return 0;
    }

    var sorted = values.ToArray();
    Array.Sort(sorted);
    double at = p * (sorted.Length - 1);
    int low = (int)at;
    int high = Math.Min(low + 1, sorted.Length - 1);
    return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
}

/// <summary>Plain Raylib-cs drawing of a draw list: one lit shader, the meshes, then rectangles and texts on the screen.</summary>
internal sealed class BareDrawer : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 n;
        out vec4 c;
        void main() { n = (matNormal * vec4(vertexNormal, 0.0)).xyz; c = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec3 n;
        in vec4 c;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main() { vec4 b = c * colDiffuse; finalColor = vec4(b.rgb * min(vec3(0.5) + vec3(0.75) * max(dot(normalize(n), -lightDirection), 0.0), vec3(1.0)), b.a); }
        """;

    private readonly Raylib_cs.Shader _shader;
    private readonly int _light;
    private Raylib_cs.Material _material;

    public BareDrawer()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _light = Raylib.GetShaderLocation(_shader, "lightDirection");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public unsafe void Draw(DrawList list, int width, int height)
    {
        Raylib.ClearBackground(list.Sky);
        var light = Vector3.Normalize(CoordinateMirror.Direction(list.LightDirection));
        Raylib.SetShaderValue(_shader, _light, light, ShaderUniformDataType.Vec3);
        Raylib.BeginMode3D(DrawListPainter.ToCamera3D(list.Camera));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(list.Camera.Projection(width / (float)Math.Max(height, 1))));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        foreach (var item in list.Meshes)
        {
            map->Color = item.Color;
            Raylib.DrawMesh(item.Mesh.Mesh, _material, CoordinateMirror.DrawMatrix(item.World));
        }

        Raylib.EndMode3D();
        foreach (var item in list.Screen)
        {
            if (item.Text is { } text)
            {
                Raylib.DrawText(text, (int)(item.Centre.X - (item.Size.X / 2)), (int)(item.Centre.Y - (item.TextSize / 2)), (int)item.TextSize, item.Color);
            }
            else
            {
                Raylib.DrawRectangle((int)(item.Centre.X - (item.Size.X / 2)), (int)(item.Centre.Y - (item.Size.Y / 2)), (int)item.Size.X, (int)item.Size.Y, item.Color);
            }
        }

        foreach (var text in list.Texts)
        {
            var at = Raylib.GetWorldToScreen(CoordinateMirror.Point(text.World.Translation), DrawListPainter.ToCamera3D(list.Camera));
            Raylib.DrawText(text.Text, (int)at.X, (int)at.Y, 20, text.Color);
        }
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
