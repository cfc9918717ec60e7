namespace Mendland.Desktop.Hosting;

/// <summary>
/// How often the window draws while it is away from the player (it lost the focus or was
/// minimised): the game is paused then, so a few pictures a second keep the window painted at a
/// small cost. The first turn away draws (the picture then shows the paused state), and so does
/// every turn in which the window was resized; in between, the loop only waits and polls the
/// window's events. The window library reports no expose event, so a window uncovered while away
/// is painted again within <see cref="IntervalSeconds"/>.
/// </summary>
internal sealed class PausedRedraw
{
    /// <summary>At most this long between two pictures while away (four a second).</summary>
    public const double IntervalSeconds = 0.25;

    /// <summary>How long a turn away that does not draw waits before it polls the events again.</summary>
    public const double PollSeconds = 1.0 / 30.0;

    private double _lastDraw = double.NegativeInfinity;
    private bool _wasAway;

    /// <summary>Whether this turn of the loop draws; <paramref name="now"/> is in seconds of any steady clock.</summary>
    public bool ShouldDraw(bool away, bool resized, double now)
    {
        bool draw = !away || !_wasAway || resized || now - _lastDraw >= IntervalSeconds;
        _wasAway = away;
        if (draw)
        {
            _lastDraw = now;
        }

        return draw;
    }
}
