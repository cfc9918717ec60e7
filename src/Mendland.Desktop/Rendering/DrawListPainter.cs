using System.Numerics;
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
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        Raylib.DrawMesh(item.Mesh.Mesh, _material, CoordinateMirror.DrawMatrix(item.Mesh.ShapeOffset * item.World));
    }

    private void DrawScreenItem(in ScreenItem item)
    {
        var b = item.Bounds;
        switch (item.Kind)
        {
            case ScreenItemKind.Rectangle:
                Raylib.DrawRectangleRec(b, item.Color);
                break;
            case ScreenItemKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(b, 0.35f, 8, item.Color);
                break;
            case ScreenItemKind.Circle:
                Raylib.DrawEllipse((int)(b.X + (b.Width / 2f)), (int)(b.Y + (b.Height / 2f)), b.Width / 2f, b.Height / 2f, item.Color);
                break;
            case ScreenItemKind.Text when item.Text is { Length: > 0 } text:
                _fonts.DrawCentred(text, new Vector2(b.X + (b.Width / 2f), b.Y + (b.Height / 2f)), item.TextSize, item.Color);
                break;
        }
    }
}
