using System.Numerics;
using Mendland.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Paints a <see cref="DrawList"/> into the window: sky, opaque meshes, ground shadows, see-through
/// meshes from far to near, then texts in the world, and screen items in 2D. Every pose passes through
/// <see cref="CoordinateMirror"/> on its way to the drawing library. The whole picture, the screen
/// items included, is drawn into the painter's own <see cref="MultisampleTarget"/> and resolved
/// into the window's buffer at the end, so that what reads the picture afterwards reads it resolved.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    /// <summary>How far, in pixels on the screen, a mesh's coarse form may stray from its shape where it is drawn instead.</summary>
    public const float MaxCoarseDeviationPixels = 1f;

    private static readonly Sprite s_circle = Sprite.Circle("circle", Mendland.Engine.Color.White, 256f);

    private readonly LitShader _lit;
    private readonly BlobShadows _shadows;
    private readonly FontLibrary _fonts;
    private readonly SpriteTextures _sprites = new();
    private readonly MultisampleTarget _target;
    private readonly bool _ownsTarget;
    private readonly List<(float Depth, int Index)> _transparent = [];
    private readonly List<float> _angles = [];
    private readonly List<(float Depth, int Index, int Piece)> _opaque = [];
    private Material _material;
    private bool _twoSided;

    /// <param name="fonts">The fonts of the texts.</param>
    /// <param name="target">The multisampled framebuffer to draw into, which the caller keeps; null makes one of the painter's own.</param>
    public DrawListPainter(FontLibrary fonts, MultisampleTarget? target = null)
    {
        _fonts = fonts;
        _ownsTarget = target is null;
        _target = target ?? new MultisampleTarget();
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
        _target.Begin(width, height);
        FrameClear.Clear(list.Sky);
        _lit.SetLight(list.LightDirection, list.LightColor, list.AmbientColor);

        Raylib.BeginMode3D(ToCamera3D(list.Camera));

        // The 3D mode's own projection has fixed near and far planes: use the camera's.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(list.Camera.Projection(width / (float)Math.Max(height, 1))));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Opaque meshes from the nearest to the farthest: a surface behind one already drawn fails
        // the depth test before it is shaded, which spares a software rasteriser the shading; the
        // depth test gives the same picture in any order. A mesh wholly outside the view is left
        // out before the graphics driver transforms its vertices.
        _transparent.Clear();
        _opaque.Clear();
        for (int i = 0; i < list.Meshes.Count; i++)
        {
            var item = list.Meshes[i];
            if (item.Color.A < 255 || item.Sprite is not null)
            {
                // See-through, or a picture whose clear texels must blend over what lies behind it.
                if (Seen(item.Mesh, item.World, projection, out _, out _))
                {
                    _transparent.Add((Vector3.Dot(item.World.Translation - list.Camera.Position, projection.Forward), i));
                }

                continue;
            }

            // A mesh small enough on the screen is drawn in its coarse form (piece -2), where that
            // strays from the shape by at most a pixel at the mesh's nearest point.
            if (item.Mesh.Coarse is { } coarse && Seen(item.Mesh, item.World, projection, out var middle, out float reach))
            {
                float depth = Vector3.Dot(middle - list.Camera.Position, projection.Forward);
                float nearest = MathF.Max(depth - reach, list.Camera.Near);
                bool small = item.Mesh.CoarseDeviation * LargestScale(item.World) * projection.PixelsPerUnit(nearest) <= MaxCoarseDeviationPixels;
                _opaque.Add((depth + reach, i, small ? -2 : -1));
                continue;
            }

            // A long mesh is drawn as its pieces, each left out or placed in the order on its own.
            var pieces = item.Mesh.Pieces;
            for (int p = pieces.Count == 0 ? -1 : 0; p < pieces.Count; p++)
            {
                if (Seen(p < 0 ? item.Mesh : pieces[p], item.World, projection, out var centre, out float radius))
                {
                    // By the far side of the sphere, so the ground, which reaches farthest, comes last.
                    _opaque.Add((Vector3.Dot(centre - list.Camera.Position, projection.Forward) + radius, i, p));
                }
            }
        }

        _opaque.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index != b.Index ? a.Index.CompareTo(b.Index) : a.Piece.CompareTo(b.Piece));
        foreach (var (_, index, piece) in _opaque)
        {
            var item = list.Meshes[index];
            DrawItem(item, piece == -2 ? item.Mesh.Coarse! : piece < 0 ? item.Mesh : item.Mesh.Pieces[piece]);
        }

        SetTwoSided(false);

        _shadows.Draw(list.Shadows);

        // See-through meshes and pictures from the farthest to the nearest, so that nearer ones blend over farther ones.
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, index) in _transparent)
        {
            DrawItem(list.Meshes[index], list.Meshes[index].Mesh);
        }

        SetTwoSided(false);

        // Texts in the world: one batch of glyph quads, seen from both sides, writing no depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var text in list.Texts)
        {
            DrawWorldText(text, projection);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();

        foreach (var item in list.Screen)
        {
            DrawScreenItem(item);
        }

        _target.Resolve();
    }

    public void Dispose()
    {
        if (_ownsTarget)
        {
            _target.Dispose();
        }

        _sprites.Dispose();
        _shadows.Dispose();
        _lit.Dispose();
    }

    /// <summary>Whether any of <paramref name="mesh"/> placed by <paramref name="world"/> may show, with the world sphere around it.</summary>
    private static bool Seen(DrawMesh mesh, in Matrix4x4 world, in ScreenProjection projection, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(mesh.Centre, world);
        radius = mesh.Radius * LargestScale(world);
        return projection.MaySee(centre, radius);
    }

    /// <summary>The largest factor by which <paramref name="world"/> stretches a length.</summary>
    internal static float LargestScale(in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The drawing library's camera for an engine camera.</summary>
    public static Camera3D ToCamera3D(CameraView view)
    {
        var pose = CoordinateMirror.Camera(view.Position, view.Rotation);
        return view.Orthographic
            ? new Camera3D(pose.Position, pose.Target, pose.Up, 2f * view.OrthographicSize, CameraProjection.Orthographic)
            : new Camera3D(pose.Position, pose.Target, pose.Up, view.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// Draws a mesh of the list. The plain quad drawn unlit without emission (pictures, particles,
    /// bars) goes into the drawing library's batch of quads, with its colour in its corners: the
    /// library's own shader gives it the same colour (the picture times the colour), and a run of
    /// them is one draw call. Back faces are culled or not as the item asks, switched only when
    /// that changes.
    /// </summary>
    private void DrawItem(in MeshItem item, DrawMesh mesh)
    {
        SetTwoSided(item.TwoSided);
        if (mesh.IsQuad && item.Unlit && item.Emission == Vector3.Zero)
        {
            DrawQuad(item);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        DrawMeshItem(item, mesh);
    }

    private void SetTwoSided(bool twoSided)
    {
        if (twoSided == _twoSided)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }

        _twoSided = twoSided;
    }

    /// <summary>The 1 × 1 quad placed by the item's pose, its corners in the order and with the picture's coordinates of <see cref="MeshLibrary.Quad"/>.</summary>
    private void DrawQuad(in MeshItem item)
    {
        uint texture = item.Sprite is { } sprite ? WorldPicture(sprite).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
        var world = item.World;
        QuadCorner(world, -0.5f, -0.5f, 0f, 1f);
        QuadCorner(world, 0.5f, -0.5f, 1f, 1f);
        QuadCorner(world, 0.5f, 0.5f, 1f, 0f);
        QuadCorner(world, -0.5f, 0.5f, 0f, 0f);
        Rlgl.End();
    }

    /// <summary>The texture of a picture in the world: rasterised at its natural size (bounded), then filtered.</summary>
    private Texture2D WorldPicture(Sprite sprite) => _sprites.Get(sprite, MathF.Min(sprite.Size.X, 512f), MathF.Min(sprite.Size.Y, 512f));

    private static void QuadCorner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = CoordinateMirror.Point(Vector3.Transform(new Vector3(x, y, 0f), world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private unsafe void DrawMeshItem(in MeshItem item, DrawMesh mesh)
    {
        _material.Shader = _lit.SetSurface(item.Emission, item.Unlit, pictured: item.Sprite is not null, mesh.FlatNormals);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = item.Color;
        var plain = map->Texture;
        if (item.Sprite is { } sprite)
        {
            map->Texture = WorldPicture(sprite);
        }

        Raylib.DrawMesh(mesh.Mesh, _material, CoordinateMirror.DrawMatrix(item.World));
        map->Texture = plain;
    }

    /// <summary>
    /// Text in the world, glyph by glyph as quads in the text's plane (into the batch; the caller
    /// switches off back-face culling and depth writes around all the texts). It is turned to read left
    /// to right and upright as the camera sees it, whatever side it is seen from.
    /// </summary>
    private unsafe void DrawWorldText(in WorldTextItem item, in ScreenProjection projection)
    {
        var world = item.World;
        var origin = world.Translation;
        var across = new Vector3(world.M11, world.M12, world.M13);
        var up = new Vector3(world.M21, world.M22, world.M23);
        if (!projection.TryProject(origin, out var o, out float depth)
            || !projection.TryProject(origin + across, out var x, out _)
            || !projection.TryProject(origin + up, out var y, out _))
        {
            return;
        }

        float flipX = x.X < o.X ? -1f : 1f;
        float flipY = y.Y > o.Y ? -1f : 1f;
        float onScreen = item.LineHeight * up.Length() * projection.PixelsPerUnit(depth);
        if (onScreen < 2f)
        {
            return;
        }

        // The size class of the size it shows at, so that a moving label keeps its font.
        var font = _fonts.FontFor(MathF.Min(onScreen, 160f), out int baseSize);
        string text = _fonts.Glyphs.Prepare(item.Text);
        float k = item.LineHeight / baseSize;
        int lines = 1;
        foreach (char c in text)
        {
            lines += c == '\n' ? 1 : 0;
        }

        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(CoordinateMirror.DrawMatrix(Matrix4x4.CreateScale(flipX, flipY, 1f) * world));
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
        float top = lines * item.LineHeight / 2f;
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var part = text.AsSpan(start, end - start);
            float width = LineWidth(font, part) * k;
            float pen = item.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => -width,
                _ => -width / 2f,
            };
            float lineTop = top - (line * item.LineHeight);
            foreach (var rune in part.EnumerateRunes())
            {
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                if (rune.Value != ' ')
                {
                    float x0 = pen + (glyph.OffsetX * k);
                    float x1 = x0 + (rec.Width * k);
                    float y0 = lineTop - (glyph.OffsetY * k);
                    float y1 = y0 - (rec.Height * k);
                    float u0 = rec.X / font.Texture.Width;
                    float u1 = (rec.X + rec.Width) / font.Texture.Width;
                    float v0 = rec.Y / font.Texture.Height;
                    float v1 = (rec.Y + rec.Height) / font.Texture.Height;
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex3f(x0, y0, 0f);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex3f(x0, y1, 0f);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex3f(x1, y1, 0f);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex3f(x1, y0, 0f);
                }

                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * k;
            }

            start = end + 1;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    private static unsafe float LineWidth(Font font, ReadOnlySpan<char> line)
    {
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX;
        }

        return width;
    }

    private void DrawScreenItem(in ScreenItem item)
    {
        if (!(item.Size.X > 0f) || !(item.Size.Y > 0f) || item.Color.A == 0)
        {
            return;
        }

        switch (item.Kind)
        {
            case ScreenItemKind.Rectangle:
                Raylib.DrawRectanglePro(
                    new Rectangle(item.Centre, item.Size.X, item.Size.Y), item.Size / 2f, item.Rotation, item.Color);
                break;
            case ScreenItemKind.Circle:
                DrawSprite(item with { Sprite = s_circle, Fill = ScreenFill.Whole });
                break;
            case ScreenItemKind.Text when item.Text is { Length: > 0 }:
                DrawText(item);
                break;
            case ScreenItemKind.Sprite when item.Sprite is not null:
                DrawSprite(item);
                break;
        }
    }

    private void DrawText(in ScreenItem item)
    {
        // Text stays readable: a mirrored rectangle is the same rectangle turned half round with
        // its left and right swapped, and the text is laid out in that frame instead.
        float rotation = item.Rotation;
        var align = item.Align;
        if (item.Mirrored)
        {
            rotation += 180f;
            align = align switch
            {
                TextAlign.TopLeft => TextAlign.TopRight,
                TextAlign.TopRight => TextAlign.TopLeft,
                TextAlign.Left => TextAlign.Right,
                TextAlign.Right => TextAlign.Left,
                TextAlign.BottomLeft => TextAlign.BottomRight,
                TextAlign.BottomRight => TextAlign.BottomLeft,
                _ => align,
            };
        }

        var extent = _fonts.Measure(item.Text!, item.TextSize);
        var half = item.Size / 2f;
        float x = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => -half.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => half.X - extent.X,
            _ => -extent.X / 2f,
        };
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => -half.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => half.Y - extent.Y,
            _ => -extent.Y / 2f,
        };
        var corner = item.Centre + Turn(new Vector2(x, y), rotation);
        _fonts.Draw(item.Text!, corner, item.TextSize, item.Color, rotation);
    }

    private void DrawSprite(in ScreenItem item)
    {
        float amount = float.IsNaN(item.FillAmount) ? 0f : Math.Clamp(item.FillAmount, 0f, 1f);
        if (item.Fill != ScreenFill.Whole && amount <= 0f)
        {
            return;
        }

        var texture = _sprites.Get(item.Sprite!, item.Size.X, item.Size.Y);
        if (item.Fill == ScreenFill.Radial && amount < 1f)
        {
            DrawRadial(item, texture, amount);
            return;
        }

        float shown = item.Fill == ScreenFill.Horizontal ? amount : 1f;
        float height = item.Mirrored ? -texture.Height : texture.Height;
        var source = new Rectangle(0f, 0f, texture.Width * shown, height);

        // The picture turns about the centre of its whole rectangle, also when only part of it is filled.
        var origin = item.Size / 2f;
        var destination = new Rectangle(item.Centre.X, item.Centre.Y, item.Size.X * shown, item.Size.Y);
        Raylib.DrawTexturePro(texture, source, destination, origin, item.Rotation, item.Color);
    }

    // A pie swept clockwise from the top of the rectangle, cut where its rays leave the rectangle.
    private void DrawRadial(in ScreenItem item, Texture2D texture, float amount)
    {
        float sweep = amount * MathF.Tau;
        _angles.Clear();
        _angles.Add(0f);
        for (int corner = 0; corner < 4; corner++)
        {
            float a = (MathF.PI / 4f) + (corner * MathF.PI / 2f);
            if (a < sweep)
            {
                _angles.Add(a);
            }
        }

        _angles.Add(sweep);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
        for (int i = 0; i + 1 < _angles.Count; i++)
        {
            var a = RadialPoint(_angles[i]);
            var b = RadialPoint(_angles[i + 1]);

            // Counter-clockwise on the screen, as the 2D pass expects its triangles.
            Vertex(item, Vector2.Zero);
            Vertex(item, b);
            Vertex(item, a);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A point on the rectangle's edge in its own frame (-0.5..0.5, y down) at an angle clockwise from the top.
    private static Vector2 RadialPoint(float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return direction * reach;
    }

    private static void Vertex(in ScreenItem item, Vector2 local)
    {
        float v = item.Mirrored ? 0.5f - local.Y : local.Y + 0.5f;
        Rlgl.TexCoord2f(local.X + 0.5f, v);
        var p = item.Centre + Turn(local * item.Size, item.Rotation);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r);
        float s = MathF.Sin(r);
        return new Vector2((c * v.X) - (s * v.Y), (s * v.X) + (c * v.Y));
    }
}
