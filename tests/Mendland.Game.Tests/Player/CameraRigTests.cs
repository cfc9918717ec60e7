/*
 * Follows the camera rig through one round trip: framing the follow point, blending into the
 * repairing view and blending back. The view is switched only by setting CameraState, and the
 * blend then advances with the host's frames.
 */
using System.Numerics;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;

namespace Mendland.Game.Tests.Characters;

public class CameraRigTests
{
    [Fact]
    public void Rig_FramesTheFollowPoint_AndBlendsIntoTheRepairingViewAndBack()
    {
        using var t = new GameTestHost();
        var character = t.Host.CreateObject("Character").Transform;
        character.Position = new Vector3(2f, 0f, 0f);
        var camera = CameraRigTemplate.Build(t.Host, character, new Vector3(0f, 0f, -3f));
        t.Host.Frames(3, 0.02);

        // Read once and reused to the end, since the character never moves in this test.
        var point = t.Host.FindObject(CameraRigTemplate.FollowPointName)!.Transform.Position;
        Assert.Equal(point + CameraRigGraph.MovingOffset, camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(CameraRigGraph.MovingAim - CameraRigGraph.MovingOffset)) > 0.9999f);

        CameraControl.Instance!.CameraState = CameraStates.RepairingCamera;
        t.Host.Advance(0.2, 0.02);
        float halfway = Vector3.Distance(camera.Transform.Position, point + CameraRigGraph.MovingOffset);
        // A full BlendTime on top of the 0.2 s already run, so the blend is over when the position
        // is taken as the repairing view.
        t.Host.Advance(CameraRigGraph.BlendTime, 0.02);
        var repairing = camera.Transform.Position;
        Assert.True(halfway > 0.1f);
        // The repairing view must lie closer to the character than the moving one.
        Assert.True(Vector3.Distance(repairing, character.Position) < Vector3.Distance(point + CameraRigGraph.MovingOffset, character.Position));

        CameraControl.Instance.CameraState = CameraStates.MovingCamera;
        t.Host.Advance(CameraRigGraph.BlendTime + 0.1, 0.02);
        Assert.Equal(point + CameraRigGraph.MovingOffset, camera.Transform.Position);
    }
}
