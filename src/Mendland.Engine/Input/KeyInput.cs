using System.Numerics;

namespace Mendland.Engine.Input;

/// <summary>
/// The keyboard and the gamepad. The front end, or a test, feeds events with <c>Press</c>,
/// <c>Release</c> and <c>MoveStick</c> between frames; they are queued and dispatched in the frame's
/// input step, after the pointer events, in the order they were fed (also in a paused frame). Each
/// event updates <see cref="IsDown"/> and <see cref="Stick"/> just before the components that take
/// keys hear of it, so a handler reads the state its own event made, and physics steps read the
/// state of the last dispatch.
/// <para>
/// A press of a key already down and a release of a key that is up are still dispatched (a front
/// end that repeats keys, or missed a release, is not second-guessed); the state simply stays.
/// </para>
/// </summary>
public sealed class KeyInput
{
    private readonly Queue<KeyEvent> _pending = new();
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];

    internal KeyInput()
    {
    }

    /// <summary>The left stick's position at the last dispatched stick event (x right, y up, length at most 1).</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Events fed and not yet dispatched.</summary>
    public int PendingEventCount => _pending.Count;

    /// <summary>True between a dispatched press of <paramref name="key"/> and the dispatched release that ends it.</summary>
    public bool IsDown(Key key) => key != Key.None && (uint)key < (uint)_down.Length && _down[(int)key];

    /// <summary>Reports that <paramref name="key"/> went down.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is <see cref="Key.None"/> or not a named key.</exception>
    public void Press(Key key) => Feed(KeyEventKind.Down, key);

    /// <summary>Reports that <paramref name="key"/> came up.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is <see cref="Key.None"/> or not a named key.</exception>
    public void Release(Key key) => Feed(KeyEventKind.Up, key);

    /// <summary>
    /// Reports the left stick at <paramref name="position"/> (x right, y up); a position longer than 1
    /// is shortened to 1, keeping its direction.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A coordinate is not finite.</exception>
    public void MoveStick(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(position), $"A stick position must be finite, not {position}.");
        }

        var length = position.Length();
        if (length > 1f)
        {
            position /= length;
        }

        _pending.Enqueue(new KeyEvent(KeyEventKind.Stick, Key.None, position));
    }

    /// <summary>Takes the oldest pending event, if any.</summary>
    internal bool TryTake(out KeyEvent e) => _pending.TryDequeue(out e);

    /// <summary>Makes <paramref name="e"/> the current state, just before its handlers run.</summary>
    internal void Apply(KeyEvent e)
    {
        switch (e.Kind)
        {
            case KeyEventKind.Down:
                _down[(int)e.Key] = true;
                break;
            case KeyEventKind.Up:
                _down[(int)e.Key] = false;
                break;
            default:
                Stick = e.Stick;
                break;
        }
    }

    private void Feed(KeyEventKind kind, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Only named keys can be reported.");
        }

        _pending.Enqueue(new KeyEvent(kind, key, Vector2.Zero));
    }
}
