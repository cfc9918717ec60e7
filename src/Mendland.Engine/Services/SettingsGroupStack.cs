namespace Mendland.Engine.Services;

/// <summary>How a group ended, as the store that owns it must act on it.</summary>
internal enum GroupEnd
{
    /// <summary>An inner group was committed: its writes belong to the group around it.</summary>
    Nested,

    /// <summary>The outermost group was committed: the store writes its values now.</summary>
    Outermost,

    /// <summary>A group was undone: the store goes back to the snapshot taken when it began.</summary>
    RolledBack,
}

/// <summary>
/// The open groups of one settings store, innermost last, each with the store's state when it
/// began, so that every store nests, commits and undoes groups by the same rules.
/// </summary>
internal sealed class SettingsGroupStack<TSnapshot>
{
    private readonly List<(SettingsGroup Group, TSnapshot Snapshot)> _open = [];

    public bool IsOpen => _open.Count > 0;

    public SettingsGroup Push(TSnapshot snapshot, Action<SettingsGroup, bool> end)
    {
        var group = new SettingsGroup(end);
        _open.Add((group, snapshot));
        return group;
    }

    /// <summary>Ends <paramref name="group"/>; on a roll-back <paramref name="snapshot"/> is the state to go back to.</summary>
    public GroupEnd End(SettingsGroup group, bool commit, out TSnapshot snapshot)
    {
        int index = _open.FindIndex(entry => ReferenceEquals(entry.Group, group));
        if (index < 0)
        {
            throw new InvalidOperationException("This group of settings writes belongs to no open group of this store.");
        }

        snapshot = _open[index].Snapshot;
        if (commit)
        {
            if (index != _open.Count - 1)
            {
                throw new InvalidOperationException("A group of settings writes cannot be committed while a group inside it is still open.");
            }

            group.IsEnded = true;
            _open.RemoveAt(index);
            return _open.Count == 0 ? GroupEnd.Outermost : GroupEnd.Nested;
        }

        for (int i = index; i < _open.Count; i++)
        {
            _open[i].Group.IsEnded = true;
        }

        _open.RemoveRange(index, _open.Count - index);
        return GroupEnd.RolledBack;
    }
}
