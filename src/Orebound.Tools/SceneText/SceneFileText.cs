using System.Text;

namespace Orebound.Tools.SceneText;

/// <summary>
/// A scene file's bytes as read, with what is needed to change parts of it and leave the rest byte for byte:
/// its line ending, a byte-order mark, line numbers of offsets, and edits applied in one pass.
/// </summary>
internal sealed class SceneFileText
{
    private static readonly byte[] ByteOrderMark = { 0xEF, 0xBB, 0xBF };

    private readonly byte[] _bytes;
    private readonly int _bodyStart;

    public SceneFileText(byte[] bytes)
    {
        _bytes = bytes;
        _bodyStart = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        NewLine = bytes.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
    }

    /// <summary>The file's JSON, after any byte-order mark; node offsets count from here.</summary>
    public ReadOnlySpan<byte> Body => _bytes.AsSpan(_bodyStart);

    public string NewLine { get; }

    public string BodyString => Encoding.UTF8.GetString(Body);

    /// <summary>The 1-based line of a body offset.</summary>
    public int LineOf(int offset)
    {
        var line = 1;
        foreach (var b in Body[..Math.Min(offset, Body.Length)])
        {
            if (b == (byte)'\n')
            {
                line++;
            }
        }
        return line;
    }

    /// <summary>The spaces and tabs that open the line holding <paramref name="offset"/>.</summary>
    public string IndentOfLineAt(int offset)
    {
        var body = Body;
        var lineStart = body[..offset].LastIndexOf((byte)'\n') + 1;
        var end = lineStart;
        while (end < body.Length && (body[end] == (byte)' ' || body[end] == (byte)'\t'))
        {
            end++;
        }
        return Encoding.UTF8.GetString(body[lineStart..end]);
    }

    /// <summary>The offset of the next byte at or after <paramref name="offset"/> that is neither space nor inside a comment.</summary>
    public int NextSignificant(int offset)
    {
        var body = Body;
        var i = offset;
        while (i < body.Length)
        {
            if (body[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                i++;
            }
            else if (body[i..].StartsWith("//"u8))
            {
                var newline = body[i..].IndexOf((byte)'\n');
                i = newline < 0 ? body.Length : i + newline + 1;
            }
            else if (body[i..].StartsWith("/*"u8))
            {
                var close = body[(i + 2)..].IndexOf("*/"u8);
                i = close < 0 ? body.Length : i + 2 + close + 2;
            }
            else
            {
                break;
            }
        }
        return i;
    }

    /// <summary>
    /// The whole file with <paramref name="edits"/> made (they must not overlap), the byte-order mark kept. Text
    /// outside the edits is copied unchanged.
    /// </summary>
    public byte[] With(IEnumerable<TextEdit> edits)
    {
        var output = new MemoryStream(_bytes.Length + 4096);
        output.Write(_bytes, 0, _bodyStart);
        var body = Body;
        var at = 0;
        foreach (var edit in edits.OrderBy(e => e.Start).ThenBy(e => e.End))
        {
            if (edit.Start < at)
            {
                throw new InvalidOperationException("edits of a scene file overlap");
            }
            output.Write(body[at..edit.Start]);
            output.Write(Encoding.UTF8.GetBytes(edit.Text));
            at = edit.End;
        }
        output.Write(body[at..]);
        return output.ToArray();
    }

    /// <summary>
    /// The body as a string with the given ranges turned into spaces, their line breaks kept, so every line
    /// number of the rest stays what it is in the file.
    /// </summary>
    public string Blanked(IEnumerable<(int Start, int End)> ranges)
    {
        var copy = Body.ToArray();
        foreach (var (start, end) in ranges)
        {
            for (var i = start; i < end; i++)
            {
                if (copy[i] is not ((byte)'\n' or (byte)'\r'))
                {
                    copy[i] = (byte)' ';
                }
            }
        }
        return Encoding.UTF8.GetString(copy);
    }
}
