using System.Globalization;
using System.Text;

namespace Orebound.Engine.Diagnostics;

/// <summary>
/// Text from outside (a name in a file, an argument) made safe to echo in a message: line breaks, control
/// characters, marks that turn the direction of the text, invisible characters and halves of surrogate pairs are
/// written as escapes (\n, \u202E), so a message stays one line that reads as it is. Very long text is cut.
/// </summary>
public static class Printable
{
    /// <summary>The most characters of one echoed name kept in a message.</summary>
    public const int MostShown = 200;

    /// <summary>A name, escaped, cut after <see cref="MostShown"/> characters.</summary>
    public static string Escape(string? text) => Escape(text, MostShown);

    /// <summary>A whole message line, escaped, cut only when very long (a name of thousands of characters echoed in it).</summary>
    public static string EscapeLine(string? text) => Escape(text, MostLine);

    /// <summary>The most characters of one message line.</summary>
    public const int MostLine = 2_000;

    /// <summary>Text escaped and cut after <paramref name="most"/> characters.</summary>
    public static string Escape(string? text, int most)
    {
        if (text == null)
        {
            return "";
        }
        if (IsPlain(text, most))
        {
            return text;
        }
        var shown = Math.Min(text.Length, most);
        var sb = new StringBuilder(shown + 16);
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        if (shown < text.Length)
        {
            sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
        }
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="text"/> can be echoed as it is.</summary>
    public static bool IsPlain(string text) => IsPlain(text, MostShown);

    private static bool IsPlain(string text, int most)
    {
        if (text.Length > most)
        {
            return false;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (NeedsEscape(c) || c is '\n' or '\r' or '\t')
            {
                return false;
            }
        }
        return true;
    }

    private static bool NeedsEscape(char c)
    {
        if (char.IsSurrogate(c))
        {
            return true; // a half without its other half
        }
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        // Control characters; format characters (direction marks and overrides, zero-width characters, the BOM);
        // line and paragraph separators.
        return category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned;
    }
}
