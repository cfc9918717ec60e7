/*
 * Runs the hand-over of a full bag to a repairable object in a simulated scene and checks its
 * timing, its locks and its random offsets. FillBag must come first, because a hand-over with an
 * empty bag does nothing; HandOver then puts the object in the character's reach and returns the
 * game time from which the tests measure. From there the tests advance the scene by fixed steps
 * and read the state of the player, pieces, camera and animator. The CharacterScene in a test owns
 * the host and is disposed at its end.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Characters;

public class PlayerHandOverTests
{
    private const float Step = CharacterScene.Step;

    // Fills the bag with n pieces dropped onto the character in one step, then lets them settle.
    private static List<SceneObject> FillBag(CharacterScene s, int n)
    {
        var pieces = new List<SceneObject>();
        for (var i = 0; i < n; i++)
        {
            // The pieces spawn at one shared point, 1 above and 0.3 ahead of the character, so
            // they reach it without any steering.
            pieces.Add(s.Host.Instantiate(LevelFixtures.DetailTemplate(collectable: true), s.Position + new Vector3(0f, 1f, 0.3f)));
        }

        // Thirty steps of 0.02 s are 0.6 s, long enough for the glide into the slots to end, so
        // later position readings start from pieces at rest.
        s.Steps(30);
        // Guards the precondition of the callers: a piece that was missed would shift the launch
        // times and the expected total.
        Assert.Equal(n, s.Player._detailCount);
        return pieces;
    }

    // Puts the repairable object onto the character: the hand-over begins in the next physics step.
    private static (RepairableObject Repairable, float Start) HandOver(CharacterScene s, int countToRepair = 100)
    {
        // The default need of 100 is above the largest bag used here, 40 pieces, so a hand-over
        // does not fill the object.
        var repairable = LevelFixtures.Repairable(s.Host, s.Position + new Vector3(0f, 0f, 0.5f), countToRepair);
        s.Steps(1);
        // Read after the step in which contact is made, so times relative to it can be late by a
        // step; the range checks allow two.
        return (repairable, s.Host.GameTime);
    }

    /// <summary>
    /// The time is (n - 1) × interval + 1: the last launch plus one second of travel. For 5 pieces
    /// that is 4 × 0.3 + 1 = 2.2. The interval falls from 0.3 at 10 pieces to 0.142857 at 11, so 11
    /// pieces finish sooner than 10, and both sides of that change are covered.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f, 1.0f)]
    [InlineData(5, 0.3f, 2.2f)]
    [InlineData(10, 0.3f, 3.7f)]
    [InlineData(11, 0.142857f, 2.428571f)]
    [InlineData(20, 0.1f, 2.9f)]
    [InlineData(40, 0.06f, 3.34f)]
    public void HandOver_LaunchesThePiecesAtTheirInterval_AndPassesTheTimeOfTheLastArrival(int n, float interval, float time)
    {
        using var s = new CharacterScene();
        var pieces = FillBag(s, n);
        var (repairable, start) = HandOver(s);
        Assert.Equal(interval, Player.LaunchIntervalFor(n), 5);

        // The bag is empty at once; the repairable object has all pieces.
        Assert.Equal(0, s.Player._detailCount);
        Assert.Empty(s.Player._collectedDetailList);
        Assert.Equal(0, s.Player._activeBagPoint);
        Assert.Equal(n, repairable._currentCount);
        Assert.False(s.Player._enableMoving);
        Assert.Same(repairable, s.Player._currentRepairableObject);

        // Each piece leaves the bag at i × interval and is deactivated at its arrival, 1 s later.
        var left = new float[n];
        // Zero in left and gone means not seen yet. That works because the first reading comes one
        // step after start and is above zero.
        var gone = new float[n];
        var arrival = new Vector3[n];
        float returned = float.NaN;
        // Five seconds outlast the slowest row, 10 pieces, where control returns at about 3.7 +
        // 0.5 = 4.2 s.
        while (s.Host.GameTime < start + 5f)
        {
            s.Steps(1);
            float now = s.Host.GameTime - start;
            for (var i = 0; i < n; i++)
            {
                // A launched piece is detached from its bag slot, so the loss of its parent marks
                // the moment it leaves.
                if (left[i] == 0f && pieces[i].Transform.Parent is null)
                {
                    left[i] = now;
                }

                if (gone[i] == 0f && !pieces[i].ActiveSelf)
                {
                    gone[i] = now;
                    // Taken in the step in which the piece is first seen inactive, so it holds the
                    // end point of the flight.
                    arrival[i] = pieces[i].Transform.Position;
                }
            }

            // NaN marks that control has not come back yet; only the first unlocked step is kept.
            if (float.IsNaN(returned) && s.Player._enableMoving)
            {
                returned = now;
            }
        }

        var point = repairable.RepaitDetailPoint.Position;
        for (var i = 0; i < n; i++)
        {
            float d = interval * i;
            Assert.InRange(left[i], d - 1e-4f, d + (2 * Step) + 1e-4f);
            Assert.InRange(gone[i], d + 1.0f - 1e-4f, d + 1.0f + (2 * Step) + 1e-4f);
            // The flight ends at the repair point plus a random offset of up to 0.5 on each axis;
            // the extra 0.0001 absorbs float error.
            var off = arrival[i] - point;
            Assert.True(MathF.Abs(off.X) <= 0.5001f && MathF.Abs(off.Y) <= 0.5001f && MathF.Abs(off.Z) <= 0.5001f, $"piece {i} arrived at {off} from the repair point");
        }

        // The repairable object gives control back half a second after the time it was passed.
        Assert.InRange(returned, time + 0.5f - 1e-4f, time + 0.5f + (2 * Step) + 1e-4f);
    }

    [Fact]
    public void HandOver_LocksTheCharacter_SwitchesTheCamera_SlidesToTheStandPoint_AndTurnsToTheObject()
    {
        using var s = new CharacterScene();
        FillBag(s, 2);
        // Sets a running, striking state first, so the checks after the hand-over prove that it
        // was reset and not merely at its defaults.
        s.Animator.SetFloat("speed", 1f);
        s.Animator.SetBool("hit", true);
        s.Animator.SetLayerWeight(1, 1f);
        float height = s.Position.Y;
        // The log position before the hand-over; skipping this many lines leaves only what the
        // hand-over writes.
        int lines = s.DebugLines.Count;

        var (repairable, _) = HandOver(s);

        Assert.Equal(["Change camera state to RepairingCamera"], s.DebugLines.Skip(lines));
        Assert.Equal("RepairingCamera", s.CameraAnimator.CurrentState);
        Assert.Equal(0f, s.Animator.GetFloat("speed"));
        Assert.False(s.Animator.GetBool("hit"));
        Assert.Equal(0.5f, s.Animator.GetLayerWeight(1));

        // Steering does nothing while locked.
        s.Host.Advance(1.1, Step);
        var stand = repairable.StandPoint.Position;
        Assert.Equal(stand.X, s.Position.X, 3);
        Assert.Equal(stand.Z, s.Position.Z, 3);
        Assert.Equal(height, s.Position.Y, 2);
        var toObject = Vector3.Normalize(repairable.Transform.Position - s.Position);
        Assert.True(Vector3.Dot(s.Character.Transform.Forward, toObject) > 0.999f);
        // Ten steps bring the time to about 1.3 s, still before the release at 0.3 + 1 + 0.5 = 1.8
        // s for two pieces, so the drag must have no effect.
        s.Drag(new Vector3(1f, 0f, 0f), 10);
        Assert.Equal(stand.X, s.Position.X, 3);

        // Goes on to about 2.3 s, past the release at 1.8 s.
        s.Host.Advance(1.0, Step);
        Assert.True(s.Player._enableMoving);
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
        // One more line is skipped here, the switch to the repairing camera checked above.
        Assert.Equal(["ReturnPlayerControl", "Change camera state to MovingCamera"], s.DebugLines.Skip(lines + 1));
    }

    [Fact]
    public void WalkingIntoARepairableObjectWithAnEmptyBag_DoesNothing()
    {
        using var s = new CharacterScene();
        int lines = s.DebugLines.Count;
        var (repairable, _) = HandOver(s);
        s.Steps(30);

        Assert.True(s.Player._enableMoving);
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
        // Null shows that no camera state was played at all, which the camera state property alone
        // could not tell from a switch there and back.
        Assert.Null(s.CameraAnimator.CurrentState);
        Assert.Equal(lines, s.DebugLines.Count);
        Assert.Equal(0, repairable._currentCount);
        Assert.Null(s.Player._currentRepairableObject);
    }

    [Fact]
    public void PiecesPickedUpDuringAHandOver_GoIntoAFreshBag_StartingWithTheFirstSlot()
    {
        using var s = new CharacterScene();
        FillBag(s, 3);
        HandOver(s);
        // Only 0.1 s has passed, while three pieces need 0.6 + 1 + 0.5 = 2.1 s, so the hand-over
        // is still running when the new piece drops.
        s.Steps(5);

        var piece = s.Host.Instantiate(LevelFixtures.DetailTemplate(collectable: true), s.Position + new Vector3(0f, 1f, 0f));
        s.Steps(2);

        Assert.Same(s.Player._bagPoints[0], piece.Transform.Parent);
        Assert.Equal([piece], s.Player._collectedDetailList);
        Assert.Equal(1, s.Player._detailCount);
    }

    // Every piece draws two offsets of its rise in [-1, 1] and then three of its flight in
    // [-0.5, 0.5], piece by piece, from the game's random source.
    [Fact]
    public void RandomOffsets_AreDrawnPieceByPiece_RiseFirstThenFlight()
    {
        const int seed = 17;
        using var s = new CharacterScene(seed: seed);
        var pieces = FillBag(s, 2);

        // The pieces' set-up draws one number each (the model they wear); the hand-over's come next.
        var replica = new RandomSource(seed);
        // The results are thrown away; the calls only bring the replica to the same place in the
        // sequence as the game's source.
        replica.Range(0, 1);
        replica.Range(0, 1);
        var rise = new Vector3[2];
        var flight = new Vector3[2];
        for (var i = 0; i < 2; i++)
        {
            float r1 = replica.Range(-1f, 1f);
            float r2 = replica.Range(-1f, 1f);
            rise[i] = new Vector3(r1, 5f, r2);
            // Arguments are evaluated from left to right, so the draws go to X, Y and Z in that
            // order. Reordering these calls would break the match with the game.
            flight[i] = new Vector3(replica.Range(-0.5f, 0.5f), replica.Range(-0.5f, 0.5f), replica.Range(-0.5f, 0.5f));
        }

        // Must be read before the hand-over, since the rise is measured from where the piece lay
        // in the bag.
        var before = pieces.Select(p => p.Transform.Position).ToArray();
        var (repairable, start) = HandOver(s);
        var point = repairable.RepaitDetailPoint.Position;

        // Piece 0 has risen by 0.35 s and waits there until its flight starts at 0.4 s.
        s.Host.Advance(start + 0.35 - s.Host.GameTime, Step);
        Assert.True(Vector3.Distance(before[0] + rise[0], pieces[0].Transform.Position) < 0.01f, $"{before[0] + rise[0]} vs {pieces[0].Transform.Position}");

        // Just before the arrival at 1 s the piece is already within 0.01 of its end point.
        s.Host.Advance(start + 0.98 - s.Host.GameTime, Step);
        Assert.True(Vector3.Distance(point + flight[0], pieces[0].Transform.Position) < 0.01f);

        // Piece 1 starts one interval later, so the same point of its flight is at 0.3 + 0.98 =
        // 1.28 s.
        s.Host.Advance(start + 1.28 - s.Host.GameTime, Step);
        Assert.True(Vector3.Distance(point + flight[1], pieces[1].Transform.Position) < 0.01f);
    }
}
