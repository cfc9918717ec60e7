namespace Mendland.Engine;

/// <summary>What one scene load cost: the frame it ran at the end of, its wall-clock milliseconds and the bytes it allocated.</summary>
public readonly record struct SceneLoadCost(long Frame, double Milliseconds, long AllocatedBytes);
