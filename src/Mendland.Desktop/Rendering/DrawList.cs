using System.Numerics;
using Mendland.Engine;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Everything one picture shows, gathered from the scene before anything is drawn: the camera,
/// the light, meshes with their poses in engine coordinates, ground shadows, labels anchored in
/// the world and flat screen items on top. The lists are kept and refilled every frame, so
/// gathering allocates nothing once they have grown.
/// </summary>
internal sealed class DrawList
{
    public CameraView Camera { get; set; } = CameraView.Default;

    public Color Sky { get; set; } = new(126, 192, 238, 255);

    /// <summary>The way the sunlight travels, in engine coordinates.</summary>
    public Vector3 LightDirection { get; set; } = new(-0.35f, -1f, 0.55f);

    public Vector3 LightColor { get; set; } = new(0.75f, 0.72f, 0.66f);

    public Vector3 AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public List<MeshItem> Meshes { get; } = [];

    public List<ShadowItem> Shadows { get; } = [];

    public List<LabelItem> Labels { get; } = [];

    public List<ScreenItem> Screen { get; } = [];

    public void Clear()
    {
        Meshes.Clear();
        Shadows.Clear();
        Labels.Clear();
        Screen.Clear();
    }
}

/// <summary>
/// A mesh drawn with <paramref name="World"/> (engine layout) in a colour, with emission added,
/// optionally unlit, optionally showing a sprite over its texture coordinates (a quad showing a
/// picture in the world).
/// </summary>
internal readonly record struct MeshItem(DrawMesh Mesh, Matrix4x4 World, Color Color, Vector3 Emission = default, bool Unlit = false, Sprite? Sprite = null);

/// <summary>A soft shadow on the ground at <paramref name="GroundY"/> under <paramref name="Position"/>, <paramref name="Diameter"/> world units across.</summary>
internal readonly record struct ShadowItem(Vector3 Position, float Diameter, float GroundY = 0f);

/// <summary>Text anchored at a world point, facing the viewer, <paramref name="WorldHeight"/> units tall at its distance.</summary>
internal readonly record struct LabelItem(Vector3 Position, string Text, float WorldHeight, Color Color);

/// <summary>What kind of flat item a <see cref="ScreenItem"/> is.</summary>
internal enum ScreenItemKind
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,

    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRectangle,

    /// <summary>A filled circle inside the rectangle.</summary>
    Circle,

    /// <summary>Text in the rectangle, placed by <see cref="ScreenItem.Align"/> and centred vertically.</summary>
    Text,

    /// <summary>A sprite stretched over the rectangle, tinted by the colour, cut to its fill from the left.</summary>
    Sprite,
}

/// <summary>Where a text sits across its rectangle.</summary>
internal enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>
/// A flat item in window pixels (origin top-left, y down), drawn after the 3D scene in list order.
/// <paramref name="Fill"/> (0..1) shows the left part of a sprite; <paramref name="Rotation"/> turns
/// the item about its centre, in degrees clockwise on the screen.
/// </summary>
internal readonly record struct ScreenItem(
    ScreenItemKind Kind,
    Rectangle Bounds,
    Color Color,
    string? Text = null,
    float TextSize = 0f,
    Sprite? Sprite = null,
    float Fill = 1f,
    float Rotation = 0f,
    TextAlign Align = TextAlign.Center);
