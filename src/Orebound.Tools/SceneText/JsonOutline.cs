using System.Text.Json;

namespace Orebound.Tools.SceneText;

/// <summary>
/// Reads a content file's bytes into <see cref="JsonNode"/>s that know their place in the file. Comments are
/// allowed, as everywhere in the scene data; they are kept in the bytes and never part of a node.
/// </summary>
internal static class JsonOutline
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true, // as the game's loader allows them
        MaxDepth = 128,
    };

    /// <summary>The file's root value. Throws <see cref="JsonException"/> (with a 0-based line) when the bytes are not JSON.</summary>
    public static JsonNode Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            reader.Read(); // throws when there is no value at all
            var root = ReadValue(ref reader);
            reader.Read(); // throws when more than comments follow the value
            return root;
        }
        catch (InvalidOperationException)
        {
            // JSON lets an escape name half a surrogate pair, which no text can hold.
            var line = utf8[..(int)reader.TokenStartIndex].Count((byte)'\n');
            throw new JsonException("a text holds half of a surrogate pair (an escape from \\ud800 to \\udfff without its other half)", null, line, null);
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader)
    {
        var start = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonNode(JsonNodeKind.Object, start);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    node.Members.Add((name, ReadValue(ref reader)));
                }
                node.End = (int)reader.BytesConsumed;
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JsonNode(JsonNodeKind.Array, start);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(ReadValue(ref reader));
                }
                node.End = (int)reader.BytesConsumed;
                return node;
            }
            case JsonTokenType.String:
                return new JsonNode(JsonNodeKind.String, start) { Text = reader.GetString(), End = (int)reader.BytesConsumed };
            default:
                return new JsonNode(JsonNodeKind.Other, start) { End = (int)reader.BytesConsumed };
        }
    }
}
