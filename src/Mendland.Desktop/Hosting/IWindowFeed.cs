using Mendland.Desktop.Input;

namespace Mendland.Desktop.Hosting;

/// <summary>What moves the game on in each turn of the window's loop: live input and the clock, or a replay.</summary>
internal interface IWindowFeed
{
    /// <summary>
    /// Feeds this turn's input to the game and runs its frame; returns the seconds that passed, or
    /// null when there is nothing more to play. <paramref name="events"/> holds the mouse-button
    /// and key events the window library reported since the last turn, in their order.
    /// </summary>
    double? Advance(List<RawInputEvent> events);
}
