using System.Numerics;

namespace Mendland.Engine.UI;

/// <summary>
/// The root of a UI tree, measured in canvas units. Its reference size is the phone's portrait
/// screen, <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/>. Its scale (pixels per canvas
/// unit, with W and H the window's framebuffer size) follows the window's shape:
/// <list type="bullet">
/// <item>portrait (W &lt;= H): min(W / 1080, H / 1920), so the whole reference area is visible and the
/// canvas extends along the longer side (between 9:16 and 1:1 it is 1920 units high);</item>
/// <item>landscape from 4:3 on: H / <see cref="LandscapeHeight"/>, so the canvas is 1440 units high and
/// as wide as the window makes it; a text is then as many pixels high in a 1280x720 window as in a
/// 540x960 one, and grows with the window's height;</item>
/// <item>between 1:1 and 4:3 the canvas height goes linearly from 1920 to 1440 units with the
/// aspect ratio, so resizing a window through the square never makes the screen jump.</item>
/// </list>
/// Only the height shrinks: the canvas is never narrower than 1080 units, so the reference width
/// always fits. The canvas's rectangle is the window: its centre is the window's centre, and elements
/// anchored to its edges and corners follow the window's edges when its size changes.
/// <para>
/// A canvas sits on a root object (no parent). Its anchors, pivot, size delta and anchored position
/// follow the window and cannot be set. Canvases are drawn, and hit by the pointer, in the order of
/// <see cref="SortOrder"/> (higher on top), then in the order they were created.
/// </para>
/// </summary>
public sealed class Canvas : UIRect
{
    /// <summary>Width of the reference screen in canvas units.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Height of the reference screen in canvas units.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Height of the canvas in canvas units in a landscape window of 4:3 or wider.</summary>
    public const float LandscapeHeight = 1440f;

    // The aspect ratio (width / height) from which the canvas is LandscapeHeight units high.
    private const float LandscapeAspect = 4f / 3f;

    private int _sortOrder;

    /// <summary>Canvases with a higher order are drawn over, and hit before, lower ones.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            Host.UI.CanvasOrderChanged();
        }
    }

    /// <summary>Pixels per canvas unit for the current window (see <see cref="ScaleFor"/>).</summary>
    public float Scale => ScaleFor(Host.Pointer.ScreenWidth, Host.Pointer.ScreenHeight);

    /// <summary>The window in canvas units: (W, H) / <see cref="Scale"/>.</summary>
    public override Vector2 Size
    {
        get
        {
            var pointer = Host.Pointer;
            var scale = ScaleFor(pointer.ScreenWidth, pointer.ScreenHeight);
            return new Vector2(pointer.ScreenWidth / scale, pointer.ScreenHeight / scale);
        }
    }

    /// <summary>
    /// The canvas scale, in pixels per canvas unit, for a window of <paramref name="width"/> x
    /// <paramref name="height"/> pixels: the rule in the type's summary. A window with no area has
    /// the scale of the reference screen's smaller ratio (0 for a zero side).
    /// </summary>
    public static float ScaleFor(int width, int height)
    {
        float portrait = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        if (width <= height || height <= 0)
        {
            return portrait;
        }

        float aspect = (float)width / height;
        float t = MathF.Min(1f, (aspect - 1f) / (LandscapeAspect - 1f));
        float canvasHeight = ReferenceHeight + ((LandscapeHeight - ReferenceHeight) * t);
        return MathF.Min(width / ReferenceWidth, height / canvasHeight);
    }

    internal override bool LayoutDriven => true;

    /// <summary>Centres the canvas on the window and scales it to canvas units.</summary>
    internal override void PlaceDriven()
    {
        var pointer = Host.Pointer;
        var scale = Scale;
        var t = Transform;
        var centre = new Vector3(pointer.ScreenWidth * 0.5f, pointer.ScreenHeight * 0.5f, 0f);
        t.LocalRotation = Quaternion.Identity;
        if (t.Parent is null)
        {
            t.LocalPosition = centre;
            t.LocalScale = new Vector3(scale, scale, 1f);
        }
        else
        {
            // Tolerated for a canvas put under another object: placed in window pixels all the same.
            var parentScale = t.Parent.LossyScale;
            t.Position = centre;
            t.LocalScale = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), 1f);
        }
    }

    /// <summary>Placed again at creation, in case the object was given its parent after the rectangle.</summary>
    protected internal override void OnCreate() => PlaceDriven();

    internal override void Attached()
    {
        base.Attached();
        PlaceDriven();
        Host.UI.AddCanvas(this);
    }

    internal override void Removed() => Host.UI.RemoveCanvas(this);

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
