/*
 * Checks the templates for breakable props, repairable objects and loose pieces against the rules
 * that the character's triggers rely on, and plays the breakable and repairable ones through to
 * their end. Theories run over the kinds the templates list, so a kind added to those lists is
 * tested without a change here. Two tests also require that no diagnostics were written. The rest
 * compare the counter labels of both object families and check that bad arguments are refused.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Level;

public class LevelTemplateTests
{
    // A tagged object's first collider is the trigger the character meets; every solid collider of
    // the object sits on an untagged child.
    private static void AssertColliderRule(SceneObject root, string tag)
    {
        Assert.Equal(tag, root.Tag);
        // GetComponent returns the first match, so the order in which a template adds its
        // colliders matters: a solid collider added to the root before the trigger fails here.
        var first = root.GetComponent<Collider>();
        Assert.NotNull(first);
        Assert.True(first.IsTrigger, $"{root.Name}: the first collider is not a trigger");
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (!c.IsTrigger)
            {
                Assert.NotSame(root, c.SceneObject);
                Assert.Equal(SceneObject.Untagged, c.SceneObject.Tag);
            }
        }
    }

    /// <summary>
    /// Each kind is tried with the least health, a middle value and the greatest, since the number
    /// of model parts grows with health.
    /// </summary>
    public static TheoryData<string, int> Breakables()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in BreakablePropTemplate.Kinds)
        {
            data.Add(kind, 1);
            data.Add(kind, 4);
            data.Add(kind, BreakablePropTemplate.MaxHealth);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Breakables))]
    public void EveryBreakableKind_FollowsTheColliderRule_AndBreaksDownOverItsWholeHealth(string kind, int health)
    {
        using var s = new LevelScene();
        var root = s.Place(BreakablePropTemplate.Create(kind, health, 2, 5f, DetailTemplate.Create()), Vector3.Zero);
        var prop = root.GetComponent<DestroyableObject>()!;

        AssertColliderRule(root, Player.DestroyableTag);
        Assert.Same(root.GetComponent<Collider>(), prop._hitCollider);
        // Each strike knocks off two parts, so health 4 needs exactly 8 for the last strike to
        // leave none standing.
        Assert.Equal(2 * health, prop._modelParts.Length);
        Assert.All(prop._modelParts, p => Assert.True(p.GetComponent<PhysicsBody>()!.IsKinematic));
        Assert.Equal(BreakablePropTemplate.NameOf(kind), root.Name);

        // Strikes come 0.2 s apart, sooner than the parts of the strike before have finished
        // falling, so this also covers overlapping strikes.
        for (var i = 0; i < health; i++)
        {
            prop.MakeHit();
            s.Run(0.2f);
        }

        Assert.Equal(0, prop._currentHealth);
        // Two pieces per hit make the total 2 × health, for example "0/8" for health 4.
        Assert.Equal("0/" + (2 * health), prop._counterText.Text);
        Assert.All(prop._modelParts, p => Assert.Null(p.Transform.Parent));
        // Longer than the respawn time of 5 s, so the prop has regrown with its full health.
        s.Run(6f);
        Assert.Equal(health, prop._currentHealth);
        Assert.Empty(s.Test.Services.Diagnostics.Lines);
    }

    public static TheoryData<string> Repairables => [.. RepairableTemplate.Kinds];

    [Theory]
    [MemberData(nameof(Repairables))]
    public void EveryRepairableKind_FollowsTheColliderRule_AndMendsFromBrokenToWhole(string kind)
    {
        using var s = new LevelScene();
        var root = s.Place(RepairableTemplate.Create(kind, 3, MoneyBagTemplate.Create()), Vector3.Zero);
        var r = root.GetComponent<RepairableObject>()!;

        AssertColliderRule(root, Player.RepairableTag);
        Assert.True(r._blendshapePart.BlendShapeCount >= 1);
        Assert.Equal(RepairableTemplate.NameOf(kind), root.Name);

        // The stand point lies outside the trigger for the character's reach, so that walking in
        // again starts the next hand-over.
        var trigger = (BoxCollider)root.GetComponent<Collider>()!;
        // The front is the side towards negative z: the box's centre less half its depth. The
        // character's reach around the stand point must end before it, or the character would
        // never leave the trigger and no new entry would be seen.
        float triggerFront = trigger.Center.Z - (trigger.Size.Z / 2f);
        Assert.True(r.StandPoint.LocalPosition.Z + CharacterTemplate.ReachRadius < triggerFront, $"stand point {r.StandPoint.LocalPosition}");

        r.StartRepairProccess(3, 1f);
        s.Run(3f);
        // A weight of 0 is the mended shape. The object needs 3 pieces and was given 3, so the
        // repair is complete.
        Assert.Equal(0f, r._blendshapePart.GetBlendShapeWeight(0), 3);
        if (r._needToRotate)
        {
            // Compared as rotations, because different Euler angles can describe the same turn.
            // The absolute value accepts a quaternion of either sign.
            var turned = Euler.ToQuaternion(r._objectToRotate.LocalEulerAngles);
            var whole = Euler.ToQuaternion(r._targetRotate);
            Assert.True(MathF.Abs(Quaternion.Dot(turned, whole)) > 0.9999f, $"turned {r._objectToRotate.LocalEulerAngles}, whole {r._targetRotate}");
        }

        // The finished repair has brought out exactly one money bag, which must keep the same
        // collider rule.
        var bag = Assert.Single(s.Host.FindObjectsWithTag(Player.MoneyBagTag));
        AssertColliderRule(bag, Player.MoneyBagTag);
        Assert.True(bag.ActiveSelf);
        Assert.Empty(s.Test.Services.Diagnostics.Lines);
    }

    [Fact]
    public void TheDetailPiece_FollowsTheColliderRule_WithEveryModelCarryingATrailAndAMarker()
    {
        using var s = new LevelScene();
        var root = s.Place(DetailTemplate.Create(), new Vector3(0f, 0.15f, 0f));
        var d = root.GetComponent<Detail>()!;

        AssertColliderRule(root, Player.DetailTag);
        Assert.Same(root.GetComponent<Collider>(), d._takeCollider);
        Assert.True(d._models.Length >= 2);
        Assert.All(d._models, m =>
        {
            // The positions matter as well as the number: child 0 must carry the trail effect and
            // child 1 the marker's mesh.
            Assert.True(m.Transform.ChildCount >= 2);
            Assert.NotNull(m.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>());
            Assert.NotNull(m.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>());
        });
    }

    [Fact]
    public void TheStrikeCounters_AndTheRepairCounters_DifferAtAGlance_ByIconAndColour()
    {
        using var s = new LevelScene();
        var detail = DetailTemplate.Create();
        var bag = MoneyBagTemplate.Create();
        // Both queries below move x on by 6 as they place each object, which keeps the objects
        // apart. ToList is needed because running a query again would place a second set of
        // objects, and strikes is read several times.
        var x = 0f;
        var strikes = BreakablePropTemplate.Kinds
            .Select(k => s.Place(BreakablePropTemplate.Create(k, 10, 1, 5f, detail), new Vector3(x += 6f, 0f, 0f)).GetComponent<DestroyableObject>()!._counterText)
            .ToList();
        var repairs = RepairableTemplate.Kinds
            .Select(k => s.Place(RepairableTemplate.Create(k, 12, bag), new Vector3(x += 6f, 0f, 8f)).GetComponent<RepairableObject>()!._counterText)
            .ToList();

        foreach (var strike in strikes)
        {
            // A hammer beside the strikes left, clear of the widest count the label will show.
            var icon = Assert.Single(strike.SceneObject.GetComponentsInChildren<SpriteRenderer>());
            Assert.Equal(SpriteShape.Hammer, icon.Sprite!.Shape);
            Assert.True(icon.IsActiveAndEnabled);
            // The icon's left edge must lie beyond half the label's width, taking a character as
            // half the font size wide. For the five characters of "10/10" that is 5 × 0.5 / 2 =
            // 1.25 font sizes from the centre.
            Assert.True(icon.Transform.LocalPosition.X - (icon.Sprite.WorldSize.X / 2f) > "10/10".Length * 0.5f * strike.FontSize / 2f);
            Assert.Equal("10/10", strike.Text);
        }

        foreach (var repair in repairs)
        {
            Assert.Empty(repair.SceneObject.GetComponentsInChildren<SpriteRenderer>());
            // Each repair colour is compared with each strike colour, so no pair across the two
            // families may match.
            Assert.All(strikes, strike => Assert.NotEqual(strike.Color, repair.Color));
        }
    }

    [Fact]
    public void UnknownKinds_AndImpossibleFigures_AreRefusedWithTheirNames()
    {
        var detail = DetailTemplate.Create();
        var bag = MoneyBagTemplate.Create();

        var e = Assert.Throws<ArgumentException>(() => BreakablePropTemplate.Create("vase", 1, 1, 1f, detail));
        Assert.Contains("vase", e.Message, StringComparison.Ordinal);
        // The message must name a valid kind besides the refused one, so that the caller can see
        // what to write instead.
        Assert.Contains("crate", e.Message, StringComparison.Ordinal);
        e = Assert.Throws<ArgumentException>(() => RepairableTemplate.Create("boat", 3, bag));
        Assert.Contains("boat", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => BreakablePropTemplate.Create(BreakablePropTemplate.Crate, 0, 1, 1f, detail));
        // Health 10 is accepted in the test above, so 11 is the first value over the limit, as 0
        // is the first one under it.
        Assert.Throws<ArgumentOutOfRangeException>(() => BreakablePropTemplate.Create(BreakablePropTemplate.Crate, 11, 1, 1f, detail));
        Assert.Throws<ArgumentOutOfRangeException>(() => BreakablePropTemplate.Create(BreakablePropTemplate.Crate, 1, 0, 1f, detail));
        // NaN needs its own case because any ordering comparison with it is false, so a plain
        // range check can let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => BreakablePropTemplate.Create(BreakablePropTemplate.Crate, 1, 1, float.NaN, detail));
        Assert.Throws<ArgumentOutOfRangeException>(() => RepairableTemplate.Create(RepairableTemplate.Well, 0, bag));
    }
}
