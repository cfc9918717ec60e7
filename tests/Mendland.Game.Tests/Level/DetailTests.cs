/*
 * Follows a loose piece from its set-up, where one of its models is chosen, through being thrown,
 * coming to rest, becoming collectable and being taken. Tests place pieces in a headless level
 * scene, call BoomDetail, GetDetail or ChangeTrail directly and then run game time forward to see
 * the delayed effects. The character stands far away by default, so a piece is picked up only in
 * the test that moves the character onto it.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Level;

public class DetailTests
{
    /// <summary>
    /// Place runs one step after creating the piece, so its model is already chosen when the
    /// component is returned. Trail and Marker depend on that.
    /// </summary>
    private static Detail SpawnPiece(LevelScene s, Vector3 at, ObjectTemplate? template = null)
    {
        var piece = s.Place(template ?? DetailTemplate.Create(), at);
        return piece.GetComponent<Detail>()!;
    }

    /// <summary>
    /// The trail is the first child of the chosen model and the marker the second, so both helpers
    /// rely on the order of children in the template.
    /// </summary>
    private static SceneObject Trail(Detail d) => d._models[d.activeModel].Transform.GetChild(0).SceneObject;

    private static SceneObject Marker(Detail d) => d._models[d.activeModel].Transform.GetChild(1).SceneObject;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SetUp_ShowsOnlyTheChosenModel_WithItsMarker_AndTheTrailOff(int seed)
    {
        using var s = new LevelScene(seed: seed);
        var d = SpawnPiece(s, new Vector3(0f, 0.15f, 0f));

        Assert.InRange(d.activeModel, 0, d._models.Length - 1);
        for (var i = 0; i < d._models.Length; i++)
        {
            Assert.Equal(i == d.activeModel, d._models[i].ActiveSelf);
        }

        Assert.True(Marker(d).ActiveInHierarchy);
        Assert.False(Trail(d).ActiveSelf);
        Assert.True(d._rb.IsKinematic);
        Assert.False(d._takeCollider.Enabled);
        Assert.False(d._groundCollider.Enabled);
    }

    [Fact]
    public void SetUp_PicksEachModelForSomePieces()
    {
        using var s = new LevelScene();
        var template = DetailTemplate.Create();
        var seen = new HashSet<int>();
        // Thirty draws among three models make it very unlikely that one is missed, and the
        // scene's fixed default seed keeps the result the same on each run.
        for (var i = 0; i < 30; i++)
        {
            seen.Add(SpawnPiece(s, new Vector3(i * 2f, 0.15f, 5f), template).activeModel);
        }

        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void ATemplateWithOneModel_AlwaysWearsIt()
    {
        using var s = new LevelScene();
        var full = DetailTemplate.Create();
        // Builds a full piece and then cuts it down inside the template, so the change is made
        // before the piece starts and draws its model. The array is replaced as well, which leaves
        // 0 as the only valid index.
        var single = new ObjectTemplate("OneModel", h =>
        {
            var root = h.Instantiate(full);
            var d = root.GetComponent<Detail>()!;
            d._models[1].Destroy();
            d._models[2].Destroy();
            d._models = [d._models[0]];
            return root;
        });

        for (var i = 0; i < 5; i++)
        {
            var d = SpawnPiece(s, new Vector3(i * 2f, 0.15f, 0f), single);
            Assert.Equal(0, d.activeModel);
            Assert.True(d._models[0].ActiveSelf);
        }
    }

    [Fact]
    public void Boom_ThrowsThePieceSideways_WithoutLift_AndEachPieceOnItsOwnDraw()
    {
        using var s = new LevelScene();
        var a = SpawnPiece(s, new Vector3(0f, 2f, 0f));
        var b = SpawnPiece(s, new Vector3(4f, 2f, 0f));

        a.BoomDetail();
        b.BoomDetail();

        foreach (var d in new[] { a, b })
        {
            Assert.False(d._rb.IsKinematic);
            Assert.True(d._rb.UseGravity);
            Assert.True(d._groundCollider.Enabled);
            Assert.False(d._takeCollider.Enabled);
            var v = d._rb.Velocity;
            // An exact zero can be expected because no step has run since the throw, so gravity
            // has not acted yet.
            Assert.Equal(0f, v.Y);
            Assert.InRange(v.X, -3f, 3f);
            Assert.InRange(v.Z, -3f, 3f);
        }

        Assert.NotEqual(a._rb.Velocity, b._rb.Velocity);
    }

    [Fact]
    public void AThrownPiece_FallsDriftsAndComesToRestOnTheGround()
    {
        using var s = new LevelScene();
        var d = SpawnPiece(s, new Vector3(0f, 2.5f, 0f));
        d.BoomDetail();
        var v = d._rb.Velocity;

        s.Run(0.3f);
        Assert.True(d.Transform.Position.Y < 2.2f, $"y {d.Transform.Position.Y}");
        var drift = d.Transform.Position - new Vector3(0f, 2.5f, 0f);
        // The piece must drift the way it was thrown. A sideways speed below 0.1 is let through,
        // since its direction could be lost in contact or rounding.
        Assert.True(MathF.Sign(drift.X) == MathF.Sign(v.X) || MathF.Abs(v.X) < 0.1f, $"drift {drift} velocity {v}");

        s.Run(3f);
        // The ground's top is at y = 0, so a piece at rest has its centre half of GroundSize above
        // it, with a little room for sinking in or settling.
        Assert.InRange(d.Transform.Position.Y, (DetailTemplate.GroundSize / 2f) - 0.03f, (DetailTemplate.GroundSize / 2f) + 0.02f);
        Assert.True(d._rb.Velocity.Length() < 0.1f, $"still moving at {d._rb.Velocity}");
    }

    [Fact]
    public void APiece_BecomesCollectableTwoSecondsAfterTheThrow_EvenWithTheCharacterStandingOnIt()
    {
        using var s = new LevelScene();
        var d = SpawnPiece(s, new Vector3(0f, 0.15f, 0f));
        var log = s.Character.AddComponent<TriggerLog>();
        d.BoomDetail();
        // Cancels the random throw so that the piece stays under the character for the whole wait.
        d._rb.Velocity = Vector3.Zero;
        float thrownAt = s.Time;

        // The character stands right on the piece for the whole wait; its reach meets the piece's
        // solid box at once, but the take trigger only once the piece is collectable.
        s.Character.Transform.Position = new Vector3(0f, 0f, 0f);
        s.Run(1.9f);
        Assert.False(d._takeCollider.Enabled);
        Assert.Empty(log.Begins(d.SceneObject));
        Assert.Empty(s.Player._collectedDetailList);
        Assert.Equal("Detail", d.SceneObject.Tag);

        // 1.9 s was too early and 2.1 s is just past the two seconds. The logged time then narrows
        // the moment down to within 0.05 s.
        s.Run(0.2f);
        var begin = Assert.Single(log.Begins(d.SceneObject));
        Assert.InRange(begin.Time - thrownAt, 2f, 2.05f);
        Assert.Equal([d.SceneObject], s.Player._collectedDetailList);
        // Being collected also removes the tag, which was still "Detail" during the wait.
        Assert.Equal(SceneObject.Untagged, d.SceneObject.Tag);
    }

    [Fact]
    public void GetDetail_FreezesThePieceAndSwitchesBothCollidersOff()
    {
        using var s = new LevelScene();
        var d = SpawnPiece(s, new Vector3(0f, 1f, 0f));
        d.BoomDetail();
        // Waits past the two seconds so that the take collider is on and GetDetail has something
        // to switch off.
        s.Run(2.1f);

        d.GetDetail();

        Assert.True(d._rb.IsKinematic);
        Assert.Equal(Vector3.Zero, d._rb.Velocity);
        Assert.False(d._groundCollider.Enabled);
        Assert.False(d._takeCollider.Enabled);
    }

    [Fact]
    public void ChangeTrail_OnThenOffAfterAGlide_ShowsTheTrailFor0Point3Seconds_AndHidesTheMarkerAtOnce()
    {
        using var s = new LevelScene();
        var d = SpawnPiece(s, new Vector3(0f, 0.15f, 0f));
        var trail = Trail(d);

        d.ChangeTrail(true, 0f);
        d.ChangeTrail(false, 0.3f);
        // The marker goes within the call itself, but the trail waits for a later step even with a
        // delay of zero.
        Assert.False(Marker(d).ActiveSelf);
        Assert.False(trail.ActiveSelf);

        s.Steps(1);
        Assert.True(trail.ActiveSelf);
        Assert.True(trail.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(1, trail.GetComponent<AudioSource>()!.PlayCount);

        // Together with the single step above, the waits end just before and just after 0.3 s,
        // when the second call takes effect.
        s.Run(0.26f);
        Assert.True(trail.ActiveSelf);
        s.Run(0.06f);
        Assert.False(trail.ActiveSelf);
    }

    [Fact]
    public void ChangeTrail_Off_StillHidesTheMarkerAtOnce_WhileTheTrailWaits()
    {
        using var s = new LevelScene();
        var d = SpawnPiece(s, new Vector3(0f, 0.15f, 0f));
        d.ChangeTrail(true, 0f);
        s.Steps(2);
        // The first call has already hidden the marker, so it is switched on by hand to show that
        // switching the trail off hides it too.
        Marker(d).SetActive(true);

        d.ChangeTrail(false, 0.5f);

        Assert.False(Marker(d).ActiveSelf);
        // The trail is still on at 0.4 s and off at 0.54 s, on either side of the 0.5 s delay.
        s.Run(0.4f);
        Assert.True(Trail(d).ActiveSelf);
        s.Run(0.14f);
        Assert.False(Trail(d).ActiveSelf);
    }
}
