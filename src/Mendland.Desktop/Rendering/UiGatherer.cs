using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Reads the UI canvases into screen items, back to front, as the UI layer lays them out: each
/// element's rectangle is taken from its four corners on screen, so every parent's position,
/// rotation and scale (a tween that pops a panel, a flipped picture) is in the picture.
/// </summary>
internal sealed class UiGatherer
{
    private readonly List<UIDrawable> _drawables = [];

    /// <summary>Adds the drawn UI of <paramref name="host"/> to <paramref name="list"/> for a framebuffer <paramref name="height"/> pixels high.</summary>
    public void Gather(Host host, DrawList list, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(list);
        _drawables.Clear();
        host.UI.CollectDrawables(_drawables);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var drawable in _drawables)
        {
            var rect = drawable.Rect;
            if (rect is null)
            {
                continue;
            }

            rect.GetScreenCorners(corners);
            if (!TryPlace(corners, height, out var centre, out var size, out float rotation, out bool mirrored))
            {
                continue;
            }

            var color = ColorConvert.ToColor(drawable.Color);
            var item = new ScreenItem(ScreenItemKind.Rectangle, centre, size, color, rotation, mirrored);
            switch (drawable)
            {
                case Image { Sprite: { } sprite } image:
                    list.Screen.Add(item with
                    {
                        Kind = ScreenItemKind.Sprite,
                        Sprite = sprite,
                        Fill = image.Type == ImageType.Filled
                            ? (image.FillMethod == FillMethod.Radial ? ScreenFill.Radial : ScreenFill.Horizontal)
                            : ScreenFill.Whole,
                        FillAmount = image.FillAmount,
                    });
                    break;
                case Image image:
                    // A plain rectangle fills like a picture would.
                    list.Screen.Add(image.Type == ImageType.Filled
                        ? item with { Kind = ScreenItemKind.Sprite, Sprite = s_plain, Fill = image.FillMethod == FillMethod.Radial ? ScreenFill.Radial : ScreenFill.Horizontal, FillAmount = image.FillAmount }
                        : item);
                    break;
                case RawImage { Texture: { } texture }:
                    list.Screen.Add(item with { Kind = ScreenItemKind.Sprite, Sprite = texture });
                    break;
                case RawImage:
                    list.Screen.Add(item);
                    break;
                case Text text when text.Content.Length > 0:
                {
                    // The font size is in the element's own units: scale it as the rectangle is scaled on screen.
                    float unitsHigh = rect.Size.Y;
                    float pixelsPerUnit = unitsHigh > 0f ? size.Y / unitsHigh : Vector3.Distance(corners[0], corners[3]) / MathF.Max(rect.Size.X, 1e-6f);
                    list.Screen.Add(item with
                    {
                        Kind = ScreenItemKind.Text,
                        Text = text.Content,
                        TextSize = text.FontSize * pixelsPerUnit,
                        Align = ToAlign(text.Alignment),
                    });
                    break;
                }
            }
        }
    }

    private static TextAlign ToAlign(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => TextAlign.TopLeft,
        TextAlignment.Top => TextAlign.Top,
        TextAlignment.TopRight => TextAlign.TopRight,
        TextAlignment.Left => TextAlign.Left,
        TextAlignment.Right => TextAlign.Right,
        TextAlignment.BottomLeft => TextAlign.BottomLeft,
        TextAlignment.Bottom => TextAlign.Bottom,
        TextAlignment.BottomRight => TextAlign.BottomRight,
        _ => TextAlign.Center,
    };

    private static readonly Sprite s_plain = new("plain", SpriteShape.Rectangle, Mendland.Engine.Color.White, new Vector2(64f));

    /// <summary>
    /// The placement of a rectangle from its screen corners (bottom-left origin, y up: lower-left,
    /// upper-left, upper-right, lower-right) in window pixels with y down; false when it has no area.
    /// </summary>
    internal static bool TryPlace(ReadOnlySpan<Vector3> corners, int height, out Vector2 centre, out Vector2 size, out float rotation, out bool mirrored)
    {
        static Vector2 Down(Vector3 c, int h) => new(c.X, h - c.Y);
        var lowerLeft = Down(corners[0], height);
        var upperLeft = Down(corners[1], height);
        var upperRight = Down(corners[2], height);
        var lowerRight = Down(corners[3], height);
        var across = lowerRight - lowerLeft;
        var down = lowerLeft - upperLeft;
        centre = (lowerLeft + upperRight) / 2f;
        size = new Vector2(across.Length(), down.Length());
        rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;

        // Unmirrored, "across" turned a quarter clockwise on the screen is "down".
        mirrored = ((across.X * down.Y) - (across.Y * down.X)) < 0f;
        return size.X > 1e-3f && size.Y > 1e-3f && float.IsFinite(centre.X) && float.IsFinite(centre.Y);
    }
}
