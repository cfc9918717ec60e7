using System.Numerics;

namespace Mendland.Engine.Input;

/// <summary>
/// One key or stick event as the front end (or a test) reports it. <see cref="Stick"/> is the
/// left stick's position after a stick event (x right, y up, length at most 1) and zero otherwise.
/// </summary>
public readonly record struct KeyEvent(KeyEventKind Kind, Key Key, Vector2 Stick);
