using System.Globalization;
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Game.Content.Templates;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;
using EngineColor = Mendland.Engine.Color;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Plays the real executable under a display: a first run starts play by itself, a picture is
/// saved at a chosen frame, the pointer is dragged with xdotool and held so that the character
/// runs, and the window is closed with the drag still held, which saves the second picture. The
/// pictures are checked against the same game run headless in the test: the panels sit where the
/// screen's layout puts them at this window size, the scene is lit, the joystick is under the
/// finger with its knob pulled the drag's way, and the character has left its place up the level.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class DragRunTests : IDisposable
{
    private const int Seed = 1;

    // The first picture is taken once the start menu has slid away (a second after play starts).
    private const int BeforeFrame = 150;

    // Pixels of the press and the drag as parts of the window: low in the middle, away from the
    // character, and straight up, so that it runs up the level in view of the resting camera.
    private static readonly Vector2 s_pressAt = new(0.5f, 0.9f);
    private const float DragUp = 0.15f;
    private const int DragSteps = 12;

    // The knob's middle, in window pixels: well inside the knob at every window size the tests use.
    private const float KnobMiddle = 6f;

    private readonly TempFolder _folder = new("drag");
    private readonly ITestOutputHelper _output;

    public DragRunTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void ADraggedPointer_RunsTheCharacter_UnderTheJoystick_WithThePanelsWhereTheLayoutPutsThem_InALitScene()
    {
        GameProcess.SkipWithoutDisplay();
        GameProcess.SkipWithoutXdotool();
        string beforePath = _folder.Path("before.png");
        string afterPath = _folder.Path("after.png");
        GameModel? model = null;
        Picture before;
        try
        {
            using (var game = GameProcess.Start(_folder.FullName, [
                "--data-dir", _folder.Path("data"), "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                "--screenshot-at", $"{BeforeFrame}:{beforePath}", "--screenshot", afterPath]))
            {
                var output = game.StandardOutput.ReadToEndAsync();
                var error = game.StandardError.ReadToEndAsync();
                try
                {
                    ulong window = GameProcess.WaitForWindow(game);

                    // Measured once the game has drawn a few frames: the window takes its size and place
                    // only after it has opened.
                    GameProcess.WaitForFile(game, beforePath);
                    var g = GameProcess.Geometry(window);
                    Skip.If(
                        g.X < 0 || g.Y < 0 || g.X + g.Width > g.ScreenWidth || g.Y + g.Height > g.ScreenHeight,
                        $"the {g.Width}x{g.Height} window does not fit on the {g.ScreenWidth}x{g.ScreenHeight} screen, so the pointer cannot reach all of it (give Xvfb a screen of 1280x1024)");

                    // The same game headless at the picture's size, at the picture's frame: where the
                    // character stands on the screen, to see it leave its place while the drag is held.
                    before = Picture.Load(beforePath);
                    model = new GameModel(before.Width, before.Height, Seed);
                    model.Frames(BeforeFrame);
                    var character = new CharacterLook(before, model.Projection(), model.CharacterPosition, model.Screen());
                    Drag(game, window, (g.Width, g.Height), character);

                    Assert.True(X11Close.Send(window), "the close message was sent");
                    Wait.ForExit(game, "the close button ends the run");
                    Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
                }
                finally
                {
                    GameProcess.KillIfRunning(game);
                }

                _ = output.Result;
            }

            var after = Picture.Load(afterPath);
            Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
            try
            {
                CheckPictures(model!, before, after);
            }
            catch
            {
                // The pictures stay for a look at what the window showed.
                _output.WriteLine($"the window's pictures are kept in {_folder.Keep()}");
                throw;
            }
        }
        finally
        {
            model?.Dispose();
        }
    }

    /// <summary>
    /// Presses, waits for the game to show the joystick's knob under the finger, drags up in steps,
    /// and holds until the window shows the character gone from its place.
    /// </summary>
    private static void Drag(System.Diagnostics.Process game, ulong window, (int Width, int Height) size, CharacterLook character)
    {
        string id = window.ToString(CultureInfo.InvariantCulture);
        var (press, end) = DragPoints(size.Width, size.Height);
        GameProcess.Xdotool("mousemove", "--window", id, Whole(press.X), Whole(press.Y), "mousedown", "1");
        Wait.Until(() => X11Picture.LightShare(window, size, press, KnobMiddle) >= 0.9f, "the joystick's knob under the press", game);
        for (int i = 1; i <= DragSteps; i++)
        {
            var p = Vector2.Lerp(press, end, i / (float)DragSteps);
            GameProcess.Xdotool("mousemove", "--window", id, Whole(p.X), Whole(p.Y));
        }

        // Held until the character has left its place by as much as the check of the last picture
        // asks for: a few units up the level, well short of the rock ahead.
        Wait.Until(
            () => X11Picture.Grab(window, 0, 0, size.Width, size.Height) is { } now && character.HasLeft(now),
            "the character to run from its place",
            game);
    }

    private static (Vector2 Press, Vector2 End) DragPoints(int width, int height)
    {
        var press = new Vector2(MathF.Round(s_pressAt.X * width), MathF.Round(s_pressAt.Y * height));
        return (press, press - new Vector2(0f, MathF.Round(DragUp * height)));
    }

    private static string Whole(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    private static void CheckPictures(GameModel model, Picture before, Picture after)
    {
        var screen = model.Screen();
        var projection = model.Projection();
        var start = model.CharacterPosition;

        CheckBackdrop(before, screen, model.Item("MoneyPanel"), "money panel");
        CheckBackdrop(before, screen, model.Item("ProgressBack"), "progress bar");
        // The caption and its drop shadow, the caption drawn over it.
        var captions = screen.Where(i => i.Kind == ScreenItemKind.Text && i.Text == "Level 1").ToList();
        Assert.Equal(2, captions.Count);
        var level = captions[^1];
        int letters = CountInside(before, level, c => Picture.CanShow(c, ToEngine(level.Color), 30));
        Assert.True(letters >= 100, $"the level's name is written in the progress panel ({letters} pixels of its colour)");
        CheckLitScene(before, screen);

        // The same drag in the model: the joystick and its knob as the layout places them then.
        var (press, end) = DragPoints(model.Width, model.Height);
        for (int i = 0; i < 24; i++)
        {
            model.Mouse(press, down: true);
        }

        for (int i = 1; i <= DragSteps; i++)
        {
            model.Mouse(Vector2.Lerp(press, end, i / (float)DragSteps), down: true);
        }

        model.Mouse(end, down: true);
        CheckJoystick(after, model.Item("JoystickRing"), model.Item("JoystickKnob"));
        CheckCharacterMoved(new CharacterLook(before, projection, start, screen), after);
    }

    /// <summary>The item's picture shows inside its rectangle, where nothing drawn over it hides it.</summary>
    internal static void CheckBackdrop(Picture picture, IReadOnlyList<ScreenItem> screen, ScreenItem item, string what)
    {
        var colour = Tint(item);
        float round = MathF.Min(item.Size.X, item.Size.Y) / 2f;
        int index = IndexOf(screen, item);
        int free = 0;
        int shown = 0;
        for (int i = 0; i < 16; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var p = new Vector2(
                    item.Centre.X - (item.Size.X / 2f) + round + ((item.Size.X - (2f * round)) * i / 15f),
                    item.Centre.Y + (item.Size.Y * 0.25f * (j - 1)));
                if (IsCovered(screen, index + 1, p, textsCover: false) || !picture.Contains((int)p.X, (int)p.Y))
                {
                    continue;
                }

                free++;
                if (Picture.CanShow(picture.At(p), colour))
                {
                    shown++;
                }
            }
        }

        Assert.True(free >= 8, $"the {what} has room of its own to look at ({free} points)");
        Assert.True(shown >= free * 3 / 4, $"the {what} shows where the layout puts it, around {item.Centre}: {shown} of {free} points in its colour");
    }

    /// <summary>Outside the UI, the scene shows shaded surfaces: several colours, each in several shades over large areas.</summary>
    private static void CheckLitScene(Picture picture, IReadOnlyList<ScreenItem> screen)
    {
        // Pixels grouped by hue (twelve sectors, and one for greys) and by brightness (sixteen steps).
        var counts = new int[13, 16];
        for (int y = 0; y < picture.Height; y += 2)
        {
            for (int x = 0; x < picture.Width; x += 2)
            {
                if (IsCovered(screen, 0, new Vector2(x, y)))
                {
                    continue;
                }

                var c = picture[x, y];
                counts[Hue(c), Math.Min(15, Brightness(c) / 16)]++;
            }
        }

        int shadedHues = 0;
        for (int h = 0; h < 13; h++)
        {
            int shades = 0;
            for (int b = 0; b < 16; b++)
            {
                shades += counts[h, b] >= 20 ? 1 : 0;
            }

            shadedHues += shades >= 3 ? 1 : 0;
        }

        Assert.True(shadedHues >= 3, $"the scene shows lit shapes: {shadedHues} colours in three or more shades");
    }

    /// <summary>The joystick's ring is drawn around the press, and its knob is pulled off centre the way of the drag.</summary>
    private static void CheckJoystick(Picture after, ScreenItem ring, ScreenItem knob)
    {
        var ringColour = Tint(ring);
        float radius = MathF.Min(ring.Size.X, ring.Size.Y) / 2f;
        int looked = 0;
        int found = 0;
        for (int a = 0; a < 24; a++)
        {
            // Directions in which the ring runs past the window's edge are not looked at.
            var direction = new Vector2(MathF.Cos(a * MathF.PI / 12f), MathF.Sin(a * MathF.PI / 12f));
            var rim = ring.Centre + (direction * radius);
            if (!after.Contains((int)rim.X, (int)rim.Y))
            {
                continue;
            }

            looked++;
            for (float r = radius * 0.7f; r <= radius; r += 1f)
            {
                if (Picture.CanShow(after.At(ring.Centre + (direction * r)), ringColour))
                {
                    found++;
                    break;
                }
            }
        }

        Assert.True(looked >= 12 && found >= looked * 9 / 10, $"the joystick's ring is drawn around {ring.Centre} (in {found} of {looked} directions)");

        var knobColour = Tint(knob);
        float knobRadius = MathF.Min(knob.Size.X, knob.Size.Y) / 2f;
        var pulled = knob.Centre - ring.Centre;
        Assert.True(pulled.Length() > 15f, $"the model pulls the knob off centre ({pulled})");
        int onKnob = 0;
        for (int a = 0; a < 12; a++)
        {
            var p = knob.Centre + (new Vector2(MathF.Cos(a * MathF.PI / 6f), MathF.Sin(a * MathF.PI / 6f)) * knobRadius * 0.6f);
            onKnob += Picture.CanShow(after.At(p), knobColour) ? 1 : 0;
        }

        Assert.True(onKnob >= 11, $"the knob is drawn at {knob.Centre} ({onKnob} of 12 points)");

        // Just past the knob's rim on the side of the ring's centre: inside a knob left at the centre, outside the pulled one.
        var behind = knob.Centre - (Vector2.Normalize(pulled) * (knobRadius + 6f));
        Assert.False(Picture.CanShow(after.At(behind), knobColour, 4), $"the knob has left the ring's centre (pixel at {behind} is {after.At(behind)})");
    }

    /// <summary>
    /// The character fills its outline at the start in the first picture and no longer in the
    /// second, where it fills the outline it has at a place further up its path.
    /// </summary>
    private static void CheckCharacterMoved(CharacterLook character, Picture after)
    {
        float atStart = character.AtStart;
        Assert.True(atStart >= 0.3f, $"the first picture shows the character at its start (it fills {atStart:P0} of its outline; ground {character.Ground})");
        float left = character.Filled(after, character.Start);
        Assert.True(left <= atStart / 2f, $"the character has left its start in the second picture (it fills {left:P0} of its outline there, {atStart:P0} before)");

        // Its path runs straight up the level; the first level's rock stands seventeen units ahead.
        float best = 0f;
        float bestStep = 0f;
        for (float step = 0.75f; step <= 12f; step += 0.25f)
        {
            float filled = character.Filled(after, character.Start + new Vector3(0f, 0f, step));
            if (filled > best)
            {
                best = filled;
                bestStep = step;
            }
        }

        Assert.True(best >= atStart * 0.6f, $"the second picture shows the character further up its path (best {best:P0} of its outline, {bestStep} units on; {atStart:P0} at the start)");
    }

    /// <summary>How much of the character's outline a picture fills, against the ground beside its start in the first picture.</summary>
    private sealed class CharacterLook
    {
        private readonly ScreenProjection _projection;

        public CharacterLook(Picture before, ScreenProjection projection, Vector3 start, IReadOnlyList<ScreenItem> screen)
        {
            _projection = projection;
            Start = start;

            // The ground beside the character, where nothing stands.
            Ground = Median([.. new[] { new Vector3(-1.5f, 0f, -0.5f), new Vector3(1.5f, 0f, -0.5f), new Vector3(-1.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 0.5f), new Vector3(-1.5f, 0f, 1.5f), new Vector3(1.5f, 0f, 1.5f) }
                .Select(offset => Project(projection, start + offset))
                .Where(p => !IsCovered(screen, 0, p))
                .Select(before.At)]);
            AtStart = Filled(before, start);
        }

        public Vector3 Start { get; }

        public Color Ground { get; }

        /// <summary>The share of its outline the character fills at its start in the first picture.</summary>
        public float AtStart { get; }

        /// <summary>
        /// True when <paramref name="picture"/> shows the character gone from its start with room to
        /// spare: it fills at most 40% of what it filled there in the first picture, where the check
        /// of the last picture asks for half. The last picture comes a few frames later, in another
        /// pose of the run: after a wait that stopped at half, it once showed the character filling
        /// 46% of its outline where 45.5% was allowed. The fill falls steadily as the character runs
        /// on, so the wait ends a fraction of a second later, about two units up the level.
        /// </summary>
        public bool HasLeft(Picture picture) => Filled(picture, Start) <= AtStart * 0.4f;

        /// <summary>The share of the character's outline with its feet at <paramref name="feet"/> that differs from the ground.</summary>
        public float Filled(Picture picture, Vector3 feet)
        {
            var (min, max) = Outline(_projection, feet);
            int inside = 0;
            int differs = 0;
            for (int y = (int)min.Y; y <= (int)max.Y; y++)
            {
                for (int x = (int)min.X; x <= (int)max.X; x++)
                {
                    if (picture.Contains(x, y))
                    {
                        inside++;
                        differs += Picture.Distance(picture[x, y], Ground) > 60 ? 1 : 0;
                    }
                }
            }

            return inside == 0 ? 0f : differs / (float)inside;
        }
    }

    /// <summary>The screen box around the character's solid capsule when its feet are at <paramref name="feet"/>.</summary>
    private static (Vector2 Min, Vector2 Max) Outline(ScreenProjection projection, Vector3 feet)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float r = CharacterTemplate.BodyRadius;
        foreach (float x in (float[])[-r, r])
        {
            foreach (float y in (float[])[0f, CharacterTemplate.BodyHeight])
            {
                foreach (float z in (float[])[-r, r])
                {
                    var p = Project(projection, feet + new Vector3(x, y, z));
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }

        return (min, max);
    }

    private static Vector2 Project(ScreenProjection projection, Vector3 world)
    {
        Assert.True(projection.TryProject(world, out var pixel, out _), $"{world} is in front of the camera");
        return pixel;
    }

    /// <summary>
    /// True when an item from <paramref name="from"/> on hides the point: fully transparent items
    /// never do, and texts only when <paramref name="textsCover"/> (their letters cover little of their box).
    /// </summary>
    private static bool IsCovered(IReadOnlyList<ScreenItem> screen, int from, Vector2 p, bool textsCover = true)
    {
        for (int i = from; i < screen.Count; i++)
        {
            var item = screen[i];
            if (item.Color.A < 25)
            {
                continue;
            }

            float width = item.Size.X;
            if (item.Kind == ScreenItemKind.Sprite && item.Fill == ScreenFill.Horizontal)
            {
                width *= item.FillAmount;
            }

            float left = item.Centre.X - (item.Size.X / 2f);
            float top = item.Centre.Y - (item.Size.Y / 2f);
            bool inside = p.X >= left && p.X <= left + width && p.Y >= top && p.Y <= top + item.Size.Y;
            if (inside && (textsCover || item.Kind != ScreenItemKind.Text))
            {
                return true;
            }
        }

        return false;
    }

    private static int IndexOf(IReadOnlyList<ScreenItem> screen, ScreenItem item)
    {
        for (int i = 0; i < screen.Count; i++)
        {
            if (screen[i].Equals(item))
            {
                return i;
            }
        }

        return -1;
    }

    private static int CountInside(Picture picture, ScreenItem item, Func<Color, bool> match)
    {
        int count = 0;
        for (int y = (int)(item.Centre.Y - (item.Size.Y / 2f)); y <= (int)(item.Centre.Y + (item.Size.Y / 2f)); y++)
        {
            for (int x = (int)(item.Centre.X - (item.Size.X / 2f)); x <= (int)(item.Centre.X + (item.Size.X / 2f)); x++)
            {
                if (picture.Contains(x, y) && match(picture[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The colour an item's plain picture is painted in: its colour times its sprite's.</summary>
    private static EngineColor Tint(ScreenItem item)
    {
        var c = ToEngine(item.Color);
        if (item.Sprite is { } sprite)
        {
            var s = sprite.Color;
            c = new EngineColor(c.R * s.R, c.G * s.G, c.B * s.B, c.A * s.A);
        }

        return c;
    }

    private static EngineColor ToEngine(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Color Median(Color[] colours)
    {
        Assert.NotEmpty(colours);
        static byte Middle(IEnumerable<byte> values) => values.Order().ElementAt(values.Count() / 2);
        return new Color(Middle(colours.Select(c => c.R)), Middle(colours.Select(c => c.G)), Middle(colours.Select(c => c.B)), (byte)255);
    }

    private static int Brightness(Color c) => ((c.R * 299) + (c.G * 587) + (c.B * 114)) / 1000;

    private static int Hue(Color c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B));
        int min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max - min < 24)
        {
            return 12;
        }

        float r = c.R / 255f;
        float g = c.G / 255f;
        float b = c.B / 255f;
        float d = (max - min) / 255f;
        float h = max == c.R ? ((g - b) / d) + 6f : max == c.G ? ((b - r) / d) + 2f : ((r - g) / d) + 4f;
        return (int)(h % 6f * 2f) % 12;
    }
}
