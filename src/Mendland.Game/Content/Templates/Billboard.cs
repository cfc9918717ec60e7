using Mendland.Engine;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// Keeps a label or bar of level content turned towards the scene's camera object from its start and every frame, so
/// that a counter or a progress bar on an object with any heading reads face-on from every view.
/// Without a camera it leaves the label as it is.
/// </summary>
public sealed class Billboard : Component
{
    // The world versions of the label and of the camera when the label was last turned: while
    // neither has moved, turning it again would give the same rotation.
    private int _facedVersion = -1;
    private int _cameraVersion = -1;
    private Transform? _facedCamera;

    // Turned at the start too, so the first picture of a level already shows the labels face-on.
    protected override void OnStart() => Face();

    protected override void OnFrame() => Face();

    private void Face()
    {
        var camera = CameraControl.Instance;
        if (camera is null || camera.SceneObject.IsDestroyed)
        {
            return;
        }

        var eye = camera.Transform;
        if (eye == _facedCamera && eye.WorldVersion == _cameraVersion && Transform.WorldVersion == _facedVersion)
        {
            return;
        }

        Transform.LookAt(eye.Position, Axis.Up);
        _facedCamera = eye;
        _cameraVersion = eye.WorldVersion;
        _facedVersion = Transform.WorldVersion;
    }
}
