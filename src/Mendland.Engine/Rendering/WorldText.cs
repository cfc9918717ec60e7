namespace Mendland.Engine.Rendering;

/// <summary>
/// A text label in the world. It is drawn in its object's local x-y plane, centred vertically on
/// the object's position and lined up on it by <see cref="Alignment"/>, at <see cref="FontSize"/>
/// world units per line times the size of the object's scale. It is always drawn readable to the
/// camera: from behind, or under a negated scale, the front end flips the glyphs so the text still
/// reads left to right and upright; it is never mirrored. Lines break at '\n'.
/// </summary>
public class WorldText : Component
{
    private string _text = "";
    private float _fontSize = 0.5f;
    private WorldTextAlignment _alignment = WorldTextAlignment.Center;

    /// <summary>The text shown; null is taken as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                Version++;
            }
        }
    }

    /// <summary>The text colour; its alpha fades the text. White by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (before the object's scale), above 0. 0.5 by default.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(FontSize), value, "A font size is positive and finite.");
            }

            if (_fontSize != value)
            {
                _fontSize = value;
                Version++;
            }
        }
    }

    /// <summary>How the lines sit on the position. Centred by default.</summary>
    public WorldTextAlignment Alignment
    {
        get => _alignment;
        set
        {
            if (_alignment != value)
            {
                _alignment = value;
                Version++;
            }
        }
    }

    /// <summary>Counts changes of text, size and alignment, so the front end lays the text out again only then.</summary>
    public int Version { get; private set; }

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);
}
