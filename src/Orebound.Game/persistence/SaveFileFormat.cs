using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.SaveLoadSystem;

/// <summary>
/// The save file: a 32-bit little-endian length H, H bytes of header JSON ([{"ID":…,"position":…,"length":…},…]),
/// then the records text, all records back to back. Positions and lengths count UTF-16 code units of the records text.
/// </summary>
public static class SaveFileFormat
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The header text for <paramref name="headers"/>: a JSON array with exactly these keys, no whitespace.</summary>
    public static string HeaderJson(IReadOnlyList<SaveManager.Header> headers)
    {
        var sb = new StringBuilder(2 + headers.Count * 72);
        sb.Append('[');
        for (var i = 0; i < headers.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            var h = headers[i];
            sb.Append("{\"ID\":\"").Append(SaveableGuid.Format(h.ID))
              .Append("\",\"position\":").Append(h.position.ToString(CultureInfo.InvariantCulture))
              .Append(",\"length\":").Append(h.length.ToString(CultureInfo.InvariantCulture))
              .Append('}');
        }
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>The whole file: length prefix, header and records, UTF-8.</summary>
    public static byte[] Encode(IReadOnlyList<SaveManager.Header> headers, string records)
    {
        var header = Encoding.UTF8.GetBytes(HeaderJson(headers));
        var body = Encoding.UTF8.GetBytes(records);
        var file = new byte[4 + header.Length + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(file, header.Length);
        header.CopyTo(file, 4);
        body.CopyTo(file, 4 + header.Length);
        return file;
    }

    /// <summary>Splits a file into its headers and records text; throws <see cref="SaveFileException"/> saying what is wrong.</summary>
    public static (List<SaveManager.Header> Headers, string Records) Decode(byte[] file)
    {
        if (file.Length < 4)
        {
            throw new SaveFileException($"the file has {file.Length} bytes, too few for its 4-byte header length");
        }
        var h = BinaryPrimitives.ReadInt32LittleEndian(file);
        if (h < 0 || h > file.Length - 4)
        {
            throw new SaveFileException($"the header length {h} does not fit a file of {file.Length} bytes");
        }
        string headerText, records;
        try
        {
            headerText = StrictUtf8.GetString(file, 4, h);
            records = StrictUtf8.GetString(file, 4 + h, file.Length - 4 - h);
        }
        catch (DecoderFallbackException e)
        {
            throw new SaveFileException($"the file is not valid UTF-8 ({e.Message})");
        }
        return (ParseHeaders(headerText), records);
    }

    /// <summary>The header entries; throws <see cref="SaveFileException"/> for anything the writer could not have written.</summary>
    public static List<SaveManager.Header> ParseHeaders(string headerText)
    {
        var result = new List<SaveManager.Header>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(headerText);
        }
        catch (JsonException e)
        {
            throw new SaveFileException($"the header is not valid JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new SaveFileException("the header is not a JSON array");
            }
            var index = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                result.Add(ParseEntry(entry) ?? throw new SaveFileException(
                    $"header entry {index} is not {{\"ID\":GUID,\"position\":int,\"length\":int}}"));
                index++;
            }
        }
        return result;
    }

    // Exactly the three keys in their order, a GUID in its 36-character form and two 32-bit integers; null otherwise.
    private static SaveManager.Header? ParseEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var values = new JsonElement[3];
        var count = 0;
        foreach (var property in entry.EnumerateObject())
        {
            if (count == 3 || !property.NameEquals(HeaderKeys[count]))
            {
                return null;
            }
            values[count++] = property.Value;
        }
        if (count != 3 || values[0].ValueKind != JsonValueKind.String
            || values[1].ValueKind != JsonValueKind.Number || values[2].ValueKind != JsonValueKind.Number
            || !values[1].TryGetInt32(out var position) || !values[2].TryGetInt32(out var length))
        {
            return null;
        }
        string? id;
        try
        {
            id = values[0].GetString();
        }
        catch (InvalidOperationException)
        {
            return null; // not valid text (half a surrogate pair)
        }
        return Guid.TryParseExact(id, "D", out var guid) ? new SaveManager.Header(guid, position, length) : null;
    }

    private static readonly string[] HeaderKeys = { "ID", "position", "length" };
}

/// <summary>A save file that cannot be read.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message) : base(message)
    {
    }
}
