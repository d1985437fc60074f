namespace Orebound.Engine.UI;

/// <summary>
/// The characters the interface font holds, so the characters a <see cref="Text"/> can show: printable ASCII, the rest
/// of Latin-1 and the few signs the game's texts use besides (dashes, a bullet, an ellipsis, arrows, a minus), and the
/// line break. The window's font is loaded with exactly these; scene data that asks for any other is refused.
/// </summary>
public static class InterfaceGlyphs
{
    private static readonly int[] Signs = [0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212];

    /// <summary>Every drawable character but the line break, in ascending order, for loading the font.</summary>
    public static int[] Codepoints() => Enumerable.Range(0x20, 0x7F - 0x20)
        .Concat(Enumerable.Range(0xA0, 0x100 - 0xA0))
        .Concat(Signs)
        .ToArray();

    /// <summary>True when the font holds <paramref name="ch"/> (or it is the line break a text may hold).</summary>
    public static bool IsDrawable(char ch)
        => ch is '\n' or (>= ' ' and <= '~') or (>= '\u00A0' and <= '\u00FF') || Array.IndexOf(Signs, (int)ch) >= 0;

    /// <summary>The index of the first character of <paramref name="text"/> the font cannot draw, or -1.</summary>
    public static int FirstUndrawable(string? text)
    {
        if (text == null)
        {
            return -1;
        }
        for (var i = 0; i < text.Length; i++)
        {
            if (!IsDrawable(text[i]))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>How a message names the character at <paramref name="index"/>: its code (a pair of surrogates as one) and, when printable, itself.</summary>
    public static string Describe(string text, int index)
    {
        var code = char.IsSurrogatePair(text, index) ? char.ConvertToUtf32(text, index) : text[index];
        var shown = char.IsControl(text[index]) || char.IsSurrogate(text[index]) || char.GetUnicodeCategory(text[index]) == System.Globalization.UnicodeCategory.Format
            ? ""
            : $" '{text[index]}'";
        return $"U+{code:X4}{shown}";
    }
}
