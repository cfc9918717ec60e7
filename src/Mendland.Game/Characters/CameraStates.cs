namespace Mendland.Game.Characters;

/// <summary>The views of the camera rig; each name is also the rig's animator state that shows it.</summary>
public enum CameraStates
{
    /// <summary>Following the character through the level; the initial view.</summary>
    MovingCamera = 0,

    /// <summary>Watching a hand-over to a repairable object.</summary>
    RepairingCamera = 1,

    /// <summary>A view reached only if the rig's own controller leads there.</summary>
    RepairDoneCamera = 2,
}
