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

    /// <summary>The scene's single instance, published at creation.</summary>
    public static CameraControl? Instance { get; private set; }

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
        Instance = this;
        _cameraSwitchAnimator = GetComponent<AnimationController>()!;
    }

    /// <summary>Forgets the published instance (tests that build several scenes in one process).</summary>
    internal static void ResetInstance() => Instance = null;

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add((int)_state);
    }
}
