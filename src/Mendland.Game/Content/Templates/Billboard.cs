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

        Transform.LookAt(camera.Transform.Position, Axis.Up);
    }
}
