using Mendland.Engine;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// Keeps a label or bar of level content turned towards the scene's camera object every frame, so
/// that a counter or a progress bar on an object with any heading reads face-on from every view.
/// Without a camera it leaves the label as it is.
/// </summary>
public sealed class Billboard : Component
{
    protected override void OnFrame()
    {
        var camera = CameraControl.Instance;
        if (camera is null || camera.SceneObject.IsDestroyed)
        {
            return;
        }

        Transform.LookAt(camera.Transform.Position, Axis.Up);
    }
}
