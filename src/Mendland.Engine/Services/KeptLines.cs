using System.Collections;

namespace Mendland.Engine.Services;

/// <summary>
/// The most recent lines of a log, kept in memory so that tests and tools can read what was
/// written. A long run would otherwise grow the list without bound: once it holds more than its
/// capacity the oldest half is dropped in one go (the files keep everything).
/// </summary>
internal sealed class KeptLines : IReadOnlyList<string>
{
    /// <summary>Lines kept by a log that writes nowhere else (a test's log): several thousand.</summary>
    public const int Capacity = 8192;

    /// <summary>
    /// Lines kept by a log that also writes to a file or a console, which hold everything: a few,
    /// so that the game's heap over a long run does not carry thousands of old lines.
    /// </summary>
    public const int RecentCapacity = 64;

    private readonly List<string> _lines = [];
    private readonly int _capacity;

    public KeptLines(int capacity = Capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        _capacity = capacity;
    }

    public int Count => _lines.Count;

    public string this[int index] => _lines[index];

    public void Add(string line)
    {
        if (_lines.Count >= _capacity)
        {
            _lines.RemoveRange(0, _capacity / 2);
        }

        _lines.Add(line);
    }

    public IEnumerator<string> GetEnumerator() => _lines.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
