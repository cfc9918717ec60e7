using System.Numerics;
using EngineColor = Mendland.Engine.Color;
using EngineMesh = Mendland.Engine.Rendering.Mesh;
using Sprite = Mendland.Engine.Rendering.Sprite;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// A small picture with one of each thing the painter draws: a round and a boxy lit mesh, one seen
/// from both sides, a see-through one, a lit picture, quads of the drawing library's batch with and
/// without a picture, a ground shadow, a text in the world, and on the screen a panel, a disc, a
/// text and pictures whole, cut and swept. A software rasteriser compiles code of its own for each
/// shader, vertex layout and drawing state the first time it meets one, which its disk cache does
/// not keep; painted while the window opens, beside the making of the game's session, it spares
/// the first picture those compiles. Nothing of it is shown: the first picture paints over it all.
/// </summary>
internal static class PictureWarmUp
{
    /// <summary>Paints the picture with <paramref name="painter"/> into the window's back buffer, which is not shown.</summary>
    public static void Paint(DrawListPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var sphere = EngineMesh.Sphere();
        var cube = EngineMesh.Cube();
        var quad = EngineMesh.Quad();
        var round = new DrawMesh(MeshUpload.Upload(sphere), sphere.BoundsMin, sphere.BoundsMax);
        var box = new DrawMesh(MeshUpload.Upload(cube), cube.BoundsMin, cube.BoundsMax) { FlatNormals = MeshUpload.HasFlatNormals(cube) };
        var card = new DrawMesh(MeshUpload.Upload(quad, pictureCoordinates: true), quad.BoundsMin, quad.BoundsMax) { IsQuad = true };
        try
        {
            // Resolved into the window's back buffer, never swapped to the screen.
            painter.Paint(Picture(round, box, card));
        }
        finally
        {
            round.Unload();
            box.Unload();
            card.Unload();
        }
    }

    /// <summary>The picture: small things about the middle of the default view.</summary>
    internal static DrawList Picture(DrawMesh round, DrawMesh box, DrawMesh card)
    {
        var picture = Sprite.Circle("warm-up", EngineColor.White, 64f);
        var list = new DrawList { Camera = CameraView.Default };
        list.Meshes.Add(new MeshItem(round, At(-1f, 0f), Color.White));
        list.Meshes.Add(new MeshItem(box, At(-0.5f, 0f), Color.White));
        list.Meshes.Add(new MeshItem(box, At(0f, 0f), Color.White, Emission: new Vector3(0.2f), TwoSided: true));
        list.Meshes.Add(new MeshItem(round, At(0.5f, 0f), new Color(255, 255, 255, 128)));
        list.Meshes.Add(new MeshItem(card, At(1f, 0f), Color.White, Sprite: picture));
        list.Meshes.Add(new MeshItem(card, At(-1f, 1f), Color.White, Unlit: true));
        list.Meshes.Add(new MeshItem(card, At(0f, 1f), Color.White, Unlit: true, Sprite: picture, TwoSided: true));
        list.Shadows.Add(new ShadowItem(new Vector3(0f, 0f, 1f), 0.5f));
        list.Texts.Add(new WorldTextItem(At(1f, 1f), "1/2", 0.3f, Color.White, TextAlign.Center));
        list.Screen.Add(new ScreenItem(ScreenItemKind.Rectangle, new Vector2(40f, 40f), new Vector2(40f, 20f), Color.White, Rotation: 10f));
        list.Screen.Add(new ScreenItem(ScreenItemKind.Circle, new Vector2(90f, 40f), new Vector2(30f, 30f), Color.White));
        list.Screen.Add(new ScreenItem(ScreenItemKind.Text, new Vector2(140f, 40f), new Vector2(60f, 30f), Color.White, Text: "Level 1", TextSize: 24f));
        list.Screen.Add(new ScreenItem(ScreenItemKind.Sprite, new Vector2(40f, 90f), new Vector2(30f, 30f), Color.White, Sprite: picture));
        list.Screen.Add(new ScreenItem(ScreenItemKind.Sprite, new Vector2(90f, 90f), new Vector2(30f, 30f), Color.White, Sprite: picture, Fill: ScreenFill.Horizontal, FillAmount: 0.5f));
        list.Screen.Add(new ScreenItem(ScreenItemKind.Sprite, new Vector2(140f, 90f), new Vector2(30f, 30f), Color.White, Sprite: picture, Fill: ScreenFill.Radial, FillAmount: 0.5f));
        return list;
    }

    private static Matrix4x4 At(float x, float z) => Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(x, 0.2f, z);
}
