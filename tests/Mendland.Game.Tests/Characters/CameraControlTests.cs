/*
 * Sets the camera state repeatedly and checks the debug lines and the animator after the last set.
 * The control and the animation controller share one object, and a state's name doubles as the
 * animator state to play.
 */
using Mendland.Engine.Animation;
using Mendland.Game.Characters;

namespace Mendland.Game.Tests.Characters;

public class CameraControlTests
{
    [Fact]
    public void EverySet_LogsTheStateAndPlaysItsAnimatorState_AlsoTheSameStateAgain()
    {
        using var t = new GameTestHost();
        var rig = t.Host.CreateObject("Camera");
        var animator = rig.AddComponent<AnimationController>();
        var camera = rig.AddComponent<CameraControl>();
        Assert.Same(camera, CameraControl.Instance);
        // The moving state is the initial value without having been set, so nothing has been
        // played or logged yet.
        Assert.Equal(CameraStates.MovingCamera, camera.CameraState);
        Assert.Null(animator.CurrentState);

        camera.CameraState = CameraStates.RepairingCamera;
        // Repeats the current state on purpose: a setter that skipped equal values would give
        // three plays and three lines instead of four.
        camera.CameraState = CameraStates.RepairingCamera;
        camera.CameraState = CameraStates.RepairDoneCamera;
        camera.CameraState = CameraStates.MovingCamera;

        Assert.Equal(
            [
                "Change camera state to RepairingCamera",
                "Change camera state to RepairingCamera",
                "Change camera state to RepairDoneCamera",
                "Change camera state to MovingCamera",
            ],
            t.Services.Debug.Lines);
        Assert.Equal(4, animator.PlayCount);
        Assert.Equal("MovingCamera", animator.CurrentState);
        Assert.Equal(CameraStates.MovingCamera, camera.CameraState);
    }
}
