using System.Collections;

namespace Mendland.Engine.Services;

/// <summary>
/// The most recent lines of a log, kept in memory so that tests and tools can read what was
/// written. A long run would otherwise grow the list without bound: once it holds more than
/// <see cref="Capacity"/> lines the oldest half is dropped in one go (the files keep everything).
/// </summary>
internal sealed class KeptLines : IReadOnlyList<string>
{
    public const int Capacity = 8192;

    private readonly List<string> _lines = [];

    public int Count => _lines.Count;

    public string this[int index] => _lines[index];

    public void Add(string line)
    {
        if (_lines.Count >= Capacity)
        {
            _lines.RemoveRange(0, Capacity / 2);
        }

        _lines.Add(line);
    }

    public IEnumerator<string> GetEnumerator() => _lines.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
