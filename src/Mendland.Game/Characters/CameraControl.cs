using Mendland.Engine;
using Mendland.Engine.Animation;

namespace Mendland.Game.Characters;

/// <summary>
/// Holds the camera rig's current view and, on every set, plays the rig animator's state of the same
/// name, without a transition. Its object stands at the camera's place: labels and health bars turn
/// toward its transform.
/// </summary>
public sealed class CameraControl : Component, IDigestContributor
{
    private AnimationController _cameraSwitchAnimator = null!;
    private CameraStates _state = CameraStates.MovingCamera;

    private static readonly HostSlot<CameraControl> s_instance = new();

    /// <summary>
    /// The scene's single instance in the host running on this thread, published at creation (the
    /// latest one built); null when no host runs on this thread or none has been built in it.
    /// </summary>
    public static CameraControl? Instance => s_instance.Current;

    /// <summary>
    /// The current view. Setting it logs "Change camera state to " and the state's name and plays that
    /// state on the rig's animator, also when the value is the current one.
    /// </summary>
    public CameraStates CameraState
    {
        get => _state;
        set
        {
            _state = value;
            string name = value.ToString();
            Host.Services.Debug.Log("Change camera state to " + name);
            _cameraSwitchAnimator.Play(name);
        }
    }

    protected override void OnCreate()
    {
        s_instance.Set(Host, this);
        _cameraSwitchAnimator = GetComponent<AnimationController>()!;
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add((int)_state);
    }
}
