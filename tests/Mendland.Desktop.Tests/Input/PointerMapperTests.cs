/*
 * Checks how PointerMapper turns mouse states, polled once a frame, into press, move and release
 * calls on a sink. Positions come in window units from the top left and go out in framebuffer
 * pixels from the bottom left. The mapper remembers between updates whether the pointer is held
 * and where it last was, so each test makes its own mapper and compares the sink's events in
 * order.
 */
using System.Numerics;
using Mendland.Desktop.Input;

namespace Mendland.Desktop.Tests.Input;

public class PointerMapperTests
{
    private const int W = 540;
    private const int H = 960;

    private static MouseState At(float x, float y, bool down, bool pressed = false, bool released = false) =>
        new(new Vector2(x, y), down, pressed, released);

    [Fact]
    public void ADrag_IsOnePress_MovesWhileItMoves_AndOneRelease_InBottomLeftPixels()
    {
        var sink = new RecordingSink();
        var mapper = new PointerMapper(sink);

        // Hovering before the press and after the release sends nothing, and neither does the held
        // frame without movement. The y axis is flipped: 960 - 900 = 60, then 960 - 860 = 100.
        mapper.Update(At(100, 900, down: false), W, H, Vector2.One);
        mapper.Update(At(100, 900, down: true, pressed: true), W, H, Vector2.One);
        mapper.Update(At(100, 900, down: true), W, H, Vector2.One);
        mapper.Update(At(150, 860, down: true), W, H, Vector2.One);
        mapper.Update(At(150, 860, down: false, released: true), W, H, Vector2.One);
        mapper.Update(At(200, 800, down: false), W, H, Vector2.One);

        Assert.Equal(["press 100,60", "move 150,100", "release 150,100"], sink.Events);
        Assert.False(mapper.IsHeld);
    }

    [Fact]
    public void AClickBetweenTwoFrames_IsStillAPressAndARelease()
    {
        var sink = new RecordingSink();
        var mapper = new PointerMapper(sink);

        // The button is up again by the time of the poll, so only the two edge flags tell of the
        // click; the press has to go out before the release.
        mapper.Update(At(10, 10, down: false, pressed: true, released: true), W, H, Vector2.One);

        Assert.Equal(["press 10,950", "release 10,950"], sink.Events);
    }

    [Fact]
    public void LosingFocusDuringADrag_ReleasesItWhereThePointerLastWas()
    {
        var sink = new RecordingSink();
        var mapper = new PointerMapper(sink);
        mapper.Update(At(20, 40, down: true, pressed: true), W, H, Vector2.One);

        // No new position comes with the cancel, so the release uses the last one, (20, 40),
        // flipped to 920. The second cancel finds nothing held and sends nothing.
        mapper.Cancel();
        mapper.Cancel();

        Assert.Equal(["press 20,920", "release 20,920"], sink.Events);
    }

    [Fact]
    public void OnAHighDensityScreen_WindowUnitsAreScaledToFramebufferPixels_AndTheSizeIsReported()
    {
        var sink = new RecordingSink();
        var mapper = new PointerMapper(sink);

        // Scaling comes before the flip: 100 * 2 = 200, then 1920 - 200 = 1720.
        mapper.Update(At(100, 100, down: true, pressed: true), 1080, 1920, new Vector2(2f));

        Assert.Equal(["press 200,1720"], sink.Events);
        Assert.Equal((1080, 1920), sink.Size);
    }

    [Fact]
    public void OrderedEdges_TwoClicksInOneFrame_StayTwoClicksEachAtItsPlace_ThenTheHeldDragMoves()
    {
        var sink = new RecordingSink();
        var mapper = new PointerMapper(sink);
        // The second click is released 10 to the right of its press, and no move is sent between
        // them. The fifth edge releases a button that is already up and is dropped; the sixth
        // leaves the pointer held.
        PointerEdge[] edges =
        [
            new(true, new Vector2(10, 10)), new(false, new Vector2(10, 10)),
            new(true, new Vector2(30, 60)), new(false, new Vector2(40, 60)),
            new(false, new Vector2(40, 60)), new(true, new Vector2(50, 50)),
        ];

        // The edges are played first, each at its own place. Then the polled position (70, 80)
        // differs from the last press, so one move to 960 - 80 = 880 follows.
        mapper.Update(At(70, 80, down: true), edges, W, H, Vector2.One);

        Assert.Equal(["press 10,950", "release 10,950", "press 30,900", "release 40,900", "press 50,910", "move 70,880"], sink.Events);
        Assert.True(mapper.IsHeld);
    }

    private sealed class RecordingSink : IPointerSink
    {
        public List<string> Events { get; } = [];

        public (int, int) Size { get; private set; }

        public void SetScreenSize(int width, int height) => Size = (width, height);

        public void Press(Vector2 position) => Events.Add($"press {position.X},{position.Y}");

        public void Move(Vector2 position) => Events.Add($"move {position.X},{position.Y}");

        public void Release(Vector2 position) => Events.Add($"release {position.X},{position.Y}");
    }
}
