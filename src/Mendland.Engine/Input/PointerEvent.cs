using System.Numerics;

namespace Mendland.Engine.Input;

/// <summary>
/// One pointer event as the front end (or a test) reports it: what happened and where, in the
/// window's framebuffer pixels measured from the bottom-left corner with y up.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
