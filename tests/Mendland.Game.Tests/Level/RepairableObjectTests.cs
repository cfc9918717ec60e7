/*
 * Checks a repairable object on its own, with hand-overs started directly through
 * StartRepairProccess rather than by walking the character up to it. Each test opens a LevelScene,
 * places an object through Repairable, and then advances the scene and samples the state at chosen
 * times. Counter, progress and the repaired flag change within the call itself, while the model,
 * the bar, the return of control and the money bag follow as game time runs. The order of call,
 * advance and assert therefore matters, and many moments are bracketed by one check just before
 * and one just after.
 */
using System.Numerics;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Level;

public class RepairableObjectTests
{
    /// <summary>
    /// The debug line that marks the return of control; counting it shows that control came back
    /// once and not twice.
    /// </summary>
    private const string ReturnLine = "ReturnPlayerControl";

    /// <summary>
    /// The starting progress is written straight into _currentRepair through Place's callback, so
    /// it adds to what the hand-overs earn but is not reflected in the piece counter.
    /// </summary>
    private static RepairableObject Repairable(LevelScene s, int count, string kind = RepairableTemplate.Bench, float startProgress = 0f, Vector3? at = null)
    {
        var template = RepairableTemplate.Create(kind, count, MoneyBagTemplate.Create());
        var copy = s.Place(template, at ?? Vector3.Zero, o => o.GetComponent<RepairableObject>()!._currentRepair = startProgress);
        return copy.GetComponent<RepairableObject>()!;
    }

    /// <summary>
    /// Blend shape 0 runs against the progress: 100 is the broken model and 0 the repaired one, so
    /// a progress of 40 settles at a weight of 60.
    /// </summary>
    private static float Weight(RepairableObject r) => r._blendshapePart.GetBlendShapeWeight(0);

    private static int Returns(LevelScene s) => s.DebugLines.Count(l => l == ReturnLine);

    /// <summary>
    /// A starting progress of 40 must not show yet: the weight stays at 100, the bar at zero width
    /// and the counter at 0/5 until the first hand-over.
    /// </summary>
    [Fact]
    public void SetUp_ShowsTheBrokenModel_AnEmptyBar_AndTheCounter_EvenWithAStartingProgress()
    {
        using var s = new LevelScene();
        var r = Repairable(s, 5, RepairableTemplate.Windmill, startProgress: 40f);

        Assert.Equal(100f, Weight(r));
        Assert.Equal(new Vector3(0f, 1f, 1f), r._healthbarPivot.LocalScale);
        // The bar is mirrored in X, which is why its pulse is later read as -1.1 in X but 1.1 in
        // Y.
        Assert.Equal(new Vector3(-1f, 1f, 1f), r._healthbarScale);
        Assert.Equal("0/5", r._counterText.Text);
        Assert.Equal(5, r._totalCount);
        Assert.Equal(0, r._currentCount);
        Assert.True(r._needToRotate);
        Assert.Equal(r._objectToRotate.LocalEulerAngles, r._startRotate);
        Assert.True(r._glow.ActiveSelf);
    }

    /// <summary>
    /// Either measure can complete the repair. With 5 needed and a start of 40, two pieces give 40
    /// + 40 = 80 and a third gives 100, so it completes at a counter of only 3/5. Handing over 2
    /// and then 4 of 5 is capped at 5/5 and 100.
    /// </summary>
    public static TheoryData<int, float, int[], string[], float[], int> HandOvers => new()
    {
        // Needed count, starting progress, pieces per hand-over, counter and progress after each,
        // and the hand-over that completes the repair (−1: none).
        { 5, 0f, [2, 4], ["2/5", "5/5"], [40f, 100f], 1 },
        { 7, 0f, [3], ["3/7"], [300f / 7f], -1 },
        { 5, 40f, [2, 1], ["2/5", "3/5"], [80f, 100f], 1 },
        // The float sum of 1, 1, 3 and 1 sixths stays at 99.99999; the sixth piece completes it all the same.
        { 6, 0f, [1, 1, 3, 1], ["1/6", "2/6", "5/6", "6/6"], [16.666666f, 33.333332f, 83.33333f, 100f], 3 },
    };

    /// <summary>
    /// Counter, progress, flag and trigger collider are asserted before any time passes, because
    /// the call itself must set them. Model and bar are read only after their 1.0 s animation.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandOvers))]
    public void HandOvers_AdvanceCounterProgressModelAndBar_AndCompleteOnceEnoughPiecesArrived(int count, float start, int[] pieces, string[] counters, float[] progress, int completing)
    {
        using var s = new LevelScene();
        var r = Repairable(s, count, startProgress: start);

        for (var i = 0; i < pieces.Length; i++)
        {
            r.StartRepairProccess(pieces[i], 1.0f);

            Assert.Equal(counters[i], r._counterText.Text);
            Assert.Equal(progress[i], r._currentRepair);
            Assert.Equal(i == completing, r._isRepaired);
            Assert.Equal(i != completing, r.SceneObject.GetComponent<Collider>()!.Enabled);
            Assert.False(r._glow.ActiveSelf);

            s.Run(1.2f);
            Assert.Equal(100f - progress[i], Weight(r), 3);
            Assert.Equal(i == completing ? 1f : progress[i] / 100f, r._healthbarPivot.LocalScale.X, 4);
            // With the 1.2 s above this makes 2.7 s, enough for control to return (d + 0.5, or d +
            // 1.5 when completing) before the next hand-over starts.
            s.Run(1.5f);
        }
    }

    /// <summary>
    /// The pulse is sampled at 0.2, 0.4 and 0.6 s: over to 1.1, under to 0.95, then back to 1. By
    /// 0.9 s the pivot holds 3 / 7 = 0.4286.
    /// </summary>
    [Fact]
    public void AHandOverOfThreeOfSeven_FillsTheBarToAbout0Point4286_AndPulsesIt()
    {
        using var s = new LevelScene();
        var r = Repairable(s, 7);

        r.StartRepairProccess(3, 1.0f);

        s.Run(0.2f);
        Assert.Equal(-1.1f, r._healthbar.LocalScale.X, 2);
        Assert.Equal(1.1f, r._healthbar.LocalScale.Y, 2);
        s.Run(0.2f);
        Assert.Equal(0.95f, r._healthbar.LocalScale.Y, 2);
        s.Run(0.2f);
        Assert.Equal(1f, r._healthbar.LocalScale.Y, 3);
        s.Run(0.3f);
        Assert.Equal(0.4286f, r._healthbarPivot.LocalScale.X, 4);
    }

    [Fact]
    public void AHandOverLongerThanFourSeconds_IsCutToFour_AndControlReturnsAtFourAndAHalf()
    {
        using var s = new LevelScene();
        var r = Repairable(s, 4, RepairableTemplate.Windmill);
        var start = r._startRotate;
        // Movement is switched off by hand, since no character walked in here; otherwise the later
        // check that control came back would pass without proving anything.
        s.Player._enableMoving = false;

        r.StartRepairProccess(2, 6.0f);

        s.Run(3.8f);
        // Two of four pieces take the weight from 100 to 50. Above 52 at 3.8 s and 50 at 4.1 s
        // places the end near 4 s; a 6 s run would still be well short of it.
        Assert.True(Weight(r) > 52f, $"weight {Weight(r)} at 3.8 s");
        s.Run(0.3f);
        Assert.Equal(50f, Weight(r), 3);
        var half = start + ((r._targetRotate - start) * 0.5f);
        var turned = r._objectToRotate.LocalEulerAngles;
        Assert.Equal(half.X, turned.X, 1);
        Assert.Equal(half.Z, turned.Z, 1);

        // The runs add up to 4.46 s here and 4.52 s after the next one, bracketing the return at 4
        // + 0.5 s.
        s.Run(0.36f);
        Assert.Equal(0, Returns(s));
        Assert.False(r._glow.ActiveSelf);
        s.Run(0.06f);
        Assert.Equal(1, Returns(s));
        Assert.True(r._glow.ActiveSelf);
        Assert.True(s.Player._enableMoving);
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
    }

    /// <summary>
    /// The animation starts from 100 - 40 = 60 and not from the shown 100, so the first step jumps
    /// below 60 before the model glides to 100 - 80 = 20.
    /// </summary>
    [Fact]
    public void AStartingProgressOf40_MovesTheModelFrom60To20_AfterAJumpAtTheStart()
    {
        using var s = new LevelScene();
        var r = Repairable(s, 5, startProgress: 40f);

        r.StartRepairProccess(2, 1.0f);
        Assert.Equal(100f, Weight(r));
        s.Steps(1);
        Assert.InRange(Weight(r), 58f, 60f);
        s.Run(1.1f);
        Assert.Equal(20f, Weight(r), 3);
    }

    [Fact]
    public void TheCompletingHandOver_PopsTheObject_LeavesAMoneyBagWhereItStood_AndReturnsControlAfterwards()
    {
        using var s = new LevelScene();
        var at = new Vector3(3f, 0f, 4f);
        var r = Repairable(s, 2, at: at);
        var finish = r._finishParticle;
        // The solid body is a child collider, separate from the root's own. The root's is disabled
        // within the call, while the body is checked only once the object has shrunk to nothing.
        var solid = r.Transform.Find("Body")!.SceneObject.GetComponent<Collider>()!;
        s.Player._enableMoving = false;
        // RunTo takes absolute times, so the checks below all count from this one moment and
        // rounding to whole steps does not add up.
        float t0 = s.Time;

        r.StartRepairProccess(2, 1.0f);
        Assert.False(r.SceneObject.GetComponent<Collider>()!.Enabled);

        // "RepairComplete" at d + 0.5 = 1.5 s.
        s.RunTo(t0 + 1.46f);
        Assert.Empty(s.Host.FindObjectsWithTag(Player.MoneyBagTag));
        Assert.Same(r.Transform, finish.Transform.Parent);
        Assert.Equal(1f, r._healthbarPivot.LocalScale.X, 4);
        s.RunTo(t0 + 1.52f);
        Assert.Null(finish.Transform.Parent);
        Assert.True(finish.IsPlaying);
        var bag = Assert.Single(s.Host.FindObjectsWithTag(Player.MoneyBagTag));
        // The bag exists from this moment but is inactive and at zero scale, so finding it by tag
        // does not mean that it can be seen yet.
        Assert.False(bag.ActiveSelf);
        Assert.Equal(Vector3.Zero, bag.Transform.LocalScale);
        Assert.Equal(new Vector3(at.X, 0f, at.Z), bag.Transform.Position);

        // The object swells to 1.2 by 0.3 s after it and vanishes from 0.4 s to 0.6 s, its solid body with it.
        s.RunTo(t0 + 1.82f);
        Assert.Equal(1.2f, r.Transform.LocalScale.X, 2);

        // The bag appears at d + 0.9 and settles: 1.3 by d + 1.1, 0.9 by d + 1.4, 1.0 by d + 1.5 and on.
        s.RunTo(t0 + 1.88f);
        Assert.False(bag.ActiveSelf);
        s.RunTo(t0 + 1.94f);
        Assert.True(bag.ActiveSelf);
        s.RunTo(t0 + 2.14f);
        Assert.Equal(1.3f, bag.Transform.LocalScale.X, 2);
        Assert.Equal(Vector3.Zero, r.Transform.LocalScale);
        // The scale is already zero; one further step passes before the collider is expected to
        // take no part.
        s.Steps(1);
        Assert.False(solid.TakesPart);
        s.RunTo(t0 + 2.42f);
        Assert.Equal(0.9f, bag.Transform.LocalScale.X, 2);

        // Control returns at d + 1.5; the glow stays hidden.
        s.RunTo(t0 + 2.48f);
        Assert.Equal(0, Returns(s));
        s.RunTo(t0 + 2.54f);
        Assert.Equal(1, Returns(s));
        Assert.True(s.Player._enableMoving);
        s.RunTo(t0 + 2.64f);
        Assert.Equal(Vector3.One, bag.Transform.LocalScale);
        Assert.False(r._glow.ActiveSelf);
        Assert.True(r._isRepaired);
    }
}
