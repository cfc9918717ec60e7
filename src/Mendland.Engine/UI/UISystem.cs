using System.Numerics;
using Mendland.Engine.Input;

namespace Mendland.Engine.UI;

/// <summary>
/// The host's UI layer: it knows the canvases, lays them out when the window changes size, gives
/// the front end the drawables in drawing order, and dispatches the pointer events in the frame's
/// input step.
/// <para>
/// Dispatch: a press goes to the topmost drawable under the pointer that takes pointer input (the
/// last one in drawing order, over all live canvases), and from it up the parents to the first
/// object with an enabled <see cref="PointerTrigger"/> or <see cref="Button"/>: that element takes
/// the press. A press on a drawable with no such element above it is taken by nobody, and nothing
/// below it hears of it. The release goes to the element that took the press, wherever the pointer
/// is then (also when that element was hidden in between, so that whoever saw a press sees its
/// end); it is a click of that element's button when the release lands on the same element and the
/// button is live and interactable.
/// </para>
/// </summary>
public sealed class UISystem : IInputSystem
{
    private readonly PointerInput _pointer;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _liveCanvases = [];
    private readonly List<UIDrawable> _scratch = [];
    private SceneObject? _pressTarget;
    private bool _orderDirty;

    internal UISystem(PointerInput pointer)
    {
        _pointer = pointer;
        _pointer.ScreenSizeChanged += LayOutAll;
    }

    /// <summary>The object whose element took the press being held, or null.</summary>
    public SceneObject? PressTarget => _pressTarget is { IsDestroyed: false } ? _pressTarget : null;

    /// <summary>The live canvases in drawing order (lowest <see cref="Canvas.SortOrder"/> first, then creation order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Order();
            _liveCanvases.Clear();
            foreach (var c in _canvases)
            {
                if (c.IsActiveAndEnabled)
                {
                    _liveCanvases.Add(c);
                }
            }

            return _liveCanvases;
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every drawable that is drawn, back to front: those of live
    /// canvases, on active objects, enabled, with a rectangle.
    /// </summary>
    public void CollectDrawables(List<UIDrawable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var canvas in Canvases)
        {
            Collect(canvas.Transform, into);
        }
    }

    /// <summary>The topmost drawable at a window point (pixels, bottom-left origin) that takes pointer input, or null.</summary>
    public UIDrawable? HitTest(Vector2 pixel)
    {
        _scratch.Clear();
        CollectDrawables(_scratch);
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var d = _scratch[i];
            if (d.RaycastTarget && d.Rect!.ContainsScreenPoint(pixel))
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>The object that a press at a window point would go to, or null.</summary>
    public SceneObject? FindPressTarget(Vector2 pixel)
    {
        var hit = HitTest(pixel);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (HasLive<PointerTrigger>(o) || HasLive<Button>(o))
            {
                return o;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    void IInputSystem.DispatchEvents()
    {
        while (_pointer.TryTake(out var e))
        {
            _pointer.Apply(e);
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    PressAt(e.Position);
                    break;
                case PointerEventKind.Up:
                    ReleaseAt(e.Position);
                    break;
                default:
                    break;
            }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void CanvasOrderChanged() => _orderDirty = true;

    /// <summary>Calls each handler of <paramref name="handlers"/> on its own, so that a failing one leaves the others called.</summary>
    internal static void Invoke(Component source, Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d).Invoke();
            }
            catch (Exception e)
            {
                source.Host.ReportFailure(what, source, e);
            }
        }
    }

    private void PressAt(Vector2 pixel)
    {
        var target = FindPressTarget(pixel);
        _pressTarget = target;
        if (target is null)
        {
            return;
        }

        foreach (var trigger in target.GetComponents<PointerTrigger>())
        {
            if (trigger.IsActiveAndEnabled)
            {
                trigger.RaiseDown();
            }
        }
    }

    private void ReleaseAt(Vector2 pixel)
    {
        var target = _pressTarget;
        _pressTarget = null;
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        foreach (var trigger in target.GetComponents<PointerTrigger>())
        {
            if (trigger.Enabled)
            {
                trigger.RaiseUp();
            }
        }

        if (target.IsDestroyed || FindPressTarget(pixel) != target)
        {
            return;
        }

        foreach (var button in target.GetComponents<Button>())
        {
            if (button.IsActiveAndEnabled)
            {
                button.PerformClick();
            }
        }
    }

    private void LayOutAll()
    {
        foreach (var canvas in _canvases.ToArray())
        {
            if (canvas.SceneObject.IsDestroyed)
            {
                continue;
            }

            canvas.PlaceDriven();
            canvas.LayOutChildren();
        }
    }

    private void Order()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial));
    }

    private static void Collect(Transform t, List<UIDrawable> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in o.ComponentList)
        {
            if (c is UIDrawable d && !c.IsRemoved && c.Enabled && d.Rect is not null)
            {
                into.Add(d);
            }
        }

        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Canvas>() is null)
            {
                Collect(child, into);
            }
        }
    }

    private static bool HasLive<T>(SceneObject o)
        where T : Component
    {
        foreach (var c in o.ComponentList)
        {
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
