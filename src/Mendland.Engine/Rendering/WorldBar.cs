using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// A bar in the world (a progress or health bar), drawn as an oriented quad: a rectangle of
/// <see cref="Size"/> in the object's local x-y plane, centred on the object's position, drawn
/// from both sides with the object's full world matrix (its scale's sign included, so nothing turns
/// it towards the camera). The fill covers the part from the local −x edge to
/// <see cref="FillAmount"/> of the width, so it grows towards local +x. A bar set up to face the
/// camera (its local +z pointing at the camera) with its x scale negated therefore fills from the
/// camera's left to its right.
/// </summary>
public class WorldBar : Component
{
    private float _fillAmount;
    private Vector2 _size = new(1f, 0.15f);

    /// <summary>The filled fraction, kept within 0..1 (values outside are clamped; NaN is refused). 0 by default.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(FillAmount), value, "A fill amount must be a number.")
            : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Width and height in world units (before the object's scale), both positive. 1 by 0.15 by default.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Size), value, "A bar's size is positive and finite.");
    }

    /// <summary>The colour of the unfilled part. Dark and half transparent by default.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.6f);

    /// <summary>The colour of the filled part. Green by default.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.85f, 0.3f, 1f);

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);
}
