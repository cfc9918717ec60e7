using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Level;

/// <summary>
/// The whole play loop, headless, on objects built from the level templates: the character is
/// steered through the game manager into each breakable prop in turn, strikes it down, collects
/// the pieces once they are collectable and hands them over to a repairable object, until the
/// repair completes; then it collects the money bag where the object stood. Each layout plays the
/// same loop: two props that each pay half of the repair, or one sturdier prop that pays it all.
/// </summary>
public class PlayLoopTests
{
    public enum Layout
    {
        // A crate and a barrel of one strike and three pieces each, then a bench of six.
        TwoPropsForABenchOfSix,

        // A crate of two strikes and two pieces a strike, then a bench of four.
        OneCrateForABenchOfFour,
    }

    private sealed record Prop(string Kind, Vector3 At, int Health, int PiecesPerHit, float RespawnTime);

    private sealed record Plan(Vector3 Start, Prop[] Props, int CountToRepair, Vector3 BenchAt);

    private static Plan PlanOf(Layout layout) => layout switch
    {
        Layout.TwoPropsForABenchOfSix => new(
            new Vector3(0f, 0f, -6f),
            [
                new(BreakablePropTemplate.Crate, new Vector3(-5f, 0f, 0f), 1, 3, 30f),
                new(BreakablePropTemplate.Barrel, new Vector3(5f, 0f, 0f), 1, 3, 30f),
            ],
            6,
            new Vector3(0f, 0f, 7f)),
        Layout.OneCrateForABenchOfFour => new(
            new Vector3(0f, 0f, -4f),
            [new(BreakablePropTemplate.Crate, new Vector3(0f, 0f, 4f), 2, 2, 60f)],
            4,
            new Vector3(7f, 0f, 0f)),
        _ => throw new ArgumentOutOfRangeException(nameof(layout)),
    };

    [Theory]
    [InlineData(Layout.TwoPropsForABenchOfSix, 1)]
    [InlineData(Layout.TwoPropsForABenchOfSix, 2)]
    [InlineData(Layout.TwoPropsForABenchOfSix, 3)]
    [InlineData(Layout.OneCrateForABenchOfFour, 5)]
    public void TheCharacter_StrikesCollectsHandsOverRepairsAndCollectsTheMoneyBag(Layout layout, int seed)
    {
        var plan = PlanOf(layout);
        using var s = new LevelScene(plan.Start, seed: seed);
        var detail = DetailTemplate.Create();
        var props = plan.Props
            .Select(p => s.Place(BreakablePropTemplate.Create(p.Kind, p.Health, p.PiecesPerHit, p.RespawnTime, detail), p.At).GetComponent<DestroyableObject>()!)
            .ToList();
        var bench = s.Place(RepairableTemplate.Create(RepairableTemplate.Bench, plan.CountToRepair, MoneyBagTemplate.Create()), plan.BenchAt).GetComponent<RepairableObject>()!;
        var stick = s.Character.AddComponent<Joystick>();
        var player = s.Player;

        // One round a prop: its pieces are struck off, picked up and handed over.
        var handed = 0;
        var handOverBegan = 0f;
        foreach (var prop in props)
        {
            var pieces = StrikeDown(s, stick, prop);
            Collect(s, stick, pieces);
            Assert.Equal(pieces.Count, player._detailCount);
            handed += pieces.Count;
            handOverBegan = HandOver(s, stick, bench, pieces, handed);

            Assert.Equal($"{handed}/{plan.CountToRepair}", bench._counterText.Text);
            Assert.Equal(100f * handed / plan.CountToRepair, bench._currentRepair);
            if (handed == plan.CountToRepair)
            {
                break;
            }

            Assert.False(bench._isRepaired);
            s.RunUntil(() => player._enableMoving, 3f, "control back after a hand-over that leaves the repair unfinished");
            Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
            Assert.Equal(100f - bench._currentRepair, bench._blendshapePart.GetBlendShapeWeight(0), 2);
            Assert.True(bench._glow.ActiveSelf);
            var stand = bench.StandPoint.Position;
            Assert.True(Vector2.Distance(new Vector2(stand.X, stand.Z), new Vector2(s.Character.Transform.Position.X, s.Character.Transform.Position.Z)) < 0.05f);
        }

        // The hand-over that completes the repair.
        Assert.Equal(plan.CountToRepair, handed);
        Assert.True(bench._isRepaired);
        Assert.False(bench.SceneObject.GetComponent<Collider>()!.Enabled);
        s.RunUntil(() => s.Host.FindObjectsWithTag(Player.MoneyBagTag).Count == 1, 3f, "the money bag");
        var bag = Assert.Single(s.Host.FindObjectsWithTag(Player.MoneyBagTag));
        s.RunUntil(() => player._enableMoving, 3f, "control back after the completing hand-over");
        Assert.True(s.Time - handOverBegan < 6f, $"control came back {s.Time - handOverBegan} s after the hand-over began");
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
        Assert.True(bag.ActiveSelf);
        Assert.Equal(Vector3.Zero, bench.Transform.LocalScale);
        Assert.DoesNotContain(bench.SceneObject.GetComponentsInChildren<Collider>(), c => c.TakesPart && !c.IsTrigger);
        Assert.False(bench._glow.ActiveSelf);

        // The bag stands where the bench stood, which no longer blocks the way.
        Steer(s, stick, () => bag.Transform.Position, () => !bag.Transform.GetChild(0).SceneObject.ActiveSelf, 6f, "the money bag collected");
        stick.Release();
        float collectedAt = s.Time;
        Assert.NotNull(s.Host.FindObject(EffectTemplates.MoneyBurstName));
        Assert.NotNull(s.Host.FindObject(EffectTemplates.PrizeName));
        float size = bag.Transform.LocalScale.X;
        s.RunTo(collectedAt + 0.22f);
        Assert.True(bag.Transform.LocalScale.X > size * 1.2f, $"the bag did not swell: {bag.Transform.LocalScale.X} from {size}");
        s.RunTo(collectedAt + 0.64f);
        Assert.Equal(Vector3.Zero, bag.Transform.LocalScale);
        Assert.True(bag.ActiveSelf);
        s.RunTo(collectedAt + 0.74f);
        Assert.False(bag.ActiveSelf);
        s.RunTo(collectedAt + 1.0f);
        Assert.False(bag.ActiveSelf);
        Assert.Empty(s.Test.Services.Diagnostics.Lines);
    }

    // Walks into the prop and keeps pushing until its last strike has landed; returns the pieces it threw.
    private static List<Detail> StrikeDown(LevelScene s, Joystick stick, DestroyableObject prop)
    {
        var before = s.Host.FindComponents<Detail>();
        var health = prop._currentHealth;
        float firstStay = float.NaN;
        float firstStrike = float.NaN;
        Steer(s, stick, () => prop.Transform.Position, () =>
        {
            if (float.IsNaN(firstStay) && s.Player._currentHitObject == prop)
            {
                firstStay = s.Time;
            }

            if (float.IsNaN(firstStrike) && prop._currentHealth < health)
            {
                firstStrike = s.Time;
            }

            return prop._currentHealth == 0;
        }, 8f, $"{prop.SceneObject.Name} struck down");
        stick.Release();

        // The first strike lands 0.7 s after the character came into the hit zone (give or take a step).
        Assert.InRange(firstStrike - firstStay, 0.66f, 0.8f);
        Assert.False(prop._hitCollider.Enabled);
        Assert.False(s.Animator.GetBool("hit"));
        var thrown = s.Host.FindComponents<Detail>().Except(before).ToList();
        Assert.Equal(health * prop._countOfDetailPerHit, thrown.Count);
        Assert.Equal(thrown.Count, s.Host.FindObjectsWithTag(Player.DetailTag).Count);

        // A piece that comes to lie under the character is picked up the moment it is collectable.
        s.RunUntil(() => thrown.All(d => d._takeCollider.Enabled || s.Player._collectedDetailList.Contains(d.SceneObject)), 2.2f, "the pieces collectable");
        return thrown;
    }

    // Picks up the nearest piece left, one after another (a piece may still slide).
    private static void Collect(LevelScene s, Joystick stick, List<Detail> pieces)
    {
        var left = new List<Detail>(pieces);
        while (left.Count > 0)
        {
            var next = left.MinBy(p => Vector3.Distance(p.Transform.Position, s.Character.Transform.Position))!;
            Steer(s, stick, () => next.Transform.Position, () => s.Player._collectedDetailList.Contains(next.SceneObject), 6f, "a piece picked up");
            left.Remove(next);
        }

        stick.Release();
        Assert.All(pieces, p => Assert.Equal(SceneObject.Untagged, p.SceneObject.Tag));
    }

    // Walks into the repairable object until the hand-over begins, then watches the pieces fly in;
    // returns the time the hand-over began.
    private static float HandOver(LevelScene s, Joystick stick, RepairableObject target, List<Detail> pieces, int handed)
    {
        Steer(s, stick, () => target.Transform.Position, () => !s.Player._enableMoving, 8f, "the hand-over");
        stick.Release();
        float began = s.Time;
        Assert.Equal(CameraStates.RepairingCamera, s.Camera.CameraState);
        Assert.Same(target, s.Player._currentRepairableObject);
        Assert.Equal(0, s.Player._detailCount);
        Assert.Empty(s.Player._collectedDetailList);

        // The count and the progress are taken at once; the pieces follow.
        Assert.Equal(handed, target._currentCount);
        Assert.Equal(Math.Min(100f, 100f * handed / target._countToRepair), target._currentRepair);

        // The pieces leave 0.3 s apart and arrive from 1.0 s on, each deactivated on arrival.
        s.Run(1.04f + (0.3f * (pieces.Count - 1)));
        Assert.All(pieces, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position, target.RepaitDetailPoint.Position) < 0.9f, $"piece at {p.Transform.Position}"));
        return began;
    }

    // Steers the character toward a moving target until the goal holds.
    private static void Steer(LevelScene s, Joystick stick, Func<Vector3> target, Func<bool> goal, float limit, string what)
    {
        float end = s.Time + limit;
        stick.Press();
        while (!goal())
        {
            Assert.True(s.Time < end, $"{what}: not reached within {limit} s; the character is at {s.Character.Transform.Position}");
            var to = target() - s.Character.Transform.Position;
            var flat = new Vector2(to.X, to.Z);
            stick.Delta = flat.LengthSquared() > 1e-4f ? new Vector3(Vector2.Normalize(flat), 0f) : Vector3.Zero;
            s.Steps(1);
        }
    }
}
