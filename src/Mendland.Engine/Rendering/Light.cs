namespace Mendland.Engine.Rendering;

/// <summary>
/// The scene's lighting: a directional light shining along the object's
/// <see cref="Transform.Forward"/>, and the ambient light that reaches every surface. The front end
/// lights with <see cref="RenderRegistry.MainLight"/> (the first live light); without one it uses
/// a default light from above.
/// </summary>
public class Light : Component
{
    private float _intensity = 1f;

    /// <summary>The directional light's colour. White by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the directional light's colour, 0 or more. 1 by default.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Intensity), value, "An intensity is 0 or more.");
    }

    /// <summary>The light every surface gets whatever way it faces. A soft grey-blue by default.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f, 1f);

    /// <summary>Whether surfaces that cast shadows darken what lies under them. True by default.</summary>
    public bool CastShadows { get; set; } = true;

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);
}
