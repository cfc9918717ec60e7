namespace Mendland.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> in the world: a quad of the sprite's world size, in the object's
/// local x-y plane, centred on its position, drawn from both sides with the object's world matrix,
/// in the sprite's picture multiplied by <see cref="Color"/>.
/// </summary>
public class SpriteRenderer : Component
{
    /// <summary>The picture drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture; its alpha fades it. White by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool FlipY { get; set; }

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);
}
