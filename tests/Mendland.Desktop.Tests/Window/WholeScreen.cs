namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// Tests whose window takes the whole display (full screen): another test's window would lie under
/// it and miss its pointer, so these run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeScreen
{
    public const string Name = "Whole screen";
}
