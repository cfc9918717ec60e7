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

        // The moving view looks along the level from the follow point, across from the character.
        var followPoint = t.Host.FindObject(CameraRigTemplate.FollowPointName)!.Transform.Position;
        var point = new Vector3(character.Position.X, followPoint.Y, followPoint.Z);
        Assert.Equal(point + CameraRigGraph.MovingOffset, camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(CameraRigGraph.MovingAim - CameraRigGraph.MovingOffset)) > 0.9999f);

        CameraControl.Instance!.CameraState = CameraStates.RepairingCamera;
        t.Host.Advance(0.2, 0.02);
        float halfway = Vector3.Distance(camera.Transform.Position, point + CameraRigGraph.MovingOffset);
        t.Host.Advance(CameraRigGraph.BlendTime, 0.02);
        var repairing = camera.Transform.Position;
        Assert.True(halfway > 0.1f);
        Assert.True(Vector3.Distance(repairing, character.Position) < Vector3.Distance(point + CameraRigGraph.MovingOffset, character.Position));

        CameraControl.Instance.CameraState = CameraStates.MovingCamera;
        t.Host.Advance(CameraRigGraph.BlendTime + 0.1, 0.02);
        Assert.Equal(point + CameraRigGraph.MovingOffset, camera.Transform.Position);

        // Across the level the view follows the character with a short lag.
        character.Position = new Vector3(-4f, 0f, 0f);
        t.Host.Advance(0.1, 0.02);
        Assert.InRange(camera.Transform.Position.X, -3.9f, 1.9f);
        t.Host.Advance(3.0, 0.02);
        Assert.Equal(-4f, camera.Transform.Position.X, 3);
    }

    // The follow point keeps 10 units behind a character between z = 7 and 20 and rests at z = -3
    // below; the view's anchor stays within 8 units behind the character and never ahead of it.
    [Theory]
    [InlineData(12f, 4f)]
    [InlineData(0f, -3f)]
    [InlineData(-10f, -10f)]
    public void MovingView_KeepsTheCharacterInFrame_WhereverTheFollowPointIs(float characterZ, float anchorZ)
    {
        using var t = new GameTestHost();
        var character = t.Host.CreateObject("Character").Transform;
        var camera = CameraRigTemplate.Build(t.Host, character, new Vector3(0f, 0f, -3f));
        t.Host.Frames(2, 0.02);

        character.Position = new Vector3(1f, 0f, characterZ);
        t.Host.Advance(4.0, 0.02);

        Assert.True(Vector3.Distance(new Vector3(1f, 0f, anchorZ) + CameraRigGraph.MovingOffset, camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}");
    }
}
