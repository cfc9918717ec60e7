/*
 * Checks the character's animation by reading the rotations of the model's parts after each step
 * of a CharacterScene. Limb rotations are turned into an angle or a direction by rotating a
 * downward vector, which stands for a limb hanging at rest. Two tests set the animator's
 * parameters directly, while the strike test lets a nearby prop bring the striking about and
 * compares the pose with the prop's health.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Content.Templates;
using Mendland.Game.Tests.Characters;

namespace Mendland.Game.Tests.Content;

public class CharacterGraphTests
{
    /// <summary>
    /// The path is walked one child at a time below "Model", so each name must be a direct child of
    /// the one before; a missing part fails the test.
    /// </summary>
    private static Transform Part(CharacterScene s, string path)
    {
        var t = s.Character.Transform.Find("Model")!;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name)!;
        }

        return t;
    }

    // The angle (degrees) by which a limb hanging from its joint swings forward, towards +z.
    private static float Forward(Transform limb)
    {
        // A limb at rest gives (0, -1, 0) and so 0 degrees; one turned to (0, -0.71, 0.71) gives
        // 45, and a backward swing is negative.
        var down = Vector3.Transform(-Axis.Up, limb.LocalRotation);
        return MathF.Atan2(down.Z, -down.Y) * 180f / MathF.PI;
    }

    // Where the hammer arm's hand points, in the character's own frame.
    private static Vector3 HammerHand(CharacterScene s) =>
        Vector3.Transform(-Axis.Up, Part(s, "Body/RightArm").LocalRotation * Part(s, "Body").LocalRotation);

    [Fact]
    public void WhileSpeedIs1_TheLegsSwingOppositeWays_AndWhenItDropsTo0_TheySettleAtRest()
    {
        using var s = new CharacterScene();
        s.Animator.SetFloat(CharacterGraph.SpeedParameter, 1f);
        float widest = 0f;
        for (var i = 0; i < 40; i++)
        {
            s.Steps(1);
            float left = Forward(Part(s, "LeftLeg"));
            float right = Forward(Part(s, "RightLeg"));
            // Equal and opposite angles, to two decimals, are what keeps the legs in step.
            Assert.Equal(-left, right, 2);
            widest = MathF.Max(widest, MathF.Abs(left));
        }

        Assert.InRange(widest, 25f, 45f);

        s.Animator.SetFloat(CharacterGraph.SpeedParameter, 0f);
        s.Steps(60);
        Assert.InRange(Forward(Part(s, "LeftLeg")), -1f, 1f);
        Assert.InRange(Forward(Part(s, "RightLeg")), -1f, 1f);
    }

    [Fact]
    public void InAHitZone_TheHammerIsRaisedBeforeEachStrike_AndComesDownWhenTheStrikeLands()
    {
        using var s = new CharacterScene(new Vector3(6.8f, 0f, 0f));
        var prop = LevelFixtures.Destroyable(s.Host, new Vector3(8f, 0f, 0f), health: 10);
        var raisedAt = new List<float>();
        var strikes = new List<float>();
        for (var i = 0; i < 250; i++)
        {
            // Health is read before the step so that a drop can be pinned to this very frame and
            // its pose.
            int before = prop._currentHealth;
            s.Steps(1);
            var hand = HammerHand(s);
            // The hand is a unit vector, so a height above 0.5 means the arm points more than 30
            // degrees above the horizontal.
            if (hand.Y > 0.5f)
            {
                raisedAt.Add(s.Host.GameTime);
            }

            if (prop._currentHealth != before)
            {
                strikes.Add(s.Host.GameTime);

                // The hand comes forward and down onto the prop in the frame the strike lands.
                Assert.True(hand.Z > 0.5f && hand.Y < 0f, $"hand {hand} at the strike at {s.Host.GameTime}");
            }
        }

        Assert.True(s.Animator.GetBool(CharacterGraph.HitParameter));
        // The loop below checks nothing when the list is empty, so enough strikes must be proved
        // first.
        Assert.True(strikes.Count >= 3, $"strikes at {string.Join(", ", strikes)}");
        foreach (var strike in strikes)
        {
            // Over the head within half a second before each strike.
            Assert.Contains(raisedAt, t => t < strike && t > strike - 0.5f);
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void TheStrikingLayersWeight_DecidesWhetherTheHammerSwings(float weight, bool swings)
    {
        using var s = new CharacterScene();
        // The hit parameter is on in both cases and no prop is placed, which leaves the layer's
        // weight as the only difference.
        s.Animator.SetBool(CharacterGraph.HitParameter, true);
        s.Animator.SetLayerWeight(CharacterGraph.StrikeLayer, weight);
        float highest = -1f;
        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            highest = MathF.Max(highest, HammerHand(s).Y);
        }

        Assert.Equal(swings, highest > 0.5f);
    }
}
