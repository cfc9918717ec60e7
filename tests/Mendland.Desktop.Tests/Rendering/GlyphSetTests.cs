/*
 * Checks how text is fitted to the characters a font has: complete text comes back as the same
 * string, missing characters are replaced or dropped, and the game's own codepoint list is tested
 * for coverage and duplicates.
 */
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class GlyphSetTests
{
    /// <summary>
    /// Covers 0x20 to 0x7E, 95 characters, so the space, '-' and '?' that serve as replacements
    /// below are present themselves.
    /// </summary>
    private static readonly GlyphSet s_ascii = new(Enumerable.Range(0x20, 0x5F));

    [Fact]
    public void TextWhoseGlyphsAllExist_IsDrawnAsItStands_WithoutACopy()
    {
        const string text = "Level 12";

        Assert.Same(text, s_ascii.Prepare(text));
    }

    [Theory]
    [InlineData("1\u202F234", "1 234")] // a culture's narrow no-break space between thousands
    [InlineData("1\u00A0234", "1 234")]
    [InlineData("a\u2013b", "a-b")]
    [InlineData("x\u200By", "xy")] // a zero-width space draws nothing
    [InlineData("\u4E2D!", "?!")]
    [InlineData("\U0001F600", "?")] // one substitute for a character outside the basic plane
    public void MissingCharacters_AreReplaced_BySomethingTheFontHas(string text, string expected)
    {
        Assert.Equal(expected, s_ascii.Prepare(text));
    }

    [Fact]
    public void TheGameAsksForLatinTextAndCommonMarks()
    {
        var codepoints = GlyphSet.GameCodepoints();

        Assert.Contains('Ä', codepoints.Select(c => (char)c));
        Assert.Contains(0x20AC, codepoints);
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}
