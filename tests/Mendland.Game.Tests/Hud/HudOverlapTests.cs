using System.Numerics;
using Mendland.Engine.UI;
using Mendland.Game.Hud;

namespace Mendland.Game.Tests.Hud;

/// <summary>
/// What the player sees of the screen at the four window shapes the game is played in: the
/// elements shown together (the start menu; play with a hint and a rising praise; the finish panel
/// with the money) never cover one another. An element is measured by what it draws: its visible
/// pictures, and its texts by the box their letters fill (a generous estimate of the glyphs' width,
/// one font size high), not by rectangles that only hold them; a picture that has faded below
/// <see cref="SeenOpacity"/> no longer counts.
/// </summary>
public class HudOverlapTests
{
    // A wide estimate of the average advance of the game's bold rounded font, in font sizes.
    private const float LetterWidth = 0.62f;

    // The praise's smileys fade out as they rise, by design; below this opacity a fading picture
    // is a trace on its way out, not something the eye counts as covering what lies under it.
    private const float SeenOpacity = 0.3f;

    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 },
        { 960, 1280 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ElementsShownTogether_DoNotOverlap_FromTheMenuThroughPlayToTheFinish(int w, int h)
    {
        using var s = new ScreenScene(level: 2, ftue: 1, width: w, height: h);
        s.Advance(1.2);
        AssertApart(s, w, h, "the start menu");

        s.UI.StartButtonClick();
        s.Advance(1.2);
        s.Screen.Tutorial.ShowEducationPanel(EducationType.Swiping, "Hold and drag to move");
        s.UI._praises[0] = "Congratulations!";
        for (int i = 1; i < s.UI._praises.Length; i++)
        {
            s.UI._praises[i] = s.UI._praises[0];
        }

        s.UI.ShowPraise();
        AssertApart(s, w, h, "the praise's start");
        s.Advance(0.9);
        AssertApart(s, w, h, "the praise's rise");
        s.Advance(0.5);
        AssertApart(s, w, h, "the praise's top");

        s.Screen.Tutorial.HideEducationPanel(EducationType.Swiping);
        s.UI.CallToShowFinishDelay(0f);
        s.Advance(1.5);
        AssertApart(s, w, h, "the finish panel");
    }

    private static void AssertApart(ScreenScene s, int w, int h, string moment)
    {
        var groups = VisibleGroups(s, w, h);
        Assert.NotEmpty(groups);
        var names = groups.Keys.Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            foreach (var a in groups[names[i]])
            {
                Assert.True(a.Min.X >= -0.5f && a.Min.Y >= -0.5f && a.Max.X <= w + 0.5f && a.Max.Y <= h + 0.5f, $"{names[i]} leaves the {w}x{h} window during {moment}");
            }

            for (int j = i + 1; j < names.Length; j++)
            {
                foreach (var a in groups[names[i]])
                {
                    foreach (var b in groups[names[j]])
                    {
                        bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                        Assert.False(overlap, $"{names[i]} {a} overlaps {names[j]} {b} at {w}x{h} during {moment}");
                    }
                }
            }
        }
    }

    /// <summary>The drawn boxes of each element at least partly in the window, by the element's name.</summary>
    private static Dictionary<string, List<(Vector2 Min, Vector2 Max)>> VisibleGroups(ScreenScene s, int w, int h)
    {
        var drawables = new List<UIDrawable>();
        s.Host.UI.CollectDrawables(drawables);
        var groups = new Dictionary<string, List<(Vector2 Min, Vector2 Max)>>(StringComparer.Ordinal);
        foreach (var d in drawables)
        {
            if (d.Rect is null || d.Color.A < SeenOpacity || GroupOf(d) is not { } group)
            {
                continue;
            }

            var box = ScreenScene.Bounds(d.SceneObject);
            if (d is Text text)
            {
                if (text.Content.Length == 0)
                {
                    continue;
                }

                box = InkBox(text, box);
            }

            // Slid off screen: not seen (one that is only partly off is caught as leaving the window).
            if (box.Max.X <= 0f || box.Max.Y <= 0f || box.Min.X >= w || box.Min.Y >= h)
            {
                continue;
            }

            if (!groups.TryGetValue(group, out var list))
            {
                groups[group] = list = [];
            }

            list.Add(box);
        }

        return groups;
    }

    // The element a drawable belongs to: its ancestor right under the canvas or under one of the
    // screen-wide holders (the start menu, the hints, the finish panel). The touch area, the
    // joystick and the finish panel's backdrop cover the window on purpose and are left out.
    private static string? GroupOf(UIDrawable d)
    {
        var t = d.Transform;
        while (t.Parent is { } parent && parent.SceneObject.GetComponent<Canvas>() is null
            && parent.SceneObject.Name is not ("StartPanel" or "Tutorial" or "FinishPanel"))
        {
            t = parent;
        }

        return t.SceneObject.Name is "TouchArea" or "JoystickArea" or "FinishPanel" ? null : t.SceneObject.Name;
    }

    private static (Vector2 Min, Vector2 Max) InkBox(Text text, (Vector2 Min, Vector2 Max) rect)
    {
        var size = rect.Max - rect.Min;
        float pixelsPerUnit = text.Rect!.Size.Y > 0f ? size.Y / text.Rect.Size.Y : 0f;
        float em = text.FontSize * pixelsPerUnit;
        float width = MathF.Min(size.X, text.Content.Length * LetterWidth * em);
        float height = MathF.Min(size.Y, em);
        float left = text.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => rect.Min.X,
            TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => rect.Max.X - width,
            _ => (rect.Min.X + rect.Max.X - width) / 2f,
        };
        float bottom = (rect.Min.Y + rect.Max.Y - height) / 2f;
        return (new Vector2(left, bottom), new Vector2(left + width, bottom + height));
    }
}
