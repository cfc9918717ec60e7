using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Keeps the labels of the world clear of the heads-up display. The screen is drawn after every
/// text in the world, so a label never covers a panel; but a label seen through a see-through panel
/// or beside a caption that has no panel reads as a jumble with it. So every text in the world and
/// every picture a sprite renderer shows there (a label's icon) fades as it comes near anything the
/// screen draws, and is gone while it lies under it. Items that cover nearly the whole window (a
/// backdrop that dims the view behind a panel) and invisible ones (the touch area) do not count.
/// </summary>
internal sealed class HudClearance
{
    /// <summary>A screen item covering at least this share of the window on both axes is a backdrop.</summary>
    public const float BackdropShare = 0.9f;

    // Within this many label heights of a screen item a label fades from full to nothing.
    private const float FadeHeights = 0.6f;

    // Width of an average glyph of the game's font, in line heights.
    private const float GlyphWidth = 0.55f;

    private readonly List<Rectangle> _hud = [];

    /// <summary>Fades the world labels and label pictures of <paramref name="list"/> near its screen items, for a window <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Apply(DrawList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        _hud.Clear();
        foreach (var item in list.Screen)
        {
            if (item.Color.A == 0 || !(item.Size.X > 0f) || !(item.Size.Y > 0f)
                || (item.Size.X >= BackdropShare * width && item.Size.Y >= BackdropShare * height))
            {
                continue;
            }

            _hud.Add(new Rectangle(item.Centre.X - (item.Size.X / 2f), item.Centre.Y - (item.Size.Y / 2f), item.Size.X, item.Size.Y));
        }

        if (_hud.Count == 0)
        {
            return;
        }

        var projection = new ScreenProjection(list.Camera, width, height);
        var texts = list.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            var up = new Vector3(text.World.M21, text.World.M22, text.World.M23).Length();
            var across = new Vector3(text.World.M11, text.World.M12, text.World.M13).Length();
            LineExtent(text.Text, out int lines, out int longest);
            var size = new Vector2(longest * GlyphWidth * text.LineHeight * across, lines * text.LineHeight * up);
            var offset = text.Align switch
            {
                TextAlign.Left => size.X / 2f,
                TextAlign.Right => -size.X / 2f,
                _ => 0f,
            };
            float keep = Visibility(projection, text.World.Translation, size, offset);
            if (keep < 1f)
            {
                texts[i] = text with { Color = Faded(text.Color, keep) };
            }
        }

        var meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            if (!mesh.Label)
            {
                continue;
            }

            var w = mesh.World;
            var size = new Vector2(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M21, w.M22, w.M23).Length());
            float keep = Visibility(projection, w.Translation, size, 0f);
            if (keep < 1f)
            {
                meshes[i] = mesh with { Color = Faded(mesh.Color, keep) };
            }
        }
    }

    /// <summary>How much of a label of world <paramref name="size"/> at <paramref name="centre"/> (shifted along its line by <paramref name="offset"/> world units) stays visible: 1 far from the screen items, 0 under one.</summary>
    private float Visibility(in ScreenProjection projection, Vector3 centre, Vector2 size, float offset)
    {
        if (!projection.TryProject(centre, out var pixel, out float depth))
        {
            return 1f;
        }

        float ppu = projection.PixelsPerUnit(depth);
        var half = size * ppu / 2f;
        pixel.X += offset * ppu;
        float margin = MathF.Max(6f, FadeHeights * 2f * half.Y);
        float keep = 1f;
        foreach (var r in _hud)
        {
            float dx = MathF.Max(0f, MathF.Max(r.X - (pixel.X + half.X), (pixel.X - half.X) - (r.X + r.Width)));
            float dy = MathF.Max(0f, MathF.Max(r.Y - (pixel.Y + half.Y), (pixel.Y - half.Y) - (r.Y + r.Height)));
            float gap = MathF.Sqrt((dx * dx) + (dy * dy));
            keep = MathF.Min(keep, Math.Clamp(gap / margin, 0f, 1f));
            if (keep <= 0f)
            {
                return 0f;
            }
        }

        return keep;
    }

    private static Color Faded(Color c, float keep) => c with { A = (byte)MathF.Round(c.A * keep) };

    private static void LineExtent(string text, out int lines, out int longest)
    {
        lines = 1;
        longest = 0;
        int run = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
                continue;
            }

            run++;
            longest = Math.Max(longest, run);
        }
    }
}
