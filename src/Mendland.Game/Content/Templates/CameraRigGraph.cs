using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The camera rig's three views, as the states of its animator:
/// <list type="bullet">
/// <item>"MovingCamera" looks down at the level from behind and above its anchor. The follow point
/// sets how far along the level (z) the anchor lies, kept within <see cref="FrameBehind"/> units
/// behind the character and never ahead of it, and the anchor follows the character across (x); so a
/// portrait screen keeps the character in view on a wide or long level whatever the follow point's
/// band. The anchor moves after that goal with a short lag and sits a little below the picture's
/// middle, so that more of the level lies ahead of the character than behind it.</item>
/// <item>"RepairingCamera" frames the object being repaired together with the character at its stand
/// point, from behind the character and well to its side, as near as the window's shape allows
/// while the object with its counter and bar and the character beside it stay in the picture.</item>
/// <item>"RepairDoneCamera" is reached only from the repairing view, by the rig itself: once the
/// repaired object starts its finish effect, the rig pulls back and up to show it pop and leave its
/// money bag. A new state from the camera's control leads out of it again.</item>
/// </list>
/// Every change of view blends over <see cref="BlendTime"/> from the pose the camera had into the new
/// view, which keeps following its targets while it blends.
/// </summary>
public sealed class CameraRigGraph : IAnimationGraph
{
    /// <summary>Seconds a change of view takes.</summary>
    public const float BlendTime = 0.5f;

    /// <summary>How far the moving view's anchor may trail the character along z.</summary>
    public const float FrameBehind = 8f;

    /// <summary>Where the moving view stands relative to its anchor: 22 units away, looking down at 48°.</summary>
    public static readonly Vector3 MovingOffset = new(0f, 16.35f, -14.72f);

    /// <summary>Where the moving view looks relative to its anchor.</summary>
    public static readonly Vector3 MovingAim = new(0f, 0f, 3f);

    // The repairing view looks down at this angle, swung this far around from straight behind the
    // character, so that the character stands beside the object rather than in front of it. It
    // stands as far off as the picture needs to hold the object with its bar and counter (reaching
    // this much above the object's trigger) and the character beside it (this wide), and never nearer.
    private const float RepairingPitch = 30f;
    private const float RepairingSwing = 60f;
    private const float RepairingLabels = 1.5f;
    private const float RepairingWidth = 4.6f;
    private const float RepairingNearest = 6f;

    // How far above the middle of the framed object the repairing and repair-done views look.
    private static readonly Vector3 AimRaise = new(0f, 0.8f, 0f);

    // The vertical field of view assumed for a camera object without a camera.
    private const float DefaultFieldOfView = 50f;

    // The repair-done view stands farther off and higher, to show the pop and the money bag.
    private const float DonePitch = 42f;
    private const float DoneSwing = 20f;
    private const float DoneFarther = 3.5f;

    private static readonly Vector3 CharacterAim = new(0f, 1f, 0f);

    // Seconds in which the moving view closes about two thirds of the gap to its goal.
    private const float TrackTime = 0.3f;

    private readonly Transform _followPoint;
    private readonly Transform _character;
    private readonly Player? _player;
    private RepairableObject? _repairing;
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
        _player = character.SceneObject.GetComponent<Player>();
    }

    public bool HasState(string stateName) =>
        stateName is nameof(CameraStates.MovingCamera) or nameof(CameraStates.RepairingCamera) or nameof(CameraStates.RepairDoneCamera);

    /// <summary>
    /// Where the moving view's anchor settles for a follow point and a character at these places:
    /// across at the character, along the level at the follow point but within
    /// <see cref="FrameBehind"/> units behind the character and never ahead of it.
    /// </summary>
    public static Vector3 MovingAnchor(Vector3 followPoint, Vector3 character) =>
        new(character.X, followPoint.Y, Math.Clamp(followPoint.Z, character.Z - FrameBehind, character.Z));

    /// <summary>Where the moving view stands and looks for its anchor at <paramref name="anchor"/>.</summary>
    public static (Vector3 Position, Vector3 Aim) MovingView(Vector3 anchor) => (anchor + MovingOffset, anchor + MovingAim);

    public void Evaluate(AnimationController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var camera = controller.Transform;
        if (_followPoint.SceneObject.IsDestroyed || _character.SceneObject.IsDestroyed)
        {
            return;
        }

        var goal = MovingAnchor(_followPoint.Position, _character.Position);
        var flat = new Vector2(goal.X, goal.Z);
        _track = float.IsNaN(_track.X) ? flat : _track + ((flat - _track) * (1f - MathF.Exp(-controller.Host.FrameTime / TrackTime)));

        string state = controller.CurrentState ?? nameof(CameraStates.MovingCamera);
        if (state == nameof(CameraStates.RepairingCamera) && controller.PlayCount != _seenPlays)
        {
            _repairing = _player?._currentRepairableObject;
        }

        if (state == nameof(CameraStates.RepairingCamera) && Finishing(_repairing))
        {
            controller.Play(nameof(CameraStates.RepairDoneCamera));
            state = nameof(CameraStates.RepairDoneCamera);
        }

        var (position, aim) = View(state, controller);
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

    // The repaired object has begun its finish: the pop, the effect and the money bag follow.
    private static bool Finishing(RepairableObject? repairable) =>
        repairable is not null && !repairable.SceneObject.IsDestroyed && repairable._isRepaired
        && repairable._finishParticle is { } effect && !effect.SceneObject.IsDestroyed && effect.IsPlaying;

    private (Vector3 Position, Vector3 Aim) View(string state, AnimationController controller)
    {
        var character = _character.Position;
        var target = _repairing is { } r && !r.SceneObject.IsDestroyed ? r : null;
        if (state == nameof(CameraStates.MovingCamera) || !HasState(state))
        {
            return MovingView(Anchor());
        }

        // What the view looks at, and the object (with its labels) it must hold above that point.
        var place = target?.Transform.Position ?? character;
        // The aim sits a little above the middle of what is framed, so that the picture holds it
        // below the screen's top panels.
        var aim = target is null ? character + CharacterAim
            : state == nameof(CameraStates.RepairingCamera) ? Vector3.Lerp(character + CharacterAim, target.RepaitDetailPoint.Position, 0.75f)
            : place + CharacterAim;
        aim += AimRaise;
        float above = place.Y + (target is null ? 2f : HeightOf(target)) + RepairingLabels - aim.Y;
        var back = target is null ? -Vector3.UnitZ : character - place;
        float distance = FramingDistance(controller, above);
        return state == nameof(CameraStates.RepairingCamera)
            ? Around(aim, back, distance, RepairingPitch, RepairingSwing)
            : Around(aim, back, distance + DoneFarther, DonePitch, DoneSwing);
    }

    private Vector3 Anchor() => new(_track.X, _followPoint.Position.Y, _track.Y);

    // How far off the repairing view stands to hold what reaches <paramref name="above"/> over the
    // point it looks at and the character beside it, in the picture's shape (the window's, as the
    // pointer knows it): a narrow portrait picture needs the distance for the width, a wide one
    // for the height.
    private static float FramingDistance(AnimationController controller, float above)
    {
        float fieldOfView = controller.SceneObject.GetComponent<Camera>()?.FieldOfView ?? DefaultFieldOfView;
        float halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var pointer = controller.Host.Pointer;
        float aspect = pointer.ScreenWidth > 0 && pointer.ScreenHeight > 0 ? (float)pointer.ScreenWidth / pointer.ScreenHeight : 9f / 16f;
        float forHeight = above * 1.2f / halfHeight;
        float forWidth = RepairingWidth / (2f * halfHeight * aspect);
        return MathF.Max(RepairingNearest, MathF.Max(forHeight, forWidth));
    }

    // The height of a repairable object as it stands whole: its first collider (the trigger around
    // it) reaches over it. Its scale is left out, so that the view holds still while the object pops.
    private static float HeightOf(RepairableObject repairable) =>
        repairable.GetComponent<BoxCollider>() is { } box ? box.Size.Y : 2f;

    // A view of the point <paramref name="aim"/> from <paramref name="distance"/> away, looking down
    // at <paramref name="pitch"/> degrees, standing on the side of <paramref name="back"/> (a ground
    // direction from the aim) swung <paramref name="swing"/> degrees around it.
    private static (Vector3 Position, Vector3 Aim) Around(Vector3 aim, Vector3 back, float distance, float pitch, float swing)
    {
        var flat = back with { Y = 0f };
        flat = flat.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(flat);
        flat = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Axis.Up, swing * MathF.PI / 180f));
        float p = pitch * MathF.PI / 180f;
        var position = aim + (flat * (distance * MathF.Cos(p))) + new Vector3(0f, distance * MathF.Sin(p), 0f);
        return (position, aim);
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
