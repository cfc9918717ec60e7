namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Tests that run the game's own scenes inside the test process. The game publishes its scene's
/// parts in static fields (the character, the game manager, the screen), so two such games on
/// parallel threads would read each other's: these tests run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameInProcess
{
    public const string Name = "Game in process";
}
