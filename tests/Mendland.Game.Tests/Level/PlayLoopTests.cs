using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Level;

/// <summary>
/// The whole play loop, headless, on objects built from the level templates: the character is
/// steered through the game manager into a breakable prop, strikes it down, collects the pieces
/// once they are collectable, hands them over to a repairable object, does it again with a second
/// prop until the repair completes, and collects the money bag where the object stood.
/// </summary>
public class PlayLoopTests
{
    private static readonly Vector3 CrateAt = new(-5f, 0f, 0f);
    private static readonly Vector3 BarrelAt = new(5f, 0f, 0f);
    private static readonly Vector3 BenchAt = new(0f, 0f, 7f);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCharacter_StrikesCollectsHandsOverRepairsAndCollectsTheMoneyBag(int seed)
    {
        using var s = new LevelScene(new Vector3(0f, 0f, -6f), seed: seed);
        var detail = DetailTemplate.Create();
        var crate = s.Place(BreakablePropTemplate.Create(BreakablePropTemplate.Crate, 1, 3, 30f, detail), CrateAt).GetComponent<DestroyableObject>()!;
        var barrel = s.Place(BreakablePropTemplate.Create(BreakablePropTemplate.Barrel, 1, 3, 30f, detail), BarrelAt).GetComponent<DestroyableObject>()!;
        var bench = s.Place(RepairableTemplate.Create(RepairableTemplate.Bench, 6, MoneyBagTemplate.Create()), BenchAt).GetComponent<RepairableObject>()!;
        var stick = s.Character.AddComponent<Joystick>();
        var player = s.Player;

        // First round: the crate, three pieces, an incomplete repair.
        var pieces = StrikeDown(s, stick, crate);
        Collect(s, stick, pieces);
        Assert.Equal(3, player._detailCount);
        HandOver(s, stick, bench, pieces);

        Assert.Equal("3/6", bench._counterText.Text);
        Assert.Equal(50f, bench._currentRepair);
        Assert.False(bench._isRepaired);
        s.RunUntil(() => player._enableMoving, 3f, "control back after the first hand-over");
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
        Assert.Equal(50f, bench._blendshapePart.GetBlendShapeWeight(0), 2);
        Assert.True(bench._glow.ActiveSelf);
        var stand = bench.StandPoint.Position;
        Assert.True(Vector2.Distance(new Vector2(stand.X, stand.Z), new Vector2(s.Character.Transform.Position.X, s.Character.Transform.Position.Z)) < 0.05f);

        // Second round: the barrel, three more pieces, and the repair completes.
        pieces = StrikeDown(s, stick, barrel);
        Collect(s, stick, pieces);
        HandOver(s, stick, bench, pieces);

        Assert.Equal("6/6", bench._counterText.Text);
        Assert.True(bench._isRepaired);
        Assert.False(bench.SceneObject.GetComponent<Collider>()!.Enabled);
        s.RunUntil(() => s.Host.FindObjectsWithTag(Player.MoneyBagTag).Count == 1, 3f, "the money bag");
        var bag = s.Host.FindObjectsWithTag(Player.MoneyBagTag)[0];
        s.RunUntil(() => player._enableMoving, 3f, "control back after the completing hand-over");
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
        Assert.Empty(s.Test.Services.Diagnostics.Lines);
    }

    // Walks into the prop and keeps pushing until its last strike has landed; returns the pieces it threw.
    private static List<Detail> StrikeDown(LevelScene s, Joystick stick, DestroyableObject prop)
    {
        var before = s.Host.FindComponents<Detail>();
        float firstStay = float.NaN;
        Steer(s, stick, () => prop.Transform.Position, () =>
        {
            if (float.IsNaN(firstStay) && s.Player._currentHitObject == prop)
            {
                firstStay = s.Time;
            }

            return prop._currentHealth == 0;
        }, 8f, $"{prop.SceneObject.Name} struck down");
        stick.Release();

        // The strike lands 0.7 s after the character came into the hit zone (give or take a step).
        Assert.InRange(s.Time - firstStay, 0.66f, 0.8f);
        Assert.False(prop._hitCollider.Enabled);
        Assert.False(s.Animator.GetBool("hit"));
        var thrown = s.Host.FindComponents<Detail>().Except(before).ToList();
        Assert.Equal(prop._countOfDetailPerHit, thrown.Count);

        s.RunUntil(() => thrown.All(d => d._takeCollider.Enabled), 2.2f, "the pieces collectable");
        return thrown;
    }

    private static void Collect(LevelScene s, Joystick stick, List<Detail> pieces)
    {
        foreach (var piece in pieces)
        {
            Steer(s, stick, () => piece.Transform.Position, () => s.Player._collectedDetailList.Contains(piece.SceneObject), 6f, "a piece picked up");
        }

        stick.Release();
        Assert.All(pieces, p => Assert.Equal(SceneObject.Untagged, p.SceneObject.Tag));
    }

    // Walks into the repairable object until the hand-over begins, then watches the pieces fly in.
    private static void HandOver(LevelScene s, Joystick stick, RepairableObject target, List<Detail> pieces)
    {
        Steer(s, stick, () => target.Transform.Position, () => !s.Player._enableMoving, 8f, "the hand-over");
        stick.Release();
        Assert.Equal(CameraStates.RepairingCamera, s.Camera.CameraState);
        Assert.Same(target, s.Player._currentRepairableObject);
        Assert.Equal(0, s.Player._detailCount);
        Assert.Empty(s.Player._collectedDetailList);

        // Three pieces leave 0.3 s apart and arrive at 1.0, 1.3 and 1.6 s, each deactivated on arrival.
        s.Run(1.64f);
        Assert.All(pieces, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position, target.RepaitDetailPoint.Position) < 0.9f, $"piece at {p.Transform.Position}"));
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
