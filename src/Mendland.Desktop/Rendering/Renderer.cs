using Mendland.Engine;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Draws the scene of the host as it stands after the frame. It only reads the scene: nothing
/// the renderer does changes a transform, a component or the clocks. Each picture is gathered
/// into a <see cref="DrawList"/> first and then painted.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly Host _host;
    private readonly DrawList _list = new();
    private readonly MeshLibrary _meshes;
    private readonly DrawListPainter _painter;
    private readonly UiGatherer _ui = new();
    private readonly HudClearance _clearance = new();
    private readonly SceneGatherer _scene;

    /// <param name="host">The game's host.</param>
    /// <param name="fonts">The fonts of the texts.</param>
    /// <param name="target">The multisampled framebuffer to draw into, which the caller keeps; null makes one of the renderer's own.</param>
    public Renderer(Host host, FontLibrary fonts, MultisampleTarget? target = null)
    {
        _host = host;
        _meshes = new MeshLibrary();
        _scene = new SceneGatherer(_meshes);
        _painter = new DrawListPainter(fonts, target);
    }

    /// <summary>The shake of the view that a haptic tap starts.</summary>
    public ViewNudge Nudge { get; } = new();

    /// <summary>The list painted last (for figures and tests).</summary>
    public DrawList LastList => _list;

    /// <summary>Draws one picture (between the window's begin and end of drawing).</summary>
    public void Draw()
    {
        Gather();
        _painter.Paint(_list);
    }

    /// <summary>Builds the draw list of the scene as it stands into <see cref="LastList"/>, without painting it.</summary>
    public void Gather()
    {
        _list.Clear();
        _scene.Gather(_host, _list);
        _list.Camera = Nudge.Apply(_list.Camera);
        _ui.Gather(_host, _list, Raylib.GetRenderHeight());
        _clearance.Apply(_list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Paints a draw list built before (for a comparison of painters on one list).</summary>
    public void Paint(DrawList list) => _painter.Paint(list);

    public void Dispose()
    {
        _painter.Dispose();
        _scene.Dispose();
        _meshes.Dispose();
    }
}
