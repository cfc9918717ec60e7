using System.Numerics;
using Mendland.Engine.Rendering;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Everything one picture shows, gathered from the scene before anything is drawn: the camera,
/// the light, meshes with their poses in engine coordinates, ground shadows, texts in the world
/// and flat screen items on top. The lists are kept and refilled every frame, so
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

    /// <summary>Whether objects that cast shadows get a soft shadow on the ground.</summary>
    public bool CastShadows { get; set; } = true;

    public List<MeshItem> Meshes { get; } = [];

    public List<ShadowItem> Shadows { get; } = [];

    public List<WorldTextItem> Texts { get; } = [];

    public List<ScreenItem> Screen { get; } = [];

    /// <summary>Triangles of the meshes in the list.</summary>
    public int TriangleCount
    {
        get
        {
            int count = 0;
            foreach (var item in Meshes)
            {
                count += item.Mesh.Mesh.TriangleCount;
            }

            return count;
        }
    }

    public void Clear()
    {
        Meshes.Clear();
        Shadows.Clear();
        Texts.Clear();
        Screen.Clear();
    }
}

/// <summary>
/// A mesh drawn with <paramref name="World"/> (engine layout) in a colour, with emission added,
/// optionally unlit, optionally showing a sprite over its texture coordinates (a quad showing a
/// picture in the world). <paramref name="Label"/> marks a picture that belongs with the labels of
/// the world and, like them, keeps clear of the screen's panels.
/// </summary>
internal readonly record struct MeshItem(DrawMesh Mesh, Matrix4x4 World, Color Color, Vector3 Emission = default, bool Unlit = false, Sprite? Sprite = null, bool TwoSided = false, bool Label = false);

/// <summary>
/// Text in the world: lines laid out in the x-y plane of <paramref name="World"/> (engine layout),
/// <paramref name="LineHeight"/> local units per line, lined up on the local origin by
/// <paramref name="Align"/> and centred on it vertically.
/// </summary>
internal readonly record struct WorldTextItem(Matrix4x4 World, string Text, float LineHeight, Color Color, TextAlign Align);

/// <summary>A soft shadow on the ground at <paramref name="GroundY"/> under <paramref name="Position"/>, <paramref name="Diameter"/> world units across.</summary>
internal readonly record struct ShadowItem(Vector3 Position, float Diameter, float GroundY = 0f);

/// <summary>What kind of flat item a <see cref="ScreenItem"/> is.</summary>
internal enum ScreenItemKind
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,

    /// <summary>A filled circle (an ellipse in a rectangle that is not square).</summary>
    Circle,

    /// <summary>Text in the rectangle, placed by <see cref="ScreenItem.Align"/>.</summary>
    Text,

    /// <summary>A sprite stretched over the rectangle, tinted by the colour, cut to its fill.</summary>
    Sprite,
}

/// <summary>How much of a sprite a <see cref="ScreenItem"/> shows.</summary>
internal enum ScreenFill
{
    /// <summary>All of it.</summary>
    Whole,

    /// <summary>From the left edge to the right (in the item's own frame).</summary>
    Horizontal,

    /// <summary>A pie swept clockwise from the top.</summary>
    Radial,
}

/// <summary>Where a text sits in its rectangle: the nine places of a three by three grid.</summary>
internal enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A flat item in window pixels (origin top-left, y down), drawn after the 3D scene in list order:
/// a rectangle of <paramref name="Size"/> around <paramref name="Centre"/>, turned by
/// <paramref name="Rotation"/> degrees clockwise on the screen, and mirrored across its own
/// horizontal axis when <paramref name="Mirrored"/> (a negative scale on one axis). Text sizes are
/// in pixels.
/// </summary>
internal readonly record struct ScreenItem(
    ScreenItemKind Kind,
    Vector2 Centre,
    Vector2 Size,
    Color Color,
    float Rotation = 0f,
    bool Mirrored = false,
    string? Text = null,
    float TextSize = 0f,
    TextAlign Align = TextAlign.Center,
    Sprite? Sprite = null,
    ScreenFill Fill = ScreenFill.Whole,
    float FillAmount = 1f)
{
    /// <summary>An upright item over <paramref name="bounds"/>.</summary>
    public static ScreenItem Box(ScreenItemKind kind, Rectangle bounds, Color color) =>
        new(kind, new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f)), new Vector2(bounds.Width, bounds.Height), color);
}
