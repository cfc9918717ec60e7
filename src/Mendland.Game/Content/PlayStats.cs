namespace Mendland.Game.Content;

/// <summary>
/// What happened in one run of the game, across levels, as the level flow observed it. The front
/// end prints these figures at exit with <c>--stats</c>.
/// </summary>
public sealed class PlayStats
{
    public int LevelsFinished { get; internal set; }

    public int Strikes { get; internal set; }

    public int Pickups { get; internal set; }

    public int Handovers { get; internal set; }

    public int Repairs { get; internal set; }

    public int MoneyBags { get; internal set; }

    /// <summary>
    /// The bot's report when it made no progress for <see cref="Autoplay.AutoplayBot.StallTime"/>
    /// seconds of game time (null while it has not stalled); the run ends with a failure then.
    /// </summary>
    public string? Stall { get; internal set; }

    /// <summary>The sum of the counters that show play moving on: strikes, pick-ups, hand-overs, repairs, money bags and finished levels.</summary>
    internal int Progress => Strikes + Pickups + Handovers + Repairs + MoneyBags + LevelsFinished;

    /// <summary>Seconds of game time from the start of each level to the moment its finish was asked for, in order.</summary>
    public List<double> LevelSeconds { get; } = [];
}
