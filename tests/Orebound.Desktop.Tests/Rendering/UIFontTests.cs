/*
 * Checks which character is drawn for a given one: those in the font's loaded set stay themselves,
 * others become a question mark.
 */
using Orebound.Desktop.Rendering;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Rendering;

public class UIFontTests
{
    [Fact]
    public void Every_character_the_font_is_loaded_with_is_drawn_as_itself()
    {
        // Collects the replaced characters as U+ codes instead of stopping at the first, so a
        // failure names the whole set.
        var replaced = InterfaceGlyphs.Codepoints().Where(c => UIFont.Printable((char)c) != c).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(replaced);
    }

    [Theory]
    [InlineData("1 \u2192 1")]
    [InlineData("Into the next mine\u2026")]
    [InlineData("\u2212 5 \u2013 \u2022")]
    public void The_game_s_signs_beyond_latin_1_are_drawn_as_themselves(string text)
        => Assert.Equal(text.Select(c => (int)c), text.Select(UIFont.Printable));

    [Theory]
    [InlineData('\u21D2')]
    [InlineData('\t')]
    [InlineData('\u0085')]
    public void A_character_the_font_lacks_is_drawn_as_a_question_mark(char ch) => Assert.Equal('?', UIFont.Printable(ch));
}
