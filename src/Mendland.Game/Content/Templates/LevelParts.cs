using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// Small builders shared by the level-object templates: a drawn part, a bar with a fill pivot, a
/// counter label, a looping or one-burst effect. Every part is a child object of its own, so that
/// code can switch it on and off or turn and scale it without touching the rest.
/// </summary>
internal static class LevelParts
{
    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Model(Host host, string name, SceneObject parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>
    /// A bar of <paramref name="size"/> world units in the x-y plane at <paramref name="localPosition"/>:
    /// the bar object draws the empty background; its child "Pivot" stands on the bar's −x edge and
    /// carries the fill, so the pivot's local x scale is the filled fraction. The fill sits a hair in
    /// front of the background along the bar's +z, the side that is turned towards the camera.
    /// </summary>
    public static (Transform Bar, Transform Pivot) Bar(Host host, string name, SceneObject parent, Vector3 localPosition, Vector2 size, Color fill)
    {
        var bar = host.CreateObject(name, parent);
        bar.Transform.LocalPosition = localPosition;
        var background = bar.AddComponent<WorldBar>();
        background.Size = size;
        background.FillAmount = 0f;

        var pivot = host.CreateObject("Pivot", bar);
        pivot.Transform.LocalPosition = new Vector3(-size.X / 2f, 0f, 0f);

        var fillObject = host.CreateObject("Fill", pivot);
        fillObject.Transform.LocalPosition = new Vector3(size.X / 2f, 0f, 0.01f);
        var fillBar = fillObject.AddComponent<WorldBar>();
        fillBar.Size = size;
        fillBar.FillAmount = 1f;
        fillBar.FillColor = fill;
        return (bar.Transform, pivot.Transform);
    }

    /// <summary>A counter label at <paramref name="localPosition"/> that keeps facing the camera.</summary>
    public static WorldText Counter(Host host, SceneObject parent, Vector3 localPosition, string text)
    {
        var label = host.CreateObject("Counter", parent);
        label.Transform.LocalPosition = localPosition;
        var counter = label.AddComponent<WorldText>();
        counter.Text = text;
        counter.FontSize = 0.6f;
        label.AddComponent<Billboard>();
        return counter;
    }

    /// <summary>
    /// A picture beside a counter label, on the side that reads first: the label faces the camera
    /// with its +z, so its +x is on the camera's left. <paramref name="longestText"/> is the widest
    /// text the label will show, so that the picture never overlaps it.
    /// </summary>
    public static SpriteRenderer CounterIcon(Host host, WorldText counter, Sprite picture, string longestText)
    {
        // An average glyph is a little over half a line wide.
        var halfText = longestText.Length * 0.55f * counter.FontSize / 2f;
        var icon = host.CreateObject("CounterIcon", counter.SceneObject);
        icon.Transform.LocalPosition = new Vector3(halfText + (picture.WorldSize.X / 2f) + 0.08f, 0f, 0f);
        var renderer = icon.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        return renderer;
    }

    /// <summary>A material of one colour; <paramref name="glow"/> adds an emission of the same hue.</summary>
    public static Material Paint(string name, Color color, float glow = 0f) =>
        new(name, color) { EmissionColor = new Color(color.R * glow, color.G * glow, color.B * glow) };
}
