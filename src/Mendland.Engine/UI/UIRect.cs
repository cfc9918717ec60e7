using System.Numerics;

namespace Mendland.Engine.UI;

/// <summary>
/// The rectangle of a UI element, in the units of its parent rectangle (canvas units under a
/// canvas). The element's transform holds its pivot's place: <see cref="Transform.LocalPosition"/>
/// is the pivot's position relative to the parent rectangle's pivot, in the parent's units, and it
/// is what tweens move.
/// <para>
/// Anchors are fractions of the parent rectangle (0,0 its bottom-left corner, 1,1 its top-right).
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point, the point
/// between the anchors that the pivot divides in the same ratio. <see cref="SizeDelta"/> is what the
/// rectangle adds to the span of its anchors: with both anchors at one point it is the size itself;
/// with anchors stretched across the parent it is the (usually negative) margin. The size delta is
/// kept as it was set whatever the parent does, so when the window (or a parent) changes size, a
/// fixed-anchor element keeps its size and a stretched one keeps its margins; the anchored position
/// is kept too, so the element keeps its place relative to its anchors (the layout moves its local
/// position by as much as the anchor reference point moved).
/// </para>
/// <para>
/// Setting anchors or the pivot keeps the anchored position and the size delta (the rectangle
/// moves with them). Rotation and scale of the transform act about the pivot and do not change the
/// rectangle that children are laid out in.
/// </para>
/// </summary>
public class UIRect : Component
{
    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = s_half;
    private Vector2 _anchorMax = s_half;
    private Vector2 _pivot = s_half;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point that the local position is currently measured against, and the
    // parent it was computed under; a later layout moves the local position by how far it moved.
    private Vector2 _reference;
    private Transform? _referenceParent;
    private bool _referenceValid;

    /// <summary>The lower-left anchor, as fractions of the parent rectangle; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetPlacement(ref _anchorMin, value, nameof(AnchorMin));
    }

    /// <summary>The upper-right anchor, as fractions of the parent rectangle; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetPlacement(ref _anchorMax, value, nameof(AnchorMax));
    }

    /// <summary>The point of the rectangle that its position names, as fractions of its size; (0.5, 0.5) by default.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetPlacement(ref _pivot, value, nameof(Pivot));
    }

    /// <summary>The size added to the span of the anchors, in the parent's units; (100, 100) by default.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            ThrowIfDriven(nameof(SizeDelta));
            RequireFinite(value, nameof(SizeDelta));
            if (value == _sizeDelta)
            {
                return;
            }

            _sizeDelta = value;
            LayOutChildren();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var reference = Reference();
            var p = Transform.LocalPosition;
            return new Vector2(p.X - reference.X, p.Y - reference.Y);
        }

        set
        {
            ThrowIfDriven(nameof(AnchoredPosition));
            RequireFinite(value, nameof(AnchoredPosition));
            PlaceAt(value);
        }
    }

    /// <summary>Width and height of the rectangle in its own local units.</summary>
    public virtual Vector2 Size => ((_anchorMax - _anchorMin) * ParentSize) + _sizeDelta;

    /// <summary>The rectangle in its own local units: its lower-left corner relative to the pivot.</summary>
    public Vector2 LocalMin => -Pivot * Size;

    /// <summary>The rectangle of the parent element, or null when the parent is no UI element.</summary>
    public UIRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UIRect>();

    /// <summary>Size of the parent rectangle (zero when there is none).</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>True when a local point (relative to the pivot, in local units) lies inside the rectangle, edges included.</summary>
    public bool ContainsLocal(Vector2 local)
    {
        var size = Size;
        var min = -Pivot * size;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>
    /// True when a window point (framebuffer pixels, bottom-left origin) lies inside the rectangle as
    /// it is placed on screen, through every parent's position, rotation and scale.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 pixel)
    {
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inverse))
        {
            // A rectangle scaled to nothing covers no point.
            return false;
        }

        var local = Vector3.Transform(new Vector3(pixel, 0f), inverse);
        return ContainsLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>
    /// Writes the rectangle's four corners as placed on screen (framebuffer pixels, bottom-left
    /// origin): lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetScreenCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are written.", nameof(corners));
        }

        var size = Size;
        var min = -Pivot * size;
        var max = min + size;
        var world = Transform.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0f), world);
        corners[1] = Vector3.Transform(new Vector3(min.X, max.Y, 0f), world);
        corners[2] = Vector3.Transform(new Vector3(max.X, max.Y, 0f), world);
        corners[3] = Vector3.Transform(new Vector3(max.X, min.Y, 0f), world);
    }

    internal override void Attached() => Reference();

    /// <summary>True for rectangles whose place and size follow the window (canvas, pixel area).</summary>
    internal virtual bool LayoutDriven => false;

    /// <summary>Puts a window-driven rectangle where the window says; ordinary rectangles keep their own.</summary>
    internal virtual void PlaceDriven()
    {
    }

    /// <summary>
    /// Lays out the child elements again after this rectangle's size or pivot changed: each keeps
    /// its anchored position, so its local position moves with its anchor reference point.
    /// </summary>
    internal void LayOutChildren()
    {
        var t = Transform;
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<UIRect>();
            if (child is null || child is Canvas)
            {
                continue;
            }

            child.FollowParent();
            child.LayOutChildren();
        }
    }

    private void FollowParent()
    {
        if (LayoutDriven)
        {
            PlaceDriven();
            return;
        }

        if (!_referenceValid || _referenceParent != Transform.Parent)
        {
            Reference();
            return;
        }

        var now = ComputeReference();
        var shift = now - _reference;
        _reference = now;
        if (shift != Vector2.Zero)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }
    }

    private void SetPlacement(ref Vector2 field, Vector2 value, string name)
    {
        ThrowIfDriven(name);
        RequireFinite(value, name);
        if (value == field)
        {
            return;
        }

        var anchored = AnchoredPosition;
        field = value;
        PlaceAt(anchored);
        LayOutChildren();
    }

    private void PlaceAt(Vector2 anchored)
    {
        var reference = ComputeReference();
        _reference = reference;
        _referenceParent = Transform.Parent;
        _referenceValid = true;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(anchored.X + reference.X, anchored.Y + reference.Y, z);
    }

    /// <summary>
    /// The reference point the local position is measured against. The first time it is asked for
    /// (or after the element moved to another parent) the local position as it stands is taken to
    /// be measured against the current anchors.
    /// </summary>
    private Vector2 Reference()
    {
        if (!_referenceValid || _referenceParent != Transform.Parent)
        {
            _reference = ComputeReference();
            _referenceParent = Transform.Parent;
            _referenceValid = true;
        }

        return _reference;
    }

    private Vector2 ComputeReference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentSize = parent.Size;
        var parentMin = -parent.Pivot * parentSize;
        return parentMin + (parentSize * (_anchorMin + ((_anchorMax - _anchorMin) * _pivot)));
    }

    private void ThrowIfDriven(string what)
    {
        if (LayoutDriven)
        {
            throw new InvalidOperationException($"{what} of '{SceneObject.Name}' cannot be set: its rectangle follows the window.");
        }
    }

    private static void RequireFinite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            throw new ArgumentOutOfRangeException(what, $"{what} must be finite, not {v}.");
        }
    }
}
