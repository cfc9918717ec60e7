using Mendland.Game.Content.Levels;

namespace Mendland.Game.Content;

/// <summary>How a run of the game is set up by the front end: whether a bot plays, and the run's figures.</summary>
public sealed class GameOptions
{
    /// <summary>A bot plays through the same pointer path a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the bot buys the cheapest upgrade it can pay on each start menu.</summary>
    public bool AutoplayUpgrades { get; init; }

    /// <summary>
    /// The layouts the run's levels are drawn from: the shipped ones unless a test gives its own. It
    /// belongs to the run, not to the process, so two games side by side can play different layouts.
    /// </summary>
    public LevelLibrary Library { get; init; } = LevelLibrary.Shipped;

    /// <summary>What the level flow has observed so far in this run.</summary>
    public PlayStats Stats { get; } = new();
}
