namespace Mendland.Game.Content.Levels;

/// <summary>A level layout file that cannot be used, with the file and the field at fault.</summary>
public sealed class LevelLayoutException : Exception
{
    public LevelLayoutException(string sourceName, string field, string problem)
        : base($"Level layout '{sourceName}': {field} {problem}.")
    {
        SourceName = sourceName;
        Field = field;
    }

    public string SourceName { get; }

    public string Field { get; }
}
