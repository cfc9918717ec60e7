namespace Mendland.Engine.Services;

/// <summary>
/// A group of stored-settings writes that reach the file as one atomic replace: a reader of the
/// file sees all of them or none. Opened with <see cref="ISettingsStore.BeginGroup"/>, ended with
/// <see cref="Commit"/>; disposing a group that was not committed (an exception inside it) undoes
/// its writes in memory and stores nothing.
/// </summary>
/// <remarks>
/// <para>Inside a group the store answers with the group's values, and the writes keep their
/// order and values. Groups nest: an inner group's commit hands its writes to the group around
/// it, and only the outermost commit writes the file; an inner group that is disposed without a
/// commit undoes its own writes only. Committing a group while a group inside it is still open is
/// an error; disposing it undoes the inner group too.</para>
/// <code>
/// using (var group = settings.BeginGroup())
/// {
///     settings.SetInt("Money", money);
///     settings.SetInt("Level", level);
///     group.Commit();
/// }
/// </code>
/// </remarks>
public sealed class SettingsGroup : IDisposable
{
    private readonly Action<SettingsGroup, bool> _end;

    internal SettingsGroup(Action<SettingsGroup, bool> end)
    {
        _end = end;
    }

    /// <summary>Whether the group was committed or undone.</summary>
    public bool IsEnded { get; internal set; }

    /// <summary>Keeps the group's writes; the outermost group stores them all in one write.</summary>
    /// <exception cref="InvalidOperationException">The group has ended, or a group inside it is still open.</exception>
    public void Commit()
    {
        if (IsEnded)
        {
            throw new InvalidOperationException("This group of settings writes has already ended.");
        }

        _end(this, true);
    }

    /// <summary>Undoes the group's writes when it was not committed; does nothing after a commit.</summary>
    public void Dispose()
    {
        if (!IsEnded)
        {
            _end(this, false);
        }
    }
}
