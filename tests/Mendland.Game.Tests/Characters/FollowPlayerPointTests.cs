/*
 * Moves a character along z and checks how the follow point trails it, one physics step per frame.
 * Scene builds the pair and runs a first frame; the tests then place both objects and step the
 * host.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;

namespace Mendland.Game.Tests.Characters;

public class FollowPlayerPointTests
{
    private const float Step = Host.PhysicsStep;

    // The point starts at z0 = -3, so it keeps 10 units behind the character while it follows.
    private static (GameTestHost Test, Transform Character, Transform Point) Scene()
    {
        var t = new GameTestHost();
        var character = t.Host.CreateObject("Character").Transform;
        var point = t.Host.CreateObject("FollowPoint");
        point.Transform.Position = new Vector3(1.5f, 4f, -3f);
        point.AddComponent<FollowPlayerPoint>()._player = character;
        // The offset is read after this frame. The character stands at z = 0, where the goal is
        // the point's own start of -3, so the point does not move.
        t.Host.Frame(Step);
        Assert.Equal(10f, point.GetComponent<FollowPlayerPoint>()!.FOLLOW_POINT_DELTA);
        return (t, character, point.Transform);
    }

    [Theory]
    [InlineData(5f, -3f)]
    [InlineData(7f, -3f)]
    [InlineData(12f, 2f)]
    [InlineData(19.9f, 9.9f)]
    public void Point_ClosesAFifthOfItsGapToTheGoalOfTheBand(float characterZ, float goal)
    {
        var (t, character, point) = Scene();
        // Hands the host from the tuple to a using, so it is disposed when the test ends.
        using var _ = t;
        // Moving the point now leaves the goals alone, as they rest on its start position. For a
        // character at 12 the goal is 2, and one step goes from 4 to 3.6.
        point.Position = new Vector3(1.5f, 4f, 4f);
        character.Position = new Vector3(-6f, 0.5f, characterZ);

        t.Host.Frame(Step);

        Assert.Equal(4f + ((goal - 4f) * 0.2f), point.Position.Z, 5);
        Assert.Equal(1.5f, point.Position.X);
        Assert.Equal(4f, point.Position.Y);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    public void Point_StaysExactlyWhereItIs_FromTheTopOfTheBandOn(float characterZ)
    {
        var (t, character, point) = Scene();
        using var _ = t;
        // A height no goal explains, compared exactly, so even a tiny drift over five steps would
        // show.
        point.Position = new Vector3(1.5f, 4f, 4.3f);
        character.Position = new Vector3(0f, 0f, characterZ);

        t.Host.Frames(5, Step);

        Assert.Equal(new Vector3(1.5f, 4f, 4.3f), point.Position);
    }

    [Fact]
    public void Gap_ShrinksToFourFifthsEachPhysicsStep()
    {
        var (t, character, point) = Scene();
        using var _ = t;
        // The goal is 17 - 10 = 7 and the point starts at -3, so the gap runs 10, 8, 6.4.
        character.Position = new Vector3(0f, 0f, 17f);

        t.Host.Frame(Step);
        Assert.Equal(8f, 7f - point.Position.Z, 5);
        t.Host.Frame(Step);
        Assert.Equal(6.4f, 7f - point.Position.Z, 5);
    }

    [Fact]
    public void Point_FreezesShortOfTheBandTop_WhenTheCharacterCrossesItQuickly()
    {
        var (t, character, point) = Scene();
        using var _ = t;
        // One step toward the goal of 9 takes the point from -3 to about -0.6; at 21 the character
        // is past the band and the point stays there.
        character.Position = new Vector3(0f, 0f, 19f);
        t.Host.Frame(Step);
        float reached = point.Position.Z;
        character.Position = new Vector3(0f, 0f, 21f);

        t.Host.Frames(10, Step);

        Assert.Equal(reached, point.Position.Z);
        Assert.True(reached < 9f);
    }
}
