using System.Numerics;
using Mendland.Engine.Input;
using Raylib_cs;

namespace Mendland.Desktop.Input;

/// <summary>
/// Turns the keyboard and the gamepad into the engine's key events: a press when a key the game
/// uses goes down, a release when it comes up, nothing for keys it does not use or for a state that
/// holds. The left stick is reported when it moves by a hundredth or more; near its centre it is at
/// rest (a worn stick does not drift, and a recording does not fill with its noise).
/// </summary>
internal sealed class KeyMapper
{
    /// <summary>Below this length the stick counts as centred.</summary>
    internal const float StickRest = 0.1f;

    /// <summary>The window library's keys the game uses, each with its engine key.</summary>
    internal static readonly (KeyboardKey Code, Key Key)[] Keys =
    [
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.V, Key.V),
    ];

    private readonly IKeySink _sink;
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private Vector2 _stick;

    public KeyMapper(IKeySink sink)
    {
        _sink = sink;
    }

    /// <summary>The engine key of a window library key code, or <see cref="Key.None"/> for a key the game does not use.</summary>
    public static Key Map(int code)
    {
        foreach (var (c, key) in Keys)
        {
            if ((int)c == code)
            {
                return key;
            }
        }

        return Key.None;
    }

    /// <summary>Reports <paramref name="key"/> going down or up, if that changes it.</summary>
    public void Set(Key key, bool down)
    {
        if (key == Key.None || _down[(int)key] == down)
        {
            return;
        }

        _down[(int)key] = down;
        if (down)
        {
            _sink.Press(key);
        }
        else
        {
            _sink.Release(key);
        }
    }

    /// <summary>Reports the left stick at <paramref name="position"/> (x right, y up) if it moved.</summary>
    public void Stick(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || position.Length() < StickRest)
        {
            position = Vector2.Zero;
        }

        position = new Vector2(MathF.Round(position.X, 2), MathF.Round(position.Y, 2));
        if (position == _stick)
        {
            return;
        }

        _stick = position;
        _sink.MoveStick(position);
    }

    /// <summary>Releases every key reported down and centres the stick (the window lost the focus and will not hear them come up).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _down.Length; i++)
        {
            Set((Key)i, false);
        }

        Stick(Vector2.Zero);
    }
}
