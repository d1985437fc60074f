using System.Buffers.Binary;
using System.Text;

namespace Orebound.Host.Recording;

/// <summary>
/// The bytes of the chunk being written, with the writes a recording needs (bytes, 7-bit varints, little-endian
/// floats, length-prefixed UTF-8). Grows when a frame needs more room and keeps that room, so steady recording
/// writes into the same array every frame.
/// </summary>
internal sealed class ChunkBuffer
{
    private byte[] _bytes;

    public ChunkBuffer(int capacity) => _bytes = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>The bytes written so far; the span may be changed in place (a chunk's head, filled in last).</summary>
    public Span<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    /// <summary>Room for <paramref name="count"/> bytes, to be filled in later.</summary>
    public void Skip(int count) => Take(count);

    public void Byte(byte value) => Take(1)[0] = value;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    /// <summary>As BinaryWriter.Write7BitEncodedInt: seven bits a byte, low first, the top bit saying more follow.</summary>
    public void Varint(int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void Text(string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        Varint(length);
        Encoding.UTF8.GetBytes(value, Take(length));
    }

    private Span<byte> Take(int count)
    {
        if (Length + count > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + count));
        }
        var span = _bytes.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
