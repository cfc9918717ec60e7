using System.Numerics;
using Mendland.Engine;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Draws the scene of the host as it stands after the frame. It only reads the scene: nothing
/// the renderer does changes a transform, a component or the clocks.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Color s_sky = new(126, 192, 238, 255);

    private readonly Host _host;
    private readonly FontLibrary _fonts;
    private readonly LitShader _lit;
    private readonly BlobShadows _shadows;

    public Renderer(Host host, FontLibrary fonts)
    {
        _host = host;
        _fonts = fonts;
        _lit = new LitShader();
        _shadows = new BlobShadows();
    }

    /// <summary>The view used while the scene has no camera of its own: above and behind the origin, looking down at it.</summary>
    public static (Vector3 Position, Quaternion Rotation) DefaultView { get; } =
        (new Vector3(0f, 9f, -9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));

    /// <summary>Draws one picture (between the window's begin and end of drawing).</summary>
    public void Draw()
    {
        Raylib.ClearBackground(s_sky);
        var pose = CoordinateMirror.Camera(DefaultView.Position, DefaultView.Rotation);
        var camera = new Camera3D(pose.Position, pose.Target, pose.Up, 50f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _shadows.Dispose();
        _lit.Dispose();
    }
}
