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

    public static List<SaveManager.Header> ParseHeaders(string headerText)
    {
        var result = new List<SaveManager.Header>();
        try
        {
            using var doc = JsonDocument.Parse(headerText);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new SaveFileException("the header is not a JSON array");
            }
            var index = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("ID", out var id) || id.ValueKind != JsonValueKind.String
                    || !Guid.TryParse(id.GetString(), out var guid)
                    || !entry.TryGetProperty("position", out var position) || !position.TryGetInt32(out var pos)
                    || !entry.TryGetProperty("length", out var length) || !length.TryGetInt32(out var len))
                {
                    throw new SaveFileException($"header entry {index} is not {{\"ID\":GUID,\"position\":int,\"length\":int}}");
                }
                result.Add(new SaveManager.Header(guid, pos, len));
                index++;
            }
        }
        catch (JsonException e)
        {
            throw new SaveFileException($"the header is not valid JSON ({e.Message})");
        }
        return result;
    }
}

/// <summary>A save file that cannot be read.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message) : base(message)
    {
    }
}
