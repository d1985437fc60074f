using System.Text;
using Orebound.Engine.Persistence;

namespace Orebound.Engine.Content;

/// <summary>
/// A content file as the loader takes it: read whole within <see cref="ContentLimits.MostFileBytes"/> (a pipe or a
/// device reads as empty instead of blocking), strictly UTF-8, a byte-order mark allowed. The level tools read and
/// check scene files through here too, so they refuse exactly what the game would refuse.
/// </summary>
public static class ContentFileText
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes as they are on the disk; a file that cannot be read, or is too big, throws <see cref="ContentException"/> naming <paramref name="relative"/>.</summary>
    public static byte[] ReadBytes(string fullPath, string relative)
    {
        var errors = new ContentErrors();
        var bytes = ReadBytes(fullPath, relative, errors);
        errors.ThrowIfAny();
        return bytes!;
    }

    /// <summary>The text of a file that holds <paramref name="bytes"/>, without its byte-order mark; too many bytes or bytes that are not UTF-8 throw <see cref="ContentException"/>.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, string relative)
    {
        var errors = new ContentErrors();
        var text = Decode(bytes, relative, errors);
        errors.ThrowIfAny();
        return text!;
    }

    internal static byte[]? ReadBytes(string fullPath, string relative, ContentErrors errors)
    {
        try
        {
            return BoundedFile.ReadAll(fullPath, ContentLimits.MostFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(relative, 0, "", $"the file cannot be read: {e.Message}");
            return null;
        }
    }

    internal static string? Decode(ReadOnlySpan<byte> bytes, string relative, ContentErrors errors)
    {
        // The same bound as a file on the disk, for text a tool is about to write.
        if (bytes.Length > ContentLimits.MostFileBytes)
        {
            errors.Add(relative, 0, "", $"the file would have {bytes.Length:N0} bytes, more than the {ContentLimits.MostFileBytes:N0} a file of the game may have");
            return null;
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            errors.Add(relative, 0, "", $"the file is not UTF-8 text (a bad byte at offset {e.Index})");
            return null;
        }
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }
}
