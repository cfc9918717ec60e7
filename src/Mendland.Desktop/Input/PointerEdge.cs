using System.Numerics;

namespace Mendland.Desktop.Input;

/// <summary>The left mouse button went down (or up) at a position in window coordinates (origin top-left, y down).</summary>
internal readonly record struct PointerEdge(bool Down, Vector2 Position);
