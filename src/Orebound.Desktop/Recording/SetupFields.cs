/*
 * Reads typed values out of one JSON object and raises the caller's kind of exception when a field
 * is absent or holds something else. The typed readers fetch the value through Get, which reports
 * absence, then check its kind and report a mismatch through Wrong. No default is filled in for a
 * missing field.
 */
using System.Text.Json;

namespace Orebound.Desktop.Recording;

/// <summary>The setup's fields read one by one, each with the word for what it should have held when it does not.</summary>
internal readonly struct SetupFields(JsonElement root, Func<string, Exception> fault)
{
    /// <summary>
    /// If the text holds the same name twice, the last one counts.
    /// </summary>
    private JsonElement Get(string name, string expected)
        => root.TryGetProperty(name, out var value) ? value : throw fault($"setup: field '{name}' is missing: expected {expected}");

    private Exception Wrong(string name, string expected) => fault($"setup: field '{name}': expected {expected}");

    public string String(string name)
    {
        var v = Get(name, "text");
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(name, "text");
    }

    /// <summary>
    /// An explicit null is a valid answer here; a missing field is still a fault.
    /// </summary>
    public string? StringOrNull(string name)
    {
        var v = Get(name, "text or null");
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw Wrong(name, "text or null"),
        };
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. 12
    /// passes; 1.5 and 3000000000 do not fit an int and are faults.
    /// </summary>
    public int Int(string name)
    {
        var v = Get(name, "a whole number");
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Wrong(name, "a whole number");
    }

    public long Long(string name)
    {
        var v = Get(name, "a whole number");
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var i) ? i : throw Wrong(name, "a whole number");
    }

    /// <summary>
    /// A number too large for a float, such as 1e39, can come back as infinity, so the finite test
    /// rejects it.
    /// </summary>
    public float Float(string name)
    {
        var v = Get(name, "a number");
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong(name, "a number");
    }

    public bool Bool(string name)
    {
        var v = Get(name, "true or false");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(name, "true or false"),
        };
    }

    /// <summary>
    /// The converter answers null for a bad item, which is why T must be a class. The index in the
    /// message counts from zero: a bad second item is "item 1". An empty list gives an empty array.
    /// </summary>
    public T[] Array<T>(string name, string expected, Func<JsonElement, T?> item)
        where T : class
    {
        var v = Get(name, expected);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(name, expected);
        }
        var result = new List<T>();
        var index = 0;
        foreach (var e in v.EnumerateArray())
        {
            result.Add(item(e) ?? throw fault($"setup: field '{name}', item {index}: expected {expected}"));
            index++;
        }
        return result.ToArray();
    }
}
