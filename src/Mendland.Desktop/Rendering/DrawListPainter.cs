using System.Numerics;
using Mendland.Engine;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Paints a <see cref="DrawList"/> into the window: sky, opaque meshes, ground shadows, see-through
/// meshes from far to near, then labels and screen items in 2D. Every pose passes through
/// <see cref="CoordinateMirror"/> on its way to the drawing library.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    private readonly LitShader _lit;
    private readonly BlobShadows _shadows;
    private readonly FontLibrary _fonts;
    private readonly SpriteTextures _sprites = new();
    private readonly List<(float Depth, int Index)> _transparent = [];
    private Material _material;

    public DrawListPainter(FontLibrary fonts)
    {
        _fonts = fonts;
        _lit = new LitShader();
        _shadows = new BlobShadows();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
    }

    /// <summary>Paints the list over the whole window (between the window's begin and end of drawing).</summary>
    public void Paint(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        var projection = new ScreenProjection(list.Camera, width, height);
        Raylib.ClearBackground(list.Sky);
        _lit.SetLight(list.LightDirection, list.LightColor, list.AmbientColor);

        Raylib.BeginMode3D(ToCamera3D(list.Camera));
        _transparent.Clear();
        for (int i = 0; i < list.Meshes.Count; i++)
        {
            var item = list.Meshes[i];
            if (item.Color.A < 255)
            {
                var centre = item.World.Translation;
                _transparent.Add((Vector3.Dot(centre - list.Camera.Position, projection.Forward), i));
                continue;
            }

            DrawMeshItem(item);
        }

        _shadows.Begin();
        foreach (var s in list.Shadows)
        {
            _shadows.Draw(s.Position, s.Diameter, s.GroundY);
        }

        _shadows.End();

        // See-through meshes from the farthest to the nearest, so that nearer ones blend over farther ones.
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, index) in _transparent)
        {
            DrawMeshItem(list.Meshes[index]);
        }

        Raylib.EndMode3D();

        foreach (var label in list.Labels)
        {
            if (projection.TryProject(label.Position, out var pixel, out float depth))
            {
                float size = label.WorldHeight * projection.PixelsPerUnit(depth);
                if (size >= 4f)
                {
                    _fonts.DrawCentred(label.Text, pixel, size, label.Color);
                }
            }
        }

        foreach (var item in list.Screen)
        {
            DrawScreenItem(item);
        }
    }

    public void Dispose()
    {
        _sprites.Dispose();
        _shadows.Dispose();
        _lit.Dispose();
    }

    /// <summary>The drawing library's camera for an engine camera.</summary>
    public static Camera3D ToCamera3D(CameraView view)
    {
        var pose = CoordinateMirror.Camera(view.Position, view.Rotation);
        return view.Orthographic
            ? new Camera3D(pose.Position, pose.Target, pose.Up, 2f * view.OrthographicSize, CameraProjection.Orthographic)
            : new Camera3D(pose.Position, pose.Target, pose.Up, view.FieldOfView, CameraProjection.Perspective);
    }

    private unsafe void DrawMeshItem(in MeshItem item)
    {
        _lit.SetSurface(item.Emission, item.Unlit);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = item.Color;
        var plain = map->Texture;
        if (item.Sprite is { } sprite)
        {
            // A picture in the world is rasterised at its natural size (bounded), then filtered.
            map->Texture = _sprites.Get(sprite, MathF.Min(sprite.Size.X, 512f), MathF.Min(sprite.Size.Y, 512f));
        }

        Raylib.DrawMesh(item.Mesh.Mesh, _material, CoordinateMirror.DrawMatrix(item.Mesh.ShapeOffset * item.World));
        map->Texture = plain;
    }

    private void DrawScreenItem(in ScreenItem item)
    {
        var b = item.Bounds;
        if (b.Width <= 0f || b.Height <= 0f || item.Color.A == 0)
        {
            return;
        }

        var centre = new Vector2(b.X + (b.Width / 2f), b.Y + (b.Height / 2f));
        switch (item.Kind)
        {
            case ScreenItemKind.Rectangle:
                Raylib.DrawRectanglePro(new Rectangle(centre, b.Width, b.Height), new Vector2(b.Width / 2f, b.Height / 2f), item.Rotation, item.Color);
                break;
            case ScreenItemKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(b, 0.35f, 8, item.Color);
                break;
            case ScreenItemKind.Circle:
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, b.Width / 2f, b.Height / 2f, item.Color);
                break;
            case ScreenItemKind.Text when item.Text is { Length: > 0 } text:
                DrawText(text, b, item.TextSize, item.Color, item.Align);
                break;
            case ScreenItemKind.Sprite when item.Sprite is { } sprite:
                DrawSprite(sprite, b, item.Color, item.Fill, item.Rotation);
                break;
        }
    }

    private void DrawText(string text, Rectangle b, float size, Color color, TextAlign align)
    {
        var extent = _fonts.Measure(text, size);
        float x = align switch
        {
            TextAlign.Left => b.X,
            TextAlign.Right => b.X + b.Width - extent.X,
            _ => b.X + ((b.Width - extent.X) / 2f),
        };
        _fonts.Draw(text, new Vector2(x, b.Y + ((b.Height - extent.Y) / 2f)), size, color);
    }

    private void DrawSprite(Sprite sprite, Rectangle b, Color tint, float fill, float rotation)
    {
        fill = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var texture = _sprites.Get(sprite, b.Width, b.Height);
        var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);

        // The picture turns about the centre of its whole rectangle, also when only part of it is filled.
        var origin = new Vector2(b.Width / 2f, b.Height / 2f);
        var destination = new Rectangle(b.X + origin.X, b.Y + origin.Y, b.Width * fill, b.Height);
        Raylib.DrawTexturePro(texture, source, destination, origin, rotation, tint);
    }
}
