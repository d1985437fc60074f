/*
 * Cuts JSON-like text into positioned tokens so that a mutation can replace an exact span without
 * a parser that would reject damaged input. Of scans once from left to right and never refuses
 * anything; EndOfValue then walks the resulting list to find where a value stops. Offsets belong
 * to the very string that was scanned, so changed text must be scanned again.
 */
namespace Orebound.Testing.Fuzzing;

/// <summary>The tokens of JSON text (comments allowed), with where each lies, so a mutation can change one value, key or member.</summary>
public static class JsonTokens
{
    public enum Kind { Key, Text, Number, Literal, Open, Close }

    public readonly record struct Token(Kind Kind, int Start, int Length);

    /// <summary>The tokens of <paramref name="text"/>, as far as it reads as JSON.</summary>
    public static List<Token> Of(string text)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c) || c is ',' or ':')
            {
                i++;
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                // Stops on the line break, which the next pass skips as white space; a comment on
                // the last line runs to the end of the text.
                i = text.IndexOf('\n', i) is var end and >= 0 ? end : text.Length;
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                i = text.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : text.Length;
            }
            else if (c == '"')
            {
                var end = i + 1;
                while (end < text.Length && text[end] != '"')
                {
                    // A backslash takes the next character with it, so an escaped quote does not
                    // end the string. This can step past the end of the text, which the Math.Min
                    // below corrects.
                    end += text[end] == '\\' ? 2 : 1;
                }
                end = Math.Min(end + 1, text.Length);
                var next = end;
                while (next < text.Length && char.IsWhiteSpace(text[next]))
                {
                    next++;
                }
                tokens.Add(new Token(next < text.Length && text[next] == ':' ? Kind.Key : Kind.Text, i, end - i));
                i = end;
            }
            else if (c is '[' or '{')
            {
                tokens.Add(new Token(Kind.Open, i++, 1));
            }
            else if (c is ']' or '}')
            {
                tokens.Add(new Token(Kind.Close, i++, 1));
            }
            else
            {
                var end = i;
                while (end < text.Length && !char.IsWhiteSpace(text[end]) && text[end] is not (',' or ':' or '[' or ']' or '{' or '}' or '"'))
                {
                    end++;
                }
                end = Math.Max(end, i + 1);
                // Decided by the first character alone: "1abc" counts as a number and NaN as a
                // literal.
                tokens.Add(new Token(char.IsDigit(c) || c == '-' ? Kind.Number : Kind.Literal, i, end - i));
                i = end;
            }
        }
        return tokens;
    }

    /// <summary>Where the value that starts at token <paramref name="index"/> ends (a whole list or object for an opening bracket).</summary>
    public static int EndOfValue(List<Token> tokens, int index)
    {
        var t = tokens[index];
        if (t.Kind != Kind.Open)
        {
            return t.Start + t.Length;
        }
        // For [1,{}] the depth runs 1, 1, 2, 1, 0, and the value ends behind the bracket that
        // reaches 0. Square and curly brackets count alike.
        var depth = 0;
        for (var k = index; k < tokens.Count; k++)
        {
            depth += tokens[k].Kind == Kind.Open ? 1 : tokens[k].Kind == Kind.Close ? -1 : 0;
            if (depth == 0)
            {
                return tokens[k].Start + 1;
            }
        }
        // The bracket never closes, so the value is taken to reach the end of the last token.
        return tokens[^1].Start + tokens[^1].Length;
    }
}
