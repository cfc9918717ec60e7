/*
 * Checks how a drag becomes movement, heading and pointer position, and what stops it: the dead
 * zone, the lock, a wall or a push. A drag's X and Y map to world X and Z, and its length does not
 * change the speed. CharacterScene.Drag feeds the same drag for a number of physics steps, so
 * expected distances are multiples of Run. The last tests cover the run and strike animations and
 * the return of control after a repair.
 */
using System.Numerics;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;

namespace Mendland.Game.Tests.Characters;

public class PlayerMovementTests
{
    /// <summary>
    /// The distance covered in one physics step at full speed.
    /// </summary>
    private const float Run = CharacterTemplate.Speed * CharacterScene.Step;

    /// <summary>
    /// The shorter way round between two headings in degrees. A plain difference would fail at the
    /// wrap: 0 and 359.995 differ by 359.995, but the result is 0.005. Headings of -90 and 270 give
    /// 360 % 360 = 0.
    /// </summary>
    private static float HeadingDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// Headings run clockwise from +Z, so a drag to the right gives 90. The last two numbers are
    /// the unit direction: (3, 3) becomes 0.7071 on both axes, and (-2, 0) runs no faster than (1,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 90f, 1f, 0f)]
    [InlineData(-2f, 0f, 270f, -1f, 0f)]
    [InlineData(0f, -0.5f, 180f, 0f, -1f)]
    [InlineData(3f, 3f, 45f, 0.70710677f, 0.70710677f)]
    public void Drag_TurnsTheCharacterToItsDirection_AndRunsThatWay(float dx, float dy, float heading, float fx, float fz)
    {
        using var s = new CharacterScene();
        var start = s.Position;

        s.Drag(new Vector3(dx, dy, 0f), 10);

        Assert.True(HeadingDistance(heading, s.Heading) < 0.01f, $"heading {s.Heading}");
        var moved = s.Position - start;
        Assert.Equal(10 * Run * fx, moved.X, 3);
        Assert.Equal(10 * Run * fz, moved.Z, 3);
        // The turn must be about the vertical axis only; a tilt would show here.
        Assert.Equal(0f, s.Character.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, s.Character.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Pointer_IsPlacedAtTheCharacterPlusTheDrag_OnTheGroundPlane()
    {
        using var s = new CharacterScene(new Vector3(2f, 0f, 1f));
        var before = s.Position;

        // Called directly, with no physics step, so the pointer is checked before the character
        // moves. The drag's third component, 7, must be ignored.
        s.Player.MovePlayer(new Vector3(1.5f, -0.5f, 7f));

        Assert.Equal(before + new Vector3(1.5f, 0f, -0.5f), s.Pointer.Position);
    }

    // The dead zone: the squared drag length must be above 0.02 as a 32-bit float. (0.1, 0.1) squares
    // to a hair above it in floats and moves; (0.1, 0) and (0.14, 0) stay inside.
    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.14f, 0f, false)]
    [InlineData(0f, 0.141f, false)]
    [InlineData(0.1f, 0.1f, true)]
    [InlineData(0.15f, 0f, true)]
    public void InsideTheDeadZone_TheCharacterTurnsButDoesNotMove(float dx, float dy, bool moves)
    {
        using var s = new CharacterScene();
        var start = s.Position;

        s.Drag(new Vector3(dx, dy, 0f), 5);

        // X comes before Y because the heading is measured from +Z: (0.1, 0) gives 90 degrees. The
        // result can be negative, which HeadingDistance allows for.
        float expected = MathF.Atan2(dx, dy) * 180f / MathF.PI;
        Assert.True(HeadingDistance(expected, s.Heading) < 0.01f, $"heading {s.Heading}");
        // Height is left out, so settling on the ground does not count as movement.
        float distance = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(s.Position.X, s.Position.Z));
        Assert.Equal(moves ? 5 * Run : 0f, distance, 3);
    }

    [Fact]
    public void ZeroDrag_KeepsTheHeading_AndDoesNotMove()
    {
        using var s = new CharacterScene();
        // Turns the character to 90 first, so a heading reset to 0 by the zero drag would be
        // noticed.
        s.Drag(new Vector3(1f, 0f, 0f), 3);
        var p = s.Position;

        s.Drag(Vector3.Zero, 5);

        Assert.True(HeadingDistance(90f, s.Heading) < 0.01f, $"heading {s.Heading}");
        Assert.Equal(p.X, s.Position.X, 4);
        Assert.Equal(p.Z, s.Position.Z, 4);
        // With no drag the pointer falls on the character itself.
        Assert.Equal(s.Position.X, s.Pointer.Position.X, 4);
        Assert.Equal(s.Position.Z, s.Pointer.Position.Z, 4);
    }

    [Fact]
    public void WhileLocked_AnyDragLeavesPositionHeadingAndPointerAsTheyWere()
    {
        using var s = new CharacterScene();
        s.Drag(new Vector3(0f, 1f, 0f), 3);
        var p = s.Position;
        // Read before the lock; the drag below would otherwise turn the character to about 287
        // degrees and move the pointer.
        var pointer = s.Pointer.Position;
        s.Player._enableMoving = false;

        s.Drag(new Vector3(-1f, 0.3f, 0f), 10);

        Assert.Equal(p.X, s.Position.X, 4);
        Assert.Equal(p.Z, s.Position.Z, 4);
        Assert.True(HeadingDistance(0f, s.Heading) < 0.01f, $"heading {s.Heading}");
        Assert.Equal(pointer.X, s.Pointer.Position.X, 4);
        Assert.Equal(pointer.Z, s.Pointer.Position.Z, 4);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void EveryPhysicsStep_TheCharacterCoversSpeedTimesTheStep_WhateverTheDragLength(float length)
    {
        using var s = new CharacterScene();
        // One step is taken before measuring, so the loop compares only steps between two moving
        // positions.
        s.Drag(new Vector3(0f, length, 0f), 1);
        var previous = s.Position.Z;
        for (var i = 0; i < 20; i++)
        {
            s.Drag(new Vector3(0f, length, 0f), 1);
            // Checked for each step and not only in total, so a slow start or uneven steps cannot
            // average out.
            Assert.Equal(Run, s.Position.Z - previous, 4);
            previous = s.Position.Z;
        }
    }

    [Fact]
    public void ForceReachesNoOne_TheSameDragMovesTheCharacterEquallyAtForceZeroAndOne()
    {
        using var a = new CharacterScene();
        a.Drag(new Vector3(0.6f, 0.8f, 0f), 15, force: 0f);
        var atZero = a.Position;
        // The first scene is closed before the second is created, so the two do not run side by
        // side. The using declaration disposes it once more at the end of the test, so Dispose has
        // to accept a second call.
        a.Dispose();

        using var b = new CharacterScene();
        b.Drag(new Vector3(0.6f, 0.8f, 0f), 15, force: 1f);

        // An exact comparison without tolerance: the force must not change even the last bit of
        // the result.
        Assert.Equal(atZero, b.Position);
    }

    [Fact]
    public void ASolidWall_StopsTheCharacter()
    {
        using var s = new CharacterScene();
        var wall = s.Host.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 3.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);

        // The lower bound below proves that the character really reached the wall, and the upper
        // bound that it did not enter it.
        s.Drag(new Vector3(0f, 1f, 0f), 100);

        // The wall's face is at z = 3, the capsule's radius 0.4.
        Assert.InRange(s.Position.Z, 2.5f, 3f - CharacterTemplate.BodyRadius + 0.02f);
        Assert.Equal(0f, s.Position.X, 2);
    }

    [Fact]
    public void APushFromADynamicBody_DoesNotCarryTheCharacterAway()
    {
        using var s = new CharacterScene();
        var start = s.Position;
        var box = s.Host.CreateObject("Box");
        box.Transform.Position = new Vector3(-3f, 1f, 0f);
        var body = box.AddComponent<PhysicsBody>();
        // Without gravity the box keeps its height of 1 on its way and hits the body.
        body.UseGravity = false;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        // The gap of about 2.35 between the box and the capsule takes some 0.2 s at this speed,
        // well within the first 50 steps.
        body.Velocity = new Vector3(12f, 0f, 0f);

        s.Steps(50);
        var afterPush = s.Position;
        s.Steps(50);

        // Equal positions after a further second show that no leftover velocity makes the
        // character drift.
        Assert.Equal(afterPush.X, s.Position.X, 4);
        Assert.Equal(afterPush.Z, s.Position.Z, 4);
        Assert.True(Vector3.Distance(start, afterPush) < 0.1f, $"pushed to {afterPush}");
    }

    [Fact]
    public void RunAnimation_FollowsTheFinger_EvenWhileLocked()
    {
        using var s = new CharacterScene();
        s.GameManager.StartControlMovePanel();
        Assert.Equal(1f, s.Animator.GetFloat("speed"));
        s.GameManager.FinishControlMovePanel();
        Assert.Equal(0f, s.Animator.GetFloat("speed"));

        // The lock stops movement but not the animation, which follows the finger through the game
        // manager.
        s.Player._enableMoving = false;
        s.GameManager.StartControlMovePanel();
        Assert.Equal(1f, s.Animator.GetFloat("speed"));
    }

    [Fact]
    public void StopHit_TurnsTheStrikeOff_AtHalfLayerWeight()
    {
        using var s = new CharacterScene();
        // Starts from an active strike, so that both resets can be seen.
        s.Animator.SetBool("hit", true);
        s.Animator.SetLayerWeight(1, 1f);

        s.Player.StopHit();

        Assert.False(s.Animator.GetBool("hit"));
        Assert.Equal(0.5f, s.Animator.GetLayerWeight(1));
        Assert.True(s.Player._readyToHit);
    }

    [Fact]
    public void ReturnPlayerControl_LogsThenPutsTheCameraBack_AndFreesTheCharacter_LeavingTheRunAnimation()
    {
        using var s = new CharacterScene();
        s.Camera.CameraState = CameraStates.RepairingCamera;
        s.Player._enableMoving = false;
        s.Animator.SetFloat("speed", 0f);
        // Counted after the set-up, so lines written by the camera change above are not included.
        int before = s.DebugLines.Count;

        s.Player.ReturnPlayerControl();

        // The order matters: the method logs its own name before it changes the camera.
        Assert.Equal(["ReturnPlayerControl", "Change camera state to MovingCamera"], s.DebugLines.Skip(before));
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
        Assert.Equal("MovingCamera", s.CameraAnimator.CurrentState);
        Assert.True(s.Player._enableMoving);
        // Returning control does not start the run animation, even if the finger is still down.
        Assert.Equal(0f, s.Animator.GetFloat("speed"));

        // With the finger still down the character runs again at once.
        var p = s.Position;
        s.Drag(new Vector3(0f, 1f, 0f), 5);
        Assert.Equal(5 * Run, s.Position.Z - p.Z, 3);
    }
}
