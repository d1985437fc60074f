/*
 * Turns valid input into damaged input for the fuzz cases. Json applies one to three weighted
 * edits to text, scanning it afresh for each; its helpers choose a token, a value or a member and
 * rebuild the text through Splice. Bytes edits raw bytes and also serves as one of Json's choices.
 * All chance comes from the Random passed in, so adding a draw, moving one or reordering a table
 * changes what an existing case number produces.
 */
using System.Text;

namespace Orebound.Testing.Fuzzing;

/// <summary>
/// Damage as a hostile tester does it, to a valid file: bytes flipped, cut, doubled or inserted, and, in JSON text,
/// values swapped for ones of another kind or past their range, keys dropped, doubled or misspelled, strings with
/// line breaks, direction marks or halves of surrogate pairs, nesting a thousand deep. Each mutation draws from the
/// case's random numbers only.
/// </summary>
public static class Mutations
{
    /// <summary>
    /// Entries are JSON source, so the quoted ones are strings standing where a number belongs.
    /// Several sit on or just past a limit: 2147483647 is the largest int, 9223372036854775808 is
    /// one more than the largest long, and 1e309 exceeds a double.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "-1", "0", "1", "-0", "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775808",
        "1.5", "1e309", "-1e309", "1E2", "0.0000001", "\"0\"", "\"NaN\"", "\"Infinity\"", "NaN", "null", "true",
    };

    /// <summary>
    /// Each entry carries its own quotes, and its escapes are written out as JSON escapes, so the
    /// odd characters appear only once a reader decodes the string.
    /// </summary>
    private static readonly string[] Texts =
    {
        "\"\"", "\" \"", "\"\\n\"", "\"a\\nb\"", "\"\\u202e\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"../../etc/passwd\"",
        "\"" + new string('x', 5000) + "\"", "\"\\u00e9\"", "\"Stone\"", "\"StoneItem\"", "\"Stones\"", "\"Everything\"",
        "\"3f1c2a8e-5b7d-4e21-9c4a-0d6b8f2e7a11\"", "\"00000000-0000-0000-0000-000000000000\"",
    };

    private static readonly string[] Values = { "{}", "[]", "[[]]", "{\"\":1}", "[1,2,3]", "null", "true", "false", "0", "\"\"" };

    /// <summary>
    /// Each entry goes in whole at any offset, so it may also split a multi-byte character.
    /// </summary>
    private static readonly byte[][] OddBytes =
    {
        new byte[] { 0 }, new byte[] { 0xFF }, new byte[] { 0xC3, 0x28 }, new byte[] { 0xEF, 0xBB, 0xBF }, new byte[] { 0xED, 0xA0, 0x80 },
        new byte[] { 0xF4, 0x90, 0x80, 0x80 }, "\n"u8.ToArray(), "\""u8.ToArray(), "{"u8.ToArray(), "]"u8.ToArray(), "//"u8.ToArray(), "/*"u8.ToArray(),
    };

    /// <summary>One to three mutations of JSON text, mostly keeping it JSON, sometimes not.</summary>
    public static string Json(string text, Random random)
    {
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            // Scanned again in every round because the previous edit moved the offsets. An earlier
            // cut may have left the text empty; the swaps then find no target and return it
            // unchanged.
            var tokens = JsonTokens.Of(text);
            // Mostly damage that keeps the text JSON, so the checks behind the parser are reached too.
            text = random.Next(20) switch
            {
                < 4 => Swap(text, tokens, random, JsonTokens.Kind.Number, _ => Pick(Numbers, random)),
                < 7 => Swap(text, tokens, random, JsonTokens.Kind.Text, _ => Pick(Texts, random)),
                < 10 => SwapValue(text, tokens, random, _ => Pick(Values, random)),
                < 12 => Swap(text, tokens, random, JsonTokens.Kind.Key, key => Misspell(key, random)),
                12 => SwapMember(text, tokens, random, _ => ""),
                13 => SwapMember(text, tokens, random, member => member + "," + member),
                14 => SwapValue(text, tokens, random, v => random.Next(2) == 0 ? $"[{v}]" : $"{{\"x\":{v}}}"),
                15 => SwapValue(text, tokens, random, _ => new string('[', 1000) + new string(']', 1000)),
                16 => SwapValue(text, tokens, random, v => $"[{v}, {v}, {v}]"),
                17 => text[..random.Next(text.Length + 1)],
                18 => random.Next(2) == 0 ? "" : "  // nothing but a comment\n",
                _ => Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(text), random)),
            };
        }
        return text;
    }

    /// <summary>One to three mutations of raw bytes.</summary>
    public static byte[] Bytes(byte[] bytes, Random random)
    {
        var rounds = 1 + random.Next(3);
        var b = new List<byte>(bytes);
        for (var i = 0; i < rounds; i++)
        {
            var at = b.Count == 0 ? 0 : random.Next(b.Count);
            // On an empty list the guarded cases 0, 1 and 3 fall through to the default, which
            // inserts bytes, so emptied input can grow again.
            switch (random.Next(6))
            {
                case 0 when b.Count > 0:
                    b[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when b.Count > 0:
                    // Cuts 1 to 16 bytes, limited to what remains behind the position.
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16)));
                    break;
                case 2:
                    b.InsertRange(at, Pick(OddBytes, random));
                    break;
                case 3 when b.Count > 0:
                    // GetRange returns a copy, so a stretch of up to 32 bytes can be inserted into
                    // the list it came from.
                    b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, 1 + random.Next(32))));
                    break;
                case 4:
                    b.RemoveRange(at, b.Count - at);
                    break;
                default:
                    b.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256)));
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// The list must not be empty, since there would be no item to index.
    /// </summary>
    public static T Pick<T>(IReadOnlyList<T> items, Random random) => items[random.Next(items.Count)];

    // One token of a kind, replaced.
    private static string Swap(string text, List<JsonTokens.Token> tokens, Random random, JsonTokens.Kind kind, Func<string, string> with)
    {
        var choices = tokens.Where(t => t.Kind == kind).ToList();
        if (choices.Count == 0)
        {
            return text;
        }
        var t = choices[random.Next(choices.Count)];
        // The callback receives the token as it stands in the source, quotes included, and must
        // return source text as well.
        return Splice(text, t.Start, t.Start + t.Length, with(text.Substring(t.Start, t.Length)));
    }

    // One whole value (a list or object with all inside it), replaced.
    private static string SwapValue(string text, List<JsonTokens.Token> tokens, Random random, Func<string, string> with)
    {
        // Leaves only tokens that begin a value. The outermost bracket is among them, so the whole
        // document can be replaced.
        var choices = Enumerable.Range(0, tokens.Count).Where(k => tokens[k].Kind is not (JsonTokens.Kind.Key or JsonTokens.Kind.Close)).ToList();
        if (choices.Count == 0)
        {
            return text;
        }
        var k = choices[random.Next(choices.Count)];
        var end = JsonTokens.EndOfValue(tokens, k);
        return Splice(text, tokens[k].Start, end, with(text[tokens[k].Start..end]));
    }

    // One key with its value, replaced (removing it takes its comma too).
    private static string SwapMember(string text, List<JsonTokens.Token> tokens, Random random, Func<string, string> with)
    {
        // A key that is the last token has no value after it and would send EndOfValue past the
        // list.
        var keys = Enumerable.Range(0, tokens.Count).Where(k => tokens[k].Kind == JsonTokens.Kind.Key && k + 1 < tokens.Count).ToList();
        if (keys.Count == 0)
        {
            return text;
        }
        var k = keys[random.Next(keys.Count)];
        var start = tokens[k].Start;
        var end = JsonTokens.EndOfValue(tokens, k + 1);
        var member = text[start..end];
        var replacement = with(member);
        // An empty replacement means removal. Taking "a" out of {"a":1,"b":2} also takes the comma
        // behind it and leaves {"b":2}; taking "b" out finds no comma behind it, so the one in
        // front stays.
        if (replacement.Length == 0)
        {
            var after = end;
            while (after < text.Length && char.IsWhiteSpace(text[after]))
            {
                after++;
            }
            if (after < text.Length && text[after] == ',')
            {
                end = after + 1;
            }
        }
        return Splice(text, start, end, replacement);
    }

    /// <summary>
    /// The end is exclusive: the character at that index is kept.
    /// </summary>
    private static string Splice(string text, int start, int end, string with)
        => string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));

    private static string Misspell(string key, Random random)
    {
        // Drops the surrounding quotes; a key with nothing between them becomes "x" instead.
        var inner = key.Length >= 2 ? key[1..^1] : "";
        if (inner.Length == 0)
        {
            return "\"x\"";
        }
        var at = random.Next(inner.Length);
        // With "level" and position 1 the results are "lvel", "luevel" and "lEvel". Upper-casing a
        // character that is already a capital or a digit leaves the key as it was.
        inner = random.Next(3) switch
        {
            0 => inner.Remove(at, 1),
            1 => inner.Insert(at, "u"),
            _ => inner[..at] + char.ToUpperInvariant(inner[at]) + inner[(at + 1)..],
        };
        return $"\"{inner}\"";
    }
}
