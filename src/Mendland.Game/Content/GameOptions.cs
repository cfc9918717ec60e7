namespace Mendland.Game.Content;

/// <summary>How a run of the game is set up by the front end: whether a bot plays, and the run's figures.</summary>
public sealed class GameOptions
{
    /// <summary>A bot plays through the same pointer path a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the bot buys the cheapest upgrade it can pay on each start menu.</summary>
    public bool AutoplayUpgrades { get; init; }

    /// <summary>What the level flow has observed so far in this run.</summary>
    public PlayStats Stats { get; } = new();
}
