using System.Numerics;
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

/// <summary>A mesh drawn with <paramref name="World"/> (engine layout) in a colour, with emission added and optionally unlit.</summary>
internal readonly record struct MeshItem(DrawMesh Mesh, Matrix4x4 World, Color Color, Vector3 Emission = default, bool Unlit = false);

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

    /// <summary>Text centred in the rectangle.</summary>
    Text,
}

/// <summary>A flat item in window pixels (origin top-left, y down), drawn after the 3D scene in list order.</summary>
internal readonly record struct ScreenItem(ScreenItemKind Kind, Rectangle Bounds, Color Color, string? Text = null, float TextSize = 0f);
