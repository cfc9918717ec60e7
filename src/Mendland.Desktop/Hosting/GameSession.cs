using Mendland.Desktop.Launch;
using Mendland.Engine;
using Mendland.Engine.Services;

namespace Mendland.Desktop.Hosting;

/// <summary>
/// The game as the executable runs it: the engine host over the services of the data folder,
/// with the game's content installed and its first scene loaded.
/// </summary>
internal sealed class GameSession : IGameSession
{
    private readonly Func<bool> _quitRequested;

    private GameSession(Host host, int seed, Func<bool> quitRequested)
    {
        Host = host;
        Seed = seed;
        _quitRequested = quitRequested;
    }

    public Host Host { get; }

    /// <summary>The seed of this run's random numbers.</summary>
    public int Seed { get; }

    public bool QuitRequested => _quitRequested();

    public double GameSeconds => Host.GameTime;

    /// <summary>
    /// Opens the data folder, makes the host and lets <see cref="ContentInstaller"/> put the game
    /// in it.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created.</exception>
    public static GameSession Create(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        int seed = options.Seed ?? LaunchOptions.DefaultSeed;
        string folder = DataFolder.Resolve(options.DataDir);
        var services = HostServices.ForDataFolder(folder, seed);
        var host = new Host(services);
        try
        {
            var quit = ContentInstaller.Install(host, options);
            return new GameSession(host, seed, quit);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Frame(double frameSeconds) => Host.Frame(frameSeconds);

    public void SetPaused(bool paused) => Host.SetPaused(paused);

    public void Dispose() => Host.Dispose();
}
