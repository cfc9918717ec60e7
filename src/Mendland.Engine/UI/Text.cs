namespace Mendland.Engine.UI;

/// <summary>
/// A line (or lines) of text drawn in the element's rectangle, in <see cref="UIDrawable.Color"/>.
/// A text with a drop shadow is a pair of texts written with the same string.
/// </summary>
public sealed class Text : UIDrawable
{
    private string _content = "";
    private float _fontSize = 40f;

    /// <summary>The string shown; null is stored as the empty string.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Height of a line in the element's local units (canvas units under a canvas); positive, 40 by default.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(FontSize), value, "A font size must be positive and finite.");
    }

    /// <summary>Where the text sits in its rectangle; centred by default.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The string shown, quoted, for logs and test messages.</summary>
    public override string ToString() => $"Text \"{_content}\"";
}
