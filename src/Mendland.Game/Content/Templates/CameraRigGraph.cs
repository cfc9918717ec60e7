using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The camera rig's three views, as the states of its animator: the moving view frames the level from
/// behind and above the follow point, which sets how far along the level (z) it looks, kept within
/// <see cref="FrameBehind"/> units behind the character and never ahead of it, while it follows the
/// character across (x); so a portrait screen keeps the character in view on a wide or long level
/// whatever the follow point's band. It moves after its goal with a short lag. The repairing view comes closer and looks at the character from
/// the side; the repair-done view pulls back to show the repaired object and the character together.
/// A newly played state blends from the pose the camera had into its view.
/// </summary>
public sealed class CameraRigGraph : IAnimationGraph
{
    /// <summary>Seconds a change of view takes.</summary>
    public const float BlendTime = 0.8f;

    /// <summary>Where the moving view stands relative to its anchor (the follow point, across from the character).</summary>
    public static readonly Vector3 MovingOffset = new(0f, 13f, -9f);

    /// <summary>Where the moving view looks relative to its anchor.</summary>
    public static readonly Vector3 MovingAim = new(0f, 0f, 3f);

    private static readonly Vector3 RepairingOffset = new(4f, 6.5f, -5.5f);
    private static readonly Vector3 RepairDoneOffset = new(0f, 9f, -8f);
    private static readonly Vector3 CharacterAim = new(0f, 1f, 0f);

    /// <summary>How far the moving view's anchor may trail the character along z.</summary>
    public const float FrameBehind = 8f;

    // Seconds in which the moving view closes about two thirds of the gap to its goal.
    private const float TrackTime = 0.3f;

    private readonly Transform _followPoint;
    private readonly Transform _character;
    private int _seenPlays = -1;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Vector2 _track = new(float.NaN);

    public CameraRigGraph(Transform followPoint, Transform character)
    {
        ArgumentNullException.ThrowIfNull(followPoint);
        ArgumentNullException.ThrowIfNull(character);
        _followPoint = followPoint;
        _character = character;
    }

    public bool HasState(string stateName) =>
        stateName is nameof(CameraStates.MovingCamera) or nameof(CameraStates.RepairingCamera) or nameof(CameraStates.RepairDoneCamera);

    public void Evaluate(AnimationController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var camera = controller.Transform;
        if (_followPoint.SceneObject.IsDestroyed || _character.SceneObject.IsDestroyed)
        {
            return;
        }

        var c = _character.Position;
        var goal = new Vector2(c.X, Math.Clamp(_followPoint.Position.Z, c.Z - FrameBehind, c.Z));
        _track = float.IsNaN(_track.X) ? goal : _track + ((goal - _track) * (1f - MathF.Exp(-controller.Host.FrameTime / TrackTime)));
        var (position, aim) = View(controller.CurrentState ?? nameof(CameraStates.MovingCamera));
        var rotation = LookRotation(aim - position, camera.Rotation);

        if (controller.PlayCount != _seenPlays)
        {
            // The first pose snaps into place; every later change of view blends from where the camera is.
            bool first = _seenPlays < 0;
            _seenPlays = controller.PlayCount;
            _fromPosition = first ? position : camera.Position;
            _fromRotation = first ? rotation : camera.Rotation;
        }

        float f = Math.Clamp(controller.StateTime / BlendTime, 0f, 1f);
        f = f * f * (3f - (2f * f));
        camera.SetPositionAndRotation(Vector3.Lerp(_fromPosition, position, f), Quaternion.Slerp(_fromRotation, rotation, f));
    }

    private (Vector3 Position, Vector3 Aim) View(string state)
    {
        var point = new Vector3(_track.X, _followPoint.Position.Y, _track.Y);
        var character = _character.Position;
        return state switch
        {
            nameof(CameraStates.RepairingCamera) => (character + RepairingOffset, character + CharacterAim),
            nameof(CameraStates.RepairDoneCamera) => (character + RepairDoneOffset, character + CharacterAim),
            _ => (point + MovingOffset, point + MovingAim),
        };
    }

    private static Quaternion LookRotation(Vector3 direction, Quaternion fallback)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return fallback;
        }

        var forward = Vector3.Normalize(direction);
        var right = Vector3.Cross(Axis.Up, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            return fallback;
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1));
    }
}
