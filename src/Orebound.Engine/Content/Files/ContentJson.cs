using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Orebound.Engine.Content.Files;

/// <summary>
/// Reads a content file as JSON with comments, keeping every value's line for error messages. Strings stay
/// strings (no date guessing), and a key written twice in one object is an error.
/// </summary>
internal static partial class ContentJson
{
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    /// <summary>The file's root value, or null after reporting why it is not valid JSON.</summary>
    public static JToken? Parse(string text, string file, ContentErrors errors)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = 128,
            };
            // Comments alone are no value either.
            do
            {
                if (!reader.Read())
                {
                    errors.Add(file, 0, "", "the file is empty");
                    return null;
                }
            }
            while (reader.TokenType == JsonToken.Comment);
            var root = JToken.ReadFrom(reader, LoadSettings);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    errors.Add(file, reader.LineNumber, "", "malformed JSON: more text after the end of the file's value");
                    return null;
                }
            }
            return root;
        }
        catch (JsonReaderException e)
        {
            // Newtonsoft names its own types when the text stops right after an opening bracket.
            var what = e.Message.StartsWith("Error reading J", StringComparison.Ordinal) ? "the file ends before its value is complete" : Clean(e.Message);
            errors.Add(file, e.LineNumber, "", $"malformed JSON: {what}{At(e.LinePosition)}");
            return null;
        }
    }

    /// <summary>The line a value was read from; 0 when unknown.</summary>
    public static int LineOf(JToken? token) => token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    /// <summary>How a value looks, for "found ..." in messages.</summary>
    public static string Describe(JToken? token) => token?.Type switch
    {
        null or JTokenType.Null or JTokenType.Undefined => "null",
        JTokenType.String => $"the string \"{Shorten(token.Value<string>() ?? "")}\"",
        JTokenType.Integer or JTokenType.Float => $"the number {token.ToString(Formatting.None)}",
        JTokenType.Boolean => token.ToString(Formatting.None),
        JTokenType.Array => "a list [...]",
        JTokenType.Object => "an object {...}",
        _ => token.Type.ToString(),
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    private static string At(int position) => position > 0 ? $" (at column {position})" : "";

    // Newtonsoft's messages end with "Path 'x', line 3, position 5."; the error carries the line already.
    private static string Clean(string message) => LocationSuffix().Replace(message, "").TrimEnd(' ', '.');

    [GeneratedRegex(@"\s*Path '.*?'(, line \d+, position \d+)?\.?\s*$|,?\s*line \d+, position \d+\.?\s*$")]
    private static partial Regex LocationSuffix();
}
