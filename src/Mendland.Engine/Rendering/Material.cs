namespace Mendland.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour and an emission colour, and further named colours that
/// the engine keeps but does not draw. The colour properties by name map as follows:
/// <list type="bullet">
/// <item><c>"_Color"</c> (<see cref="ColorProperty"/>) is <see cref="Color"/>, the main colour. The
/// front end multiplies it with the mesh's vertex colours (white where a mesh has none) and lights
/// the product with the scene's directional and ambient light; its alpha is the surface's opacity.</item>
/// <item><c>"_EmissionColor"</c> (<see cref="EmissionColorProperty"/>) is <see cref="EmissionColor"/>:
/// its red, green and blue are added to the lit colour, unlit and unshadowed, so a surface glows
/// in it; its alpha is ignored. Black (the default) adds nothing.</item>
/// </list>
/// A material may be shared by many renderers; see <see cref="MaterialRenderer.Material"/> for the
/// instance a renderer hands out.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The name of the emission colour property.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    private Dictionary<string, Color>? _otherColors;

    /// <summary>A material with the main colour <paramref name="color"/> (white when not given) and no emission.</summary>
    public Material(string name, Color? color = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Color = color ?? Color.White;
    }

    /// <summary>The material's name, for logs and tests; copies keep it.</summary>
    public string Name { get; }

    /// <summary>The main colour ("_Color"): tints the vertex colours and is lit; its alpha is the opacity.</summary>
    public Color Color { get; set; }

    /// <summary>The emission colour ("_EmissionColor"): added unlit to what is drawn; alpha ignored. Black by default.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>When true the main colour is drawn as it is, without light or shade (for glows and markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Sets a colour property by name: "_Color" and "_EmissionColor" are the drawn ones; any other name is kept for <see cref="GetColor"/>.</summary>
    public void SetColor(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        switch (name)
        {
            case ColorProperty:
                Color = color;
                break;
            case EmissionColorProperty:
                EmissionColor = color;
                break;
            default:
                (_otherColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = color;
                break;
        }
    }

    /// <summary>Reads a colour property by name; throws <see cref="KeyNotFoundException"/> for a name that was never set (other than the two drawn ones).</summary>
    public Color GetColor(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name switch
        {
            ColorProperty => Color,
            EmissionColorProperty => EmissionColor,
            _ => _otherColors is not null && _otherColors.TryGetValue(name, out var c)
                ? c
                : throw new KeyNotFoundException($"Material \"{Name}\" has no colour property \"{name}\"."),
        };
    }

    /// <summary>A copy with the same colours and switches; later changes to either do not reach the other.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, Color) { EmissionColor = EmissionColor, Unlit = Unlit };
        if (_otherColors is not null)
        {
            copy._otherColors = new Dictionary<string, Color>(_otherColors, StringComparer.Ordinal);
        }

        return copy;
    }

    /// <summary>The name and the main colour, for logs and test messages.</summary>
    public override string ToString() => $"Material \"{Name}\" {Color}";
}
