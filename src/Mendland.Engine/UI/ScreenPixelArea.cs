using System.Numerics;

namespace Mendland.Engine.UI;

/// <summary>
/// An element that covers the whole window and whose local units are window pixels: its centre is
/// the window's centre and a child's local position (x, y) sits x pixels right of and y pixels above
/// that centre, whatever the canvas scale. Its size is the window's size in pixels. It follows the
/// window when its size changes; its anchors, pivot, size delta and anchored position cannot be set.
/// The joystick's base lives in one, so that it appears under the finger.
/// </summary>
public sealed class ScreenPixelArea : UIRect
{
    /// <summary>The window size in pixels.</summary>
    public override Vector2 Size => new(Host.Pointer.ScreenWidth, Host.Pointer.ScreenHeight);

    internal override bool LayoutDriven => true;

    internal override void PlaceDriven()
    {
        var pointer = Host.Pointer;
        var t = Transform;
        t.LocalRotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Divide(1f, parentScale.X), Divide(1f, parentScale.Y), 1f);
        t.Position = new Vector3(pointer.ScreenWidth * 0.5f, pointer.ScreenHeight * 0.5f, t.Parent?.Position.Z ?? 0f);
    }

    /// <summary>Placed again at creation, in case the object was given its parent after the rectangle.</summary>
    protected internal override void OnCreate() => PlaceDriven();

    internal override void Attached()
    {
        base.Attached();
        PlaceDriven();
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
