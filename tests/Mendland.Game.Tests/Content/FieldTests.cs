using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Pooling;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Content.Levels;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Content;

/// <summary>
/// Nothing leaves the world: pieces thrown by strikes on every layout's props, on props set next to
/// its walls and in its corners, and pieces kicked hard at the walls, with the knocked-off parts
/// flying as a strike throws them, all stay on the ground inside the field, at frame rates from 30
/// to 240 a second and under the frame-time clamp; and what a fault would still let out is put back.
/// </summary>
public class FieldTests
{
    // A frame time of a quarter second is cut to the clamp (five physics steps a frame).
    public static TheoryData<int, double> LayoutsAndFrameTimes()
    {
        var rows = new TheoryData<int, double>();
        for (var layout = 0; layout < LevelLibrary.Shipped.Layouts.Count; layout++)
        {
            foreach (var dt in new[] { 1 / 30.0, 1 / 60.0, 1 / 144.0, 1 / 240.0, 0.25 })
            {
                rows.Add(layout, dt);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(LayoutsAndFrameTimes))]
    public void ThrownPieces_AllStayOnTheGroundInsideTheField(int layoutIndex, double frameTime)
    {
        using var test = new GameTestHost(seed: 11 + layoutIndex);
        var host = test.Host;
        var layout = LevelLibrary.Shipped.Layouts[layoutIndex];
        GameScene.BuildLevel(host, layout, 2, new GameOptions());
        var keeper = host.FindComponent<FieldKeeper>()!;
        var centre = keeper.Transform.Position;
        var half = layout.GroundSize / 2;

        // Extra props next to the walls and in the corners, as close as a strike's spread allows.
        var detail = DetailTemplate.Create();
        var props = new List<DestroyableObject>(host.FindComponents<DestroyableObject>());
        var inset = 2.6f;
        foreach (var (fx, fz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
        {
            var at = centre + new Vector3(fx * (half.X - inset), 0, fz * (half.Y - inset));
            var template = BreakablePropTemplate.Create((fx + fz) switch { < 0 => "crate", 0 => "barrel", _ => "rock" }, 3, 3, 30f, detail);
            props.Add(host.Instantiate(template, at).GetComponent<DestroyableObject>()!);
        }

        RunFor(host, 0.2, frameTime);
        var random = host.Random;
        var pool = ObjectPool.For(host);
        for (var round = 0; round < 3; round++)
        {
            foreach (var prop in props)
            {
                if (prop._currentHealth > 0)
                {
                    prop.MakeHit();
                }
            }

            // Pieces kicked at the walls and into the corners as hard as a flying part ever
            // launched one: 4 to 12 units a second sideways, 2 to 17 up.
            for (var k = 0; k < 24; k++)
            {
                var along = random.Range(-1f, 1f);
                var side = k % 4;
                var (x, z) = side switch
                {
                    0 => (along * half.X, half.Y - 1.5f),
                    1 => (along * half.X, -half.Y + 1.5f),
                    2 => (half.X - 1.5f, along * half.Y),
                    _ => (-half.X + 1.5f, along * half.Y),
                };
                var piece = pool.Spawn(detail, centre + new Vector3(x, random.Range(0.3f, 3f), z), Quaternion.Identity);
                piece.GetComponent<Detail>()!.BoomDetail();
                var outward = new Vector2(MathF.Sign(x) * (side >= 2 ? 1 : random.Value), MathF.Sign(z) * (side < 2 ? 1 : random.Value));
                var speed = random.Range(4f, 12f);
                var push = Vector2.Normalize(outward) * speed;
                piece.GetComponent<PhysicsBody>()!.Velocity = new Vector3(push.X, random.Range(2f, 17f), push.Y);
            }

            RunFor(host, 0.7, frameTime);
        }

        RunFor(host, 4.0, frameTime);

        var pieces = host.FindObjectsWithTag(Player.DetailTag).Where(p => p.ActiveInHierarchy).ToList();
        Assert.True(pieces.Count >= 150, $"{pieces.Count} pieces were thrown");
        var lost = pieces.Where(p => !keeper.IsInside(p.Transform.Position)).Select(p => p.Transform.Position).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {pieces.Count} pieces are not on the ground inside the field, the first at {(lost.Count > 0 ? lost[0] : default)}");
        Assert.True(keeper.PutBackCount == 0, string.Join("\n", test.Services.Diagnostics.Lines));
        Assert.Empty(test.Services.Diagnostics.Lines);
    }

    [Theory]
    [InlineData(0f, -3f, 0f)]
    [InlineData(0f, -3000000f, 0f)]
    [InlineData(20f, 0.2f, 0f)]
    [InlineData(-9f, 0.2f, -40f)]
    [InlineData(float.NaN, 0.2f, 0f)]
    public void APieceFoundOutsideTheField_IsPutBackOnTheGroundInside_WithOneDiagnostic(float x, float y, float z)
    {
        using var test = new GameTestHost();
        var host = test.Host;
        var layout = LevelLibrary.Shipped.Layouts[0];
        GameScene.BuildLevel(host, layout, 2, new GameOptions());
        RunFor(host, 0.1, 1 / 60.0);
        var keeper = host.FindComponent<FieldKeeper>()!;
        var centre = keeper.Transform.Position;
        var piece = ObjectPool.For(host).Spawn(DetailTemplate.Create(), centre + new Vector3(0, 1, 0), Quaternion.Identity);
        piece.GetComponent<Detail>()!.BoomDetail();
        RunFor(host, 0.1, 1 / 60.0);

        piece.Transform.Position = centre + new Vector3(x, y, z);
        piece.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0, -30, 0);
        RunFor(host, 1.0, 1 / 60.0);

        var at = piece.Transform.Position;
        Assert.True(keeper.IsInside(at) && at.Y < centre.Y + 1f, $"the piece is at {at}");
        Assert.Equal(1, keeper.PutBackCount);
        var line = Assert.Single(test.Services.Diagnostics.Lines);
        Assert.Contains("outside the field", line, StringComparison.Ordinal);
    }

    private static void RunFor(Host host, double seconds, double frameTime)
    {
        // Frames are counted, so a clamped frame time still runs the seconds of game time asked for.
        var frames = (int)Math.Ceiling(seconds / Math.Min(frameTime, Host.MaxFrameTime));
        for (var i = 0; i < frames; i++)
        {
            host.Frame(frameTime);
        }
    }
}
