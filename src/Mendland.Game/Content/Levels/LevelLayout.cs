using System.Numerics;

namespace Mendland.Game.Content.Levels;

/// <summary>
/// One level layout as read from its data file: the ground, where the character starts, the
/// breakable props and the repairable objects (grouped into three stages). The ground colour is
/// red, green and blue in 0..1. Positions are on the
/// ground plane: x to the right, z forward, in world units.
/// </summary>
public sealed record LevelLayout(
    string Name,
    string SourceName,
    Vector2 GroundSize,
    Vector3 GroundColor,
    Vector2 PlayerStart,
    IReadOnlyList<BreakablePlacement> Breakables,
    IReadOnlyList<RepairablePlacement> Repairables,
    IReadOnlyList<DecorationPlacement> Decorations);

/// <summary>A breakable prop: its kind, place, health, pieces per strike and regrowth time.</summary>
public sealed record BreakablePlacement(string Kind, Vector2 Position, int Health, int PiecesPerHit, float RespawnTime);

/// <summary>
/// A repairable object: its kind, place, heading, the pieces that mend it at level 1, the stage it
/// belongs to (1 to 3) and the first level on which it appears.
/// </summary>
public sealed record RepairablePlacement(string Kind, Vector2 Position, float Yaw, int CountToRepair, int Stage, int FromLevel);

/// <summary>A piece of scenery without behaviour (a tree, a fence, a bush).</summary>
public sealed record DecorationPlacement(string Kind, Vector2 Position, float Yaw, float Scale);
