using System.Text.Json;

namespace Orebound.Host.Recording;

/// <summary>The setup's fields read one by one, each with the word for what it should have held when it does not.</summary>
internal readonly struct SetupFields(JsonElement root, string where, Func<string, Exception> fault)
{
    /// <summary>The setup's top-level fields.</summary>
    public SetupFields(JsonElement root, Func<string, Exception> fault)
        : this(root, "setup: ", fault)
    {
    }

    /// <summary>The fields of an object inside the setup, named in messages by <paramref name="where"/> ("field 'dataFiles', item 2").</summary>
    public SetupFields Inside(JsonElement value, string place) => new(value, $"{where}{place}: ", fault);

    public Exception Wrong(string name, string expected) => fault($"{where}field '{name}': expected {expected}");

    public Exception Problem(string problem) => fault($"{where}{problem}");

    public JsonElement Get(string name, string expected)
        => root.TryGetProperty(name, out var value) ? value : throw fault($"{where}field '{name}' is missing: expected {expected}");

    public string String(string name) => TextOf(Get(name, "text")) ?? throw Wrong(name, "text");

    public string? StringOrNull(string name, string expected = "text or null")
    {
        var v = Get(name, expected);
        return v.ValueKind == JsonValueKind.Null ? null : TextOf(v) ?? throw Wrong(name, expected);
    }

    public int Int(string name, int least = int.MinValue, int most = int.MaxValue)
    {
        var expected = (least, most) switch
        {
            (int.MinValue, int.MaxValue) => "a whole number",
            (_, int.MaxValue) => $"a whole number of at least {least}",
            _ => $"a whole number from {least} to {most}",
        };
        var v = Get(name, expected);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= least && i <= most ? i : throw Wrong(name, expected);
    }

    public long Long(string name, long least, long most)
    {
        var expected = $"a whole number from {least} to {most}";
        var v = Get(name, expected);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var i) && i >= least && i <= most ? i : throw Wrong(name, expected);
    }

    /// <summary>A number of at least 0, as the command line takes seconds.</summary>
    public float Seconds(string name)
    {
        const string expected = "a number of at least 0";
        var v = Get(name, expected);
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0f ? f : throw Wrong(name, expected);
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

    /// <summary>A list whose items <paramref name="item"/> reads, given each item's place for its messages ("field 'samples', item 3").</summary>
    public T[] Array<T>(string name, string expected, Func<JsonElement, string, T> item)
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
            result.Add(item(e, $"field '{name}', item {index}"));
            index++;
        }
        return result.ToArray();
    }

    /// <summary>The bytes of base-64 text, or null when it is not (half a surrogate pair in it included).</summary>
    public static byte[]? BytesOf(JsonElement value)
    {
        try
        {
            return value.ValueKind == JsonValueKind.String && value.TryGetBytesFromBase64(out var bytes) ? bytes : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The text of a string, or null when it is not one or holds half a surrogate pair (no text can).</summary>
    public static string? TextOf(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            return null;
        }
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
