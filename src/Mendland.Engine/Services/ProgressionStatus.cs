namespace Mendland.Engine.Services;

/// <summary>The status of a game-analytics progression event.</summary>
public enum ProgressionStatus
{
    /// <summary>The player began the progression (written "Start"; the game sends it when a level starts).</summary>
    Start,

    /// <summary>The player finished the progression (written "Complete"; the game sends it when a level is finished).</summary>
    Complete,

    /// <summary>The player failed the progression (written "Fail").</summary>
    Fail,
}
