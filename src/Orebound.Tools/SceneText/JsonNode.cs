namespace Orebound.Tools.SceneText;

/// <summary>
/// One value of a JSON file, by where it stands in the file's bytes: enough to find an object and to replace or
/// add text around it without touching anything else (comments, spacing, number forms).
/// </summary>
internal sealed class JsonNode
{
    public JsonNode(JsonNodeKind kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    public JsonNodeKind Kind { get; }

    /// <summary>Offset of the value's first byte.</summary>
    public int Start { get; }

    /// <summary>Offset just past the value's last byte.</summary>
    public int End { get; set; }

    /// <summary>The text of a string value; null for other kinds.</summary>
    public string? Text { get; set; }

    /// <summary>An object's members in file order.</summary>
    public List<(string Name, JsonNode Value)> Members { get; } = new();

    /// <summary>An array's items in file order.</summary>
    public List<JsonNode> Items { get; } = new();

    public JsonNode? this[string name]
    {
        get
        {
            foreach (var (key, value) in Members)
            {
                if (key == name)
                {
                    return value;
                }
            }
            return null;
        }
    }

    public string? StringOf(string name) => this[name] is { Kind: JsonNodeKind.String } value ? value.Text : null;

    /// <summary>The items of the array member <paramref name="name"/>; empty when there is none.</summary>
    public IReadOnlyList<JsonNode> ItemsOf(string name) => this[name] is { Kind: JsonNodeKind.Array } list ? list.Items : Array.Empty<JsonNode>();
}

internal enum JsonNodeKind
{
    Object,
    Array,
    String,
    Other,
}
