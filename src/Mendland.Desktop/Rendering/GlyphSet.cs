using System.Globalization;
using System.Text;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The characters the game's font is loaded with, and the substitution for any other: numbers
/// formatted in the player's culture may use space characters the font lacks (a narrow no-break
/// space as a thousands separator), which are drawn as a plain space rather than as a box.
/// </summary>
internal sealed class GlyphSet
{
    private readonly HashSet<int> _known;

    public GlyphSet(IEnumerable<int> codepoints)
    {
        _known = [.. codepoints];
        Codepoints = [.. _known.Order()];
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the common typographic marks.</summary>
    public static int[] GameCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212]);
        return [.. list];
    }

    public int[] Codepoints { get; }

    /// <summary>The text as it is drawn: the same string when every character has a glyph (no allocation), otherwise a copy with substitutes.</summary>
    public string Prepare(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (AllKnown(text))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            sb.Append(Substitute(rune));
        }

        return sb.ToString();
    }

    private bool AllKnown(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_known.Contains(rune.Value) && rune.Value != '\n')
            {
                return false;
            }
        }

        return true;
    }

    private string Substitute(Rune rune)
    {
        if (_known.Contains(rune.Value) || rune.Value == '\n')
        {
            return rune.ToString();
        }

        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.SpaceSeparator => " ",
            UnicodeCategory.DashPunctuation => "-",
            UnicodeCategory.Control or UnicodeCategory.Format => string.Empty,
            _ => "?",
        };
    }
}
