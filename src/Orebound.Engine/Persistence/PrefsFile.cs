/*
 * Turns the raw bytes of a preferences file into integer pairs and a list of faults, so damaged
 * content is reported instead of thrown. Parse deals with faults of the whole file, each of which
 * ends with no values, then hands the root object's properties to ReadKey one at a time. ReadKey
 * adds either one value or one problem, and the shared set of seen names lets it notice repeats.
 * PrefsStore loads the values and moves the file aside when there is any problem.
 */
using System.Text.Json;
using Orebound.Engine.Diagnostics;

namespace Orebound.Engine.Persistence;

/// <summary>
/// The text of "prefs.json" read key by key: a JSON object of 32-bit integers. A key whose name or value cannot
/// be read is left out and named in <see cref="Problems"/>; the other keys are kept. A byte-order mark is allowed.
/// </summary>
public sealed class PrefsFile
{
    private PrefsFile(IReadOnlyList<KeyValuePair<string, int>> values, IReadOnlyList<string> problems)
    {
        Values = values;
        Problems = problems;
    }

    /// <summary>The keys read, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Values { get; }

    /// <summary>What could not be read, one entry per fault; empty for a good file.</summary>
    public IReadOnlyList<string> Problems { get; }

    public static PrefsFile Parse(ReadOnlySpan<byte> bytes)
    {
        var values = new List<KeyValuePair<string, int>>();
        var problems = new List<string>();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            // The mark takes three bytes in UTF-8 and the JSON parser rejects it; a file of the
            // mark alone then counts as empty.
            bytes = bytes[3..];
        }
        if (bytes.IsEmpty)
        {
            problems.Add("the file is empty");
            return new PrefsFile(values, problems);
        }
        JsonDocument doc;
        try
        {
            // The parser needs memory it can hold on to, which a span is not, hence the copy.
            // Nesting deeper than 16 throws JsonException, so it fails the whole file.
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON: {Printable.Escape(e.Message)}");
            return new PrefsFile(values, problems);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the file holds {doc.RootElement.ValueKind}, not an object of keys");
                return new PrefsFile(values, problems);
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                ReadKey(property, index++, seen, values, problems);
            }
        }
        return new PrefsFile(values, problems);
    }

    private static void ReadKey(JsonProperty property, int index, HashSet<string> seen, List<KeyValuePair<string, int>> values, List<string> problems)
    {
        string name;
        try
        {
            name = property.Name;
        }
        catch (InvalidOperationException)
        {
            problems.Add($"key number {index + 1} has a name that is not valid text");
            return;
        }
        // Names are compared ordinally, so "a" and "A" are two keys.
        if (!seen.Add(name))
        {
            problems.Add($"key '{Printable.Escape(name)}' is written twice; the first value is kept");
            return;
        }
        // The kind is tested first because TryGetInt32 throws on anything but a number. For 1.5 or
        // 2147483648 it returns false.
        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
        {
            problems.Add($"key '{Printable.Escape(name)}' holds {Describe(property.Value)}, not a 32-bit whole number");
            return;
        }
        values.Add(new KeyValuePair<string, int>(name, value));
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => $"the number {Printable.Escape(value.GetRawText())}",
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        _ => "null",
    };
}
