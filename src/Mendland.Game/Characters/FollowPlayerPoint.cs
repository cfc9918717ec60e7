using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Characters;

/// <summary>
/// Moves the camera rig's follow point along the level's depth axis (world z) after the character,
/// inside a band: below <see cref="DOWN_CAMERA_DELTA"/> it eases back to its starting place, between
/// that and <see cref="TOP_CAMERA_DELTA"/> it keeps a fixed offset to the character, and from there on
/// it stays where it got to. The point closes a fifth of its gap every physics step; its x and y never
/// change.
/// </summary>
public sealed class FollowPlayerPoint : Component
{
    /// <summary>The character's world z below which the point rests at its starting place.</summary>
    public const float DOWN_CAMERA_DELTA = 7.0f;

    /// <summary>The character's world z from which on the point is no longer moved.</summary>
    public const float TOP_CAMERA_DELTA = 20.0f;

    // The part of the remaining gap the point closes in one physics step.
    private const float Smoothing = 0.2f;

    /// <summary>The character (set in the scene).</summary>
    internal Transform _player = null!;

    /// <summary>The distance along z between the character and the point while the point follows; set before the first frame.</summary>
    public float FOLLOW_POINT_DELTA { get; private set; }

    protected override void OnStart() => FOLLOW_POINT_DELTA = DOWN_CAMERA_DELTA - Transform.Position.Z;

    protected override void OnPhysicsStep()
    {
        float pz = _player.Position.Z;
        float goal;
        if (pz < DOWN_CAMERA_DELTA)
        {
            goal = DOWN_CAMERA_DELTA - FOLLOW_POINT_DELTA;
        }
        else if (pz < TOP_CAMERA_DELTA)
        {
            goal = pz - FOLLOW_POINT_DELTA;
        }
        else
        {
            return;
        }

        var c = Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, c.Z + ((goal - c.Z) * Smoothing));
    }
}
