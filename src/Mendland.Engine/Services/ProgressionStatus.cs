namespace Mendland.Engine.Services;

/// <summary>The status of a game-analytics progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
