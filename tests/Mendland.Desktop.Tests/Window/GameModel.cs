using System.Numerics;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Input;
using Mendland.Desktop.Launch;
using Mendland.Desktop.Rendering;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Game.Content.Templates;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// The game the executable runs (the same content, seed and fresh data folder), run headless in
/// the test with a window of the same size, so that a test can say where the real window must show
/// things: the UI laid out as the renderer reads it, and the camera the scene is seen through.
/// </summary>
internal sealed class GameModel : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mendland-model-" + Guid.NewGuid().ToString("N"));
    private readonly GameSession _session;
    private readonly PointerMapper _mouse;

    public GameModel(int width, int height, int seed)
    {
        Width = width;
        Height = height;
        _session = GameSession.Create(new LaunchOptions { Headless = true, DataDir = _folder, Seed = seed });
        Host.Pointer.SetScreenSize(width, height);
        _mouse = new PointerMapper(new WindowRunner.HostPointer(Host.Pointer));
    }

    public int Width { get; }

    public int Height { get; }

    public Host Host => _session.Host;

    /// <summary>The session as the window's loop drives it.</summary>
    public IGameSession Session => _session;

    /// <summary>Where the character stands (its feet).</summary>
    public Vector3 CharacterPosition => Host.FindObject(CharacterTemplate.Name)!.Transform.Position;

    /// <summary>Runs frames of a sixtieth of a second with the mouse left alone.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _session.Frame(FrameSeconds);
        }
    }

    /// <summary>
    /// Runs one frame with the mouse at <paramref name="at"/> (window units from the top-left), as
    /// the window reads it; <paramref name="density"/> framebuffer pixels make one window unit.
    /// </summary>
    public void Mouse(Vector2 at, bool down, float density = 1f)
    {
        _mouse.Update(new MouseState(at, down, false, false), Width, Height, new Vector2(density));
        _session.Frame(FrameSeconds);
    }

    /// <summary>The UI as the renderer reads it: screen items back to front, in window pixels from the top-left.</summary>
    public IReadOnlyList<ScreenItem> Screen()
    {
        var list = new DrawList();
        new UiGatherer().Gather(Host, list, Height);
        return list.Screen;
    }

    /// <summary>The screen item drawn for the picture of the UI element named <paramref name="element"/>.</summary>
    public ScreenItem Item(string element)
    {
        var image = Host.FindObject(element)?.GetComponent<Mendland.Engine.UI.Image>();
        Assert.True(image?.Sprite is not null, $"the screen has a picture named {element}");
        return Assert.Single(Screen(), item => ReferenceEquals(item.Sprite, image!.Sprite));
    }

    /// <summary>The projection of the scene's camera onto the window, as the 3D pass draws it.</summary>
    public ScreenProjection Projection()
    {
        var camera = RenderRegistry.For(Host).MainCamera;
        Assert.NotNull(camera);
        var t = camera.Transform;
        var view = new CameraView(t.Position, t.Rotation, camera.FieldOfView, camera.Orthographic, camera.OrthographicSize, camera.NearClip, camera.FarClip);
        return new ScreenProjection(view, Width, Height);
    }

    public void Dispose()
    {
        _session.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
