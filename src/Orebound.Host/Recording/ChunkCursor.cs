using System.Buffers.Binary;
using Orebound.Engine.Diagnostics;

namespace Orebound.Host.Recording;

/// <summary>Reads a chunk's payload front to back, knowing each byte's offset in the file for the messages.</summary>
internal ref struct ChunkCursor(string path, ReadOnlySpan<byte> bytes, int baseOffset)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    private int _at;

    public readonly bool AtEnd => _at >= _bytes.Length;

    public readonly int Left => _bytes.Length - _at;

    public readonly RecordingException Fault(string problem, int back = 0) => RecordingException.At(path, baseOffset + _at + back, problem);

    public byte Byte(string field)
    {
        Need(1, field);
        return _bytes[_at++];
    }

    public float Float(string field)
    {
        Need(4, field);
        var value = BinaryPrimitives.ReadSingleLittleEndian(_bytes[_at..]);
        _at += 4;
        return value;
    }

    /// <summary>A 7-bit varint as BinaryWriter writes it (up to 5 bytes, 32 bits).</summary>
    public int Varint(string field)
    {
        var start = _at;
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (AtEnd)
            {
                _at = start;
                throw Fault($"{field}: the chunk ends inside this number: the recording is damaged");
            }
            var b = _bytes[_at++];
            value |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                return (int)value;
            }
        }
        _at = start;
        throw Fault($"{field}: expected a number of at most 5 bytes");
    }

    /// <summary>A varint that counts something: 0 to <paramref name="max"/>.</summary>
    public int Count(string field, int max)
    {
        var start = _at;
        var value = Varint(field);
        if (value < 0 || value > max)
        {
            _at = start;
            throw Fault($"{field}: {(uint)value}: expected 0 to {max}");
        }
        return value;
    }

    public string Text(string field)
    {
        var length = Count($"{field} (its length)", Left);
        var start = _at;
        _at += length;
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(_bytes.Slice(start, length));
        }
        catch (ArgumentException)
        {
            _at = start;
            throw Fault($"{field}: expected UTF-8 text");
        }
    }

    /// <summary>Text the program itself made (a job's name, why a run ended): one line, nothing that would need escaping in a message or the log.</summary>
    public string PlainText(string field)
    {
        var start = _at;
        var text = Text(field);
        if (Printable.Escape(text, int.MaxValue) != text)
        {
            _at = start;
            throw Fault($"{field}: expected one line of plain text (no control characters)");
        }
        return text;
    }

    private readonly void Need(int count, string field)
    {
        if (Left < count)
        {
            throw Fault($"{field}: the chunk ends {Left} bytes in, expected {count} more: the recording is damaged");
        }
    }
}
