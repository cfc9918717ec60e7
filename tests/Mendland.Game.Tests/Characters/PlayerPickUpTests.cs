/*
 * Checks how pieces that touch the character go into the bag and how the counter label reacts.
 * DropPiece spawns a piece just above the character, and the next physics step makes the contact
 * that collects it. From then on the player keeps the piece in its list and under a slot, while
 * the piece glides, shrinks and loses its tag and collider. The label counts pick-ups that follow
 * each other closely and restarts its show with each one.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Characters;

public class PlayerPickUpTests
{
    /// <summary>
    /// With collectable false the piece is not picked up on contact until it has been thrown and
    /// its waiting time is over.
    /// </summary>
    private static SceneObject DropPiece(CharacterScene s, bool collectable = true) =>
        s.Host.Instantiate(LevelFixtures.DetailTemplate(collectable), s.Position + new Vector3(0f, 1f, 0.3f));

    private static string Label(CharacterScene s) => s.Player._detailCounterText.Text;

    [Fact]
    public void PiecesFillTheSlotsInOrder_AndEveryPieceAfterTheLastSlotGoesIntoTheLast()
    {
        using var s = new CharacterScene();
        var pieces = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            pieces.Add(DropPiece(s));
            // The pause of 0.3 s keeps the pick-ups apart, so the order of the slots follows the
            // order of the drops.
            s.Steps(15);
        }

        var slots = s.Player._bagPoints;
        // There are three slots, so the third piece and those after it share the last one, and the
        // active index stays at 2 instead of running past the end.
        Assert.Equal(
            [slots[0], slots[1], slots[2], slots[2], slots[2]],
            pieces.Select(p => p.Transform.Parent));
        // A piece in the bag loses its tag, so a later contact no longer finds a collectable
        // piece.
        Assert.All(pieces, p => Assert.Equal(SceneObject.Untagged, p.Tag));
        Assert.Equal(5, s.Player._detailCount);
        Assert.Equal(pieces, s.Player._collectedDetailList);
        Assert.Equal(2, s.Player._activeBagPoint);
    }

    [Fact]
    public void APickedUpPiece_GlidesIntoItsSlotAndShrinks_FrozenWithItsColliderOff_AndTheTrailShownForTheGlide()
    {
        using var s = new CharacterScene();
        var piece = DropPiece(s);
        // Read before the pick-up, because the shrink to 0.3 is relative to the piece's own scale.
        var scale = piece.Transform.LocalScale;
        s.Steps(2);
        var detail = piece.GetComponent<Detail>()!;
        // The checks depend on the order of the model's children: the trail is first and the
        // marker second.
        var trail = detail._models[0].Transform.GetChild(0).SceneObject;
        var marker = detail._models[0].Transform.GetChild(1).SceneObject;
        Assert.True(trail.ActiveSelf);
        Assert.False(marker.ActiveSelf);
        Assert.True(detail._rb.IsKinematic);
        Assert.False(detail._takeCollider.Enabled);

        // After 22 steps in all, 0.44 s, the glide is over and the piece lies at the origin of its
        // slot.
        s.Steps(20);

        Assert.True(piece.Transform.LocalPosition.Length() < 1e-4f);
        Assert.Equal(scale.X * 0.3f, piece.Transform.LocalScale.X, 4);
        Assert.False(trail.ActiveSelf);
    }

    [Fact]
    public void APickedUpPiece_ThatTouchesTheCharacterAgain_IsNotPickedUpTwice()
    {
        using var s = new CharacterScene();
        var piece = DropPiece(s);
        s.Steps(2);
        Assert.Equal(1, s.Player._detailCount);

        // The pick-up switches this collider off; turning it on again forces a new contact, so
        // something other than the collider has to refuse the piece.
        piece.GetComponent<Detail>()!._takeCollider.Enabled = true;
        s.Steps(3);

        Assert.Equal(1, s.Player._detailCount);
        Assert.Single(s.Player._collectedDetailList);
        Assert.Equal("+1", Label(s));
    }

    [Fact]
    public void AThrownPiece_IsCollectedOnlyAfterTwoSeconds_EvenWhenTheCharacterStandsOnIt()
    {
        using var s = new CharacterScene();
        var piece = DropPiece(s, collectable: false);
        var detail = piece.GetComponent<Detail>()!;
        s.Steps(1);
        detail.BoomDetail();
        // The throw would carry the piece away; stopping it keeps it at the character, so only the
        // waiting time can delay the pick-up.
        detail._rb.Velocity = Vector3.Zero;

        s.Host.Advance(1.95, CharacterScene.Step);
        Assert.Equal(0, s.Player._detailCount);
        // The tag is already the collectable one at 1.95 s, so the tag is not what holds the piece
        // back.
        Assert.Equal(Player.DetailTag, piece.Tag);

        s.Host.Advance(0.1, CharacterScene.Step);
        Assert.Equal(1, s.Player._detailCount);
    }

    // 1.5 s is 75 physics steps, 1.6 s is 80.
    [Theory]
    [InlineData(75, "+2")]
    [InlineData(80, "+1")]
    public void TheLabelCountsAStreak_OfPickUpsAtMostOnePointFiveSecondsApart(int stepsApart, string second)
    {
        using var s = new CharacterScene();
        s.Steps(20);
        DropPiece(s);
        s.Steps(1);
        Assert.Equal("+1", Label(s));
        // One step less, because the step after the second drop makes the contact; the two
        // pick-ups are then exactly stepsApart steps apart.
        s.Steps(stepsApart - 1);

        DropPiece(s);
        s.Steps(1);

        Assert.Equal(second, Label(s));
    }

    [Fact]
    public void PiecesPickedUpInOneStep_CountUpTheLabel()
    {
        using var s = new CharacterScene();
        DropPiece(s);
        DropPiece(s);
        DropPiece(s);
        s.Steps(1);

        Assert.Equal("+3", Label(s));
        Assert.Equal(3, s.Player._detailCount);
    }

    [Fact]
    public void TheLabelRisesPopsAndShrinks_AndAPickUpWithinTheShowRestartsIt()
    {
        using var s = new CharacterScene();
        var label = s.Player._detailCounterTextObject.Transform;
        // The label's resting position. The rise runs from 1 below it to 3 above it, 4 units in
        // one second.
        var rest = s.Player._detailCounterTextPos;

        // The rise's first pass runs as it starts, one frame of 4 units a second.
        DropPiece(s);
        s.Steps(1);
        // 4 × 0.02 = 0.08, so the label stands 0.92 below its rest after the first step.
        Assert.Equal(rest.Y - 1f + (4f * CharacterScene.Step), label.LocalPosition.Y, 3);
        Assert.Equal(0f, label.LocalScale.X);
        s.Host.Advance(0.5, CharacterScene.Step);
        Assert.Equal(1f, label.LocalScale.X, 4);
        // After 0.52 s it has risen 2.08, to rest + 1.08. The last argument is a tolerance of 0.1,
        // not a number of decimals.
        Assert.Equal(rest.Y + 1f, label.LocalPosition.Y, 0.1f);

        // The second pick-up stops the first show's rise, pop and shrink, and starts its own.
        DropPiece(s);
        // This comes about 0.52 s after the first pick-up, inside the streak, so the count goes on
        // while the position and scale start over.
        s.Steps(1);
        Assert.Equal("+2", Label(s));
        Assert.Equal(rest.Y - 1f + (4f * CharacterScene.Step), label.LocalPosition.Y, 3);
        Assert.Equal(0f, label.LocalScale.X);
        s.Host.Advance(0.5, CharacterScene.Step);
        Assert.Equal(1f, label.LocalScale.X, 4);
        Assert.Equal(rest.Y + 1f, label.LocalPosition.Y, 0.1f);

        // At about 1.12 s the rise has ended and stays at its top, with the label shrunk to
        // nothing.
        s.Host.Advance(0.6, CharacterScene.Step);
        Assert.Equal(0f, label.LocalScale.X, 4);
        Assert.Equal(rest.Y + 3f, label.LocalPosition.Y, 3);
        Assert.Equal(rest.X, label.LocalPosition.X, 4);
        Assert.Equal(rest.Z, label.LocalPosition.Z, 4);
    }
}
