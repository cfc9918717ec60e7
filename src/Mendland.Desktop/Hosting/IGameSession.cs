using Mendland.Desktop.Input;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The running game as the front end's loops see it: something that simulates one frame at a
/// time, hears of the application's pause, and may ask to stop.
/// </summary>
internal interface IGameSession : IDisposable
{
    /// <summary>Runs one whole frame of <paramref name="frameSeconds"/> seconds (the host clamps long frames).</summary>
    void Frame(double frameSeconds);

    /// <summary>Where the front end feeds the pointer and the window size between frames.</summary>
    IPointerSink Pointer { get; }

    /// <summary>Where the front end feeds the keys and the gamepad between frames.</summary>
    IKeySink Keys { get; }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void SetPaused(bool paused);

    /// <summary>True while the game is paused (by the player, or because the window went away).</summary>
    bool IsPaused { get; }

    /// <summary>True once the game wants the run to end (for instance the bot has finished its levels).</summary>
    bool QuitRequested { get; }

    /// <summary>Seconds of game time simulated so far.</summary>
    double GameSeconds { get; }

    /// <summary>The cost of the last scene load the game ran at the end of a frame, for the run figures.</summary>
    Engine.SceneLoadCost? LastSceneLoad => null;
}
