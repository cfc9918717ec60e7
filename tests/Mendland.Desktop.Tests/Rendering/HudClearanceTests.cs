using System.Numerics;
using Mendland.Desktop.Rendering;
using Raylib_cs;

namespace Mendland.Desktop.Tests.Rendering;

public class HudClearanceTests
{
    // A camera at the origin looking along +z: a label 10 units ahead lands in the middle of a
    // 540x960 window, about 83 pixels to the world unit, so "4/4" at a line height of 0.6 is
    // some 82 by 50 pixels around (270, 480).
    private static readonly CameraView s_camera = new(Vector3.Zero, Quaternion.Identity, FieldOfView: 60f);
    private static readonly Vector3 s_label = new(0f, 0f, 10f);
    private static readonly Color s_ink = new(255, 255, 255, 255);

    private static DrawList ListWith(ScreenItem? screen)
    {
        var list = new DrawList { Camera = s_camera };
        list.Texts.Add(new WorldTextItem(Matrix4x4.CreateTranslation(s_label), "4/4", 0.6f, s_ink, TextAlign.Center));
        list.Meshes.Add(new MeshItem(null!, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(s_label + new Vector3(-0.8f, 0f, 0f)), s_ink, Unlit: true, TwoSided: true, Label: true));
        list.Meshes.Add(new MeshItem(null!, Matrix4x4.CreateTranslation(s_label), s_ink));
        if (screen is { } item)
        {
            list.Screen.Add(item);
        }

        return list;
    }

    private static ScreenItem Panel(float x, float y, float w, float h, int alpha = 184) =>
        ScreenItem.Box(ScreenItemKind.Sprite, new Rectangle(x, y, w, h), new Color(23, 28, 51, alpha));

    private static ScreenItem? Screen(string what) => what switch
    {
        "no screen at all" => null,
        "a panel over the label" => Panel(170, 430, 200, 100),
        "a caption's rectangle over it" => ScreenItem.Box(ScreenItemKind.Text, new Rectangle(120, 450, 300, 40), s_ink),
        "a panel far above" => Panel(120, 20, 300, 80),
        "a panel 15 pixels below, within the fade" => Panel(120, 520, 300, 80),
        "a backdrop over the whole window" => Panel(0, 0, 540, 960, 140),
        "the invisible touch area" => Panel(0, 0, 540, 960, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
    };

    [Theory]
    [InlineData("no screen at all", 255)]
    [InlineData("a panel over the label", 0)]
    [InlineData("a caption's rectangle over it", 0)]
    [InlineData("a panel far above", 255)]
    [InlineData("a panel 15 pixels below, within the fade", 128)]
    [InlineData("a backdrop over the whole window", 255)]
    [InlineData("the invisible touch area", 255)]
    public void WorldLabels_FadeNearTheScreensPanels_AndAreGoneUnderThem(string what, int textAlpha)
    {
        var list = ListWith(Screen(what));
        new HudClearance().Apply(list, 540, 960);

        Assert.True(Math.Abs(textAlpha - list.Texts[0].Color.A) <= 8, $"{what}: the label's alpha is {list.Texts[0].Color.A}, not about {textAlpha}");

        // The label's icon sits beside it, a little further from a panel below: it fades no less clear.
        Assert.True(textAlpha == 0 ? list.Meshes[0].Color.A == 0 : list.Meshes[0].Color.A >= textAlpha - 8, $"{what}: the icon's alpha is {list.Meshes[0].Color.A}");

        // A mesh of the world is the panels' background, never a label: it stays as it is.
        Assert.Equal(255, list.Meshes[1].Color.A);
        Assert.Equal("4/4", list.Texts[0].Text);
    }

    [Fact]
    public void ALabelBehindTheCamera_IsLeftAsItIs()
    {
        var list = new DrawList { Camera = s_camera };
        list.Texts.Add(new WorldTextItem(Matrix4x4.CreateTranslation(0f, 0f, -5f), "0/3", 0.6f, s_ink, TextAlign.Center));
        list.Screen.Add(Panel(0, 0, 400, 800));
        new HudClearance().Apply(list, 540, 960);
        Assert.Equal(255, list.Texts[0].Color.A);
    }
}
