/*
 * Follows a breakable prop from set-up through its strikes to its destruction and regrowth. Each
 * test places a prop in a headless level scene, calls MakeHit and then runs game time forward in
 * steps, checking the prop's fields at chosen moments. Many checks come in pairs just before and
 * just after an expected moment, so the waits add up from the strike and must not be changed one
 * at a time. The scene's seed fixes the random draws.
 */
using System.Numerics;
using Mendland.Engine.Physics;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Level;

public class DestroyableObjectTests
{
    /// <summary>
    /// The prop stands at the origin. Place runs one step after creating it, so its set-up is done
    /// when the component is returned.
    /// </summary>
    private static DestroyableObject Prop(LevelScene s, int health, int perHit, float respawn = 8f, string kind = BreakablePropTemplate.Crate)
    {
        var template = BreakablePropTemplate.Create(kind, health, perHit, respawn, DetailTemplate.Create());
        return s.Place(template, Vector3.Zero).GetComponent<DestroyableObject>()!;
    }

    private static int PiecesSpawned(LevelScene s) => s.Host.FindComponents<Detail>().Count;

    /// <summary>
    /// A part counts as knocked off when it has left its parent and physics moves its body. Both
    /// must hold, so a part that is merely detached or merely released does not pass.
    /// </summary>
    private static bool Flew(DestroyableObject p, int i) =>
        p._modelParts[i].Transform.Parent is null && !p._modelParts[i].GetComponent<PhysicsBody>()!.IsKinematic;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void SetUp_TurnsThePropToAWholeYaw_HidesTheBar_AndCountsThePiecesToCome(int seed)
    {
        using var s = new LevelScene(seed: seed);
        var p = Prop(s, 3, 2, kind: BreakablePropTemplate.Rock);

        var euler = p.Transform.EulerAngles;
        Assert.InRange(euler.Y, 0f, 359.001f);
        // The yaw is a whole number of degrees. Two decimals of tolerance absorb the rounding
        // error of reading the angle back from the rotation.
        Assert.Equal(MathF.Round(euler.Y), euler.Y, 2);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        Assert.Equal(Vector3.Zero, p._healthbar.LocalScale);
        Assert.Equal(Vector3.One, p._healthbarPivot.LocalScale);
        // The bar's full size is kept here, mirrored in x, while the bar itself is scaled to zero.
        // Later tests expect the shown bar to have this scale.
        Assert.Equal(new Vector3(-1f, 1f, 1f), p._healthbarScale);
        // Health 3 with 2 pieces per hit gives 3 × 2 = 6 pieces to come.
        Assert.Equal(6, p._totalPartsCount);
        Assert.Equal(6, p._currentPartsCount);
        Assert.Equal(3, p._startHealth);
        Assert.Same(p._modelParts[0].Transform.Parent, p._parentContainer);
        Assert.Equal(p._modelParts.Length, p._defaultPositions.Length);
    }

    /// <summary>
    /// Each row holds health, pieces per hit, and then one entry per strike for the counter, the
    /// bar's fill and the parts knocked off. With health 3 and 2 pieces per hit, the first strike
    /// leaves 4 of 6 pieces, a fill of 4/6 = 0.6667, and takes parts 5 and 4 from the top of the
    /// six.
    /// </summary>
    public static TheoryData<int, int, string[], float[], int[][]> Strikes => new()
    {
        { 1, 3, ["0/3"], [0f], [[1, 0]] },
        { 3, 2, ["4/6", "2/6", "0/6"], [0.6667f, 0.3333f, 0f], [[5, 4], [3, 2], [1, 0]] },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void EveryStrike_CountsDown_FillsTheBar_ThrowsPieces_AndKnocksTheTopTwoPartsOff(int health, int perHit, string[] counters, float[] fills, int[][] flying)
    {
        using var s = new LevelScene();
        var p = Prop(s, health, perHit);
        var flown = new HashSet<int>();

        for (var strike = 0; strike < health; strike++)
        {
            p.MakeHit();

            Assert.Equal(counters[strike], p._counterText.Text);
            Assert.Equal(perHit * (strike + 1), PiecesSpawned(s));
            // Parts knocked off by earlier strikes stay off, so the expected set grows and the
            // loop below also proves that no other part has moved.
            flown.UnionWith(flying[strike]);
            for (var i = 0; i < p._modelParts.Length; i++)
            {
                Assert.Equal(flown.Contains(i), Flew(p, i));
            }

            // The bar has its full size at 0.5 s, and its fill has reached the new value by 0.7 s.
            // The last wait lets this strike's bar movement finish before the next one starts.
            s.Run(0.5f);
            Assert.Equal(new Vector3(-1f, 1f, 1f), p._healthbar.LocalScale);
            s.Run(0.2f);
            Assert.Equal(fills[strike], p._healthbarPivot.LocalScale.X, 3);
            Assert.Equal(health - strike - 1, p._currentHealth);
            s.Run(1.0f);
        }
    }

    [Fact]
    public void TheDestroyingStrike_SwitchesTheColliders_AndAliveEffectOff_StopsTheStrikingAndHidesTheBar()
    {
        using var s = new LevelScene();
        var p = Prop(s, 1, 3);
        // Puts the character in the middle of striking, so that the checks below can see the
        // destroying strike end it.
        s.Animator.SetBool("hit", true);
        s.Animator.SetLayerWeight(1, 1f);

        p.MakeHit();

        Assert.Equal(0, p._currentHealth);
        Assert.False(p._hitCollider.Enabled);
        Assert.False(p._walkCollider.Enabled);
        Assert.False(p._aliveParticle.ActiveSelf);
        Assert.False(s.Animator.GetBool("hit"));
        Assert.Equal(0.5f, s.Animator.GetLayerWeight(1));
        Assert.True(p.IsCallLaterPending("RespawnObject"));

        // The bar is still at full size 0.58 s after the strike and has gone by 0.92 s.
        s.Run(0.58f);
        Assert.Equal(-1f, p._healthbar.LocalScale.X, 3);
        s.Run(0.34f);
        Assert.Equal(Vector3.Zero, p._healthbar.LocalScale);
    }

    [Fact]
    public void AStrike_FollowsItsTimeline_BarBounceSplashPiecesAndTheFallingParts()
    {
        using var s = new LevelScene();
        var p = Prop(s, 2, 2);
        // Health 2 gives four parts, so 3 and 2 are the top two that the first strike takes.
        var a = p._modelParts[3];
        var b = p._modelParts[2];

        p.MakeHit();

        // The splash plays where the first knocked-off part is as the strike lands.
        var aAt = a.Transform.Position;
        var splash = Assert.Single(s.Host.AllObjects(), o => o.Name == EffectTemplates.HitSplashName);
        Assert.Equal(aAt, splash.Transform.Position);
        foreach (var piece in s.Host.FindComponents<Detail>())
        {
            var offset = piece.Transform.Position - p.Transform.Position;
            Assert.InRange(offset.X, -2f, 2f);
            Assert.InRange(offset.Y, 1f, 3f);
            Assert.InRange(offset.Z, -2f, 2f);
            Assert.False(piece._rb.IsKinematic);
        }

        // The waits from here on add up from the strike: 0.1, 0.16, 0.36, 0.78, 1.02, 1.22 and
        // 1.32 s.
        s.Run(0.1f);
        Assert.Equal(-1f, p._healthbar.LocalScale.X, 2);
        s.Run(0.06f);
        Assert.Equal(1.05f, p.Transform.LocalScale.X, 2);
        s.Run(0.2f);
        Assert.Equal(1f, p.Transform.LocalScale.X, 3);

        // The knocked-off parts are pushed away and fall, shrink from 0.8 s to 1.2 s and go at 1.3 s.
        Assert.True(Vector3.Distance(aAt, a.Transform.Position) > 0.1f, "part A did not move");
        s.Run(0.42f);
        Assert.True(a.Transform.LocalScale.X > 0.95f, $"scale {a.Transform.LocalScale}");
        s.Run(0.24f);
        // At 1.02 s, 0.22 s of the 0.4 s shrink has passed, so the part is near half its size.
        Assert.InRange(a.Transform.LocalScale.X, 0.3f, 0.7f);
        s.Run(0.2f);
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        Assert.True(a.ActiveSelf);
        s.Run(0.1f);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(p._modelParts[0].ActiveSelf);
    }

    [Fact]
    public void Regrowth_PutsEveryPartBack_GrowsThePropAgain_AndBringsTheHitZoneBackAfterOneSecond()
    {
        using var s = new LevelScene();
        var p = Prop(s, 2, 2, respawn: 3f);
        // Taken before the first strike, because strikes detach, move and shrink the parts that
        // regrowth must restore.
        var defaults = p._modelParts.Select(o => (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale)).ToArray();
        p.MakeHit();
        s.Run(1.5f);
        p.MakeHit();
        Assert.Equal("0/4", p._counterText.Text);

        // The respawn time of 3 s counts from the destroying strike, so 2.98 s is just before
        // regrowth and 3.02 s just after it.
        s.Run(2.98f);
        Assert.False(p._walkCollider.Enabled);
        s.Run(0.04f);

        Assert.Equal(2, p._currentHealth);
        Assert.True(p._aliveParticle.ActiveSelf);
        Assert.True(p._walkCollider.Enabled);
        Assert.False(p._hitCollider.Enabled);
        // The label keeps its old text through the regrowth although the count is already back at
        // 4. The next strike rewrites it.
        Assert.Equal("0/4", p._counterText.Text);
        Assert.Equal(4, p._currentPartsCount);
        Assert.Equal(Vector3.Zero, p._healthbar.LocalScale);
        Assert.Equal(Vector3.One, p._healthbarPivot.LocalScale);
        for (var i = 0; i < p._modelParts.Length; i++)
        {
            var t = p._modelParts[i].Transform;
            Assert.Same(p._parentContainer, t.Parent);
            Assert.True(p._modelParts[i].ActiveSelf);
            Assert.True(t.SceneObject.GetComponent<PhysicsBody>()!.IsKinematic);
            Assert.True(Vector3.Distance(defaults[i].LocalPosition, t.LocalPosition) < 1e-4f);
            // A rotation and its negated quaternion are the same turn, so the sign of the dot
            // product is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(defaults[i].LocalRotation, t.LocalRotation)) > 0.9999f);
            Assert.Equal(defaults[i].LocalScale, t.LocalScale);
        }

        Assert.True(p.Transform.LocalScale.X < 0.2f, $"scale {p.Transform.LocalScale}");

        // 0 → 1.15 by 0.3 s, → 0.9 from 0.35 s to 0.55 s, → 1.05 from 0.6 s to 0.7 s, → 1 from 0.75 s to 0.85 s.
        (float At, float Scale)[] growth = [(0.3f, 1.15f), (0.55f, 0.9f), (0.7f, 1.05f), (0.86f, 1.0f)];
        // The checks above ran 0.02 s after the regrowth, so the first wait is 0.3 - 0.02 = 0.28 s
        // and each later one covers the gap to the next peak.
        float since = 0.02f;
        foreach (var (at, scale) in growth)
        {
            s.Run(at - since);
            since = at;
            Assert.Equal(scale, p.Transform.LocalScale.X, 2);
        }

        // 0.86 + 0.12 = 0.98 s, then 1.04 s: one check on either side of the second after which
        // the prop can be hit again.
        s.Run(0.12f);
        Assert.False(p._hitCollider.Enabled);
        s.Run(0.06f);
        Assert.True(p._hitCollider.Enabled);

        p.MakeHit();
        Assert.Equal("2/4", p._counterText.Text);
        Assert.True(Flew(p, 3) && Flew(p, 2) && !Flew(p, 1));
    }

    [Fact]
    public void ARegrowthSoonerThanThePartsFall_LetsTheLastStrikeHideItsTwoRestoredPartsAgain()
    {
        using var s = new LevelScene();
        // The prop regrows after 0.5 s, while a strike hides its fallen parts only at 1.3 s, so
        // the two timelines overlap.
        var p = Prop(s, 1, 1, respawn: 0.5f);

        p.MakeHit();
        s.Run(0.56f);
        Assert.True(p._modelParts[0].ActiveSelf);
        Assert.Same(p._parentContainer, p._modelParts[1].Transform.Parent);

        // Now 1.36 s after the strike. Its timeline was not cancelled by the regrowth, so it has
        // shrunk and hidden the parts that were already back in place.
        s.Run(0.8f);
        Assert.False(p._modelParts[0].ActiveSelf);
        Assert.False(p._modelParts[1].ActiveSelf);
        Assert.Equal(Vector3.Zero, p._modelParts[1].Transform.LocalScale);
    }
}
