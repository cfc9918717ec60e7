using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The camera rig of the game scene: the follow point that trails the character, and the camera
/// object with <see cref="CameraControl"/> and an animator whose three states are the rig's views
/// (<see cref="CameraRigGraph"/>).
/// </summary>
public static class CameraRigTemplate
{
    /// <summary>The follow point's name in the scene.</summary>
    public const string FollowPointName = "FollowPlayerPoint";

    /// <summary>The camera object's name in the scene.</summary>
    public const string CameraName = "CameraRig";

    /// <summary>
    /// Builds the rig for <paramref name="character"/>: the follow point at <paramref name="followPointStart"/>
    /// and the camera in its moving view of it. Returns the camera object.
    /// </summary>
    public static SceneObject Build(Host host, Transform character, Vector3 followPointStart)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(character);

        var point = host.CreateObject(FollowPointName);
        point.Transform.Position = followPointStart;
        point.AddComponent<FollowPlayerPoint>()._player = character;

        var camera = host.CreateObject(CameraName);
        var (position, aim) = CameraRigGraph.MovingView(CameraRigGraph.MovingAnchor(followPointStart, character.Position));
        camera.Transform.Position = position;
        camera.Transform.LookAt(aim, Axis.Up);
        var animator = camera.AddComponent<AnimationController>();
        animator.Graph = new CameraRigGraph(point.Transform, character);
        camera.AddComponent<CameraControl>();
        return camera;
    }
}
