using System.Buffers.Binary;
using System.IO.Hashing;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>A recording's bytes taken apart and put together again as the recorder lays them out, to damage one part and keep the rest right.</summary>
internal static class RecordingBytes
{
    /// <summary>Bytes before the first chunk: the magic and the version.</summary>
    public const int Preamble = 10;

    /// <summary>Bytes of a chunk's head: its kind, length and checksum.</summary>
    public const int Head = 9;

    /// <summary>The chunks of a recording: where each starts, its kind and its payload's length.</summary>
    public static List<(int Offset, char Kind, int Length)> Chunks(byte[] bytes)
    {
        var chunks = new List<(int, char, int)>();
        for (var at = Preamble; at + Head <= bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 1));
            chunks.Add((at, (char)bytes[at], length));
            at += Head + length;
        }
        return chunks;
    }

    /// <summary>A chunk as the recorder writes it: kind, length, checksum, payload.</summary>
    public static byte[] Chunk(char kind, byte[] payload)
    {
        var head = new byte[Head];
        head[0] = (byte)kind;
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(1), (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(5), Crc32.HashToUInt32(payload));
        return [.. head, .. payload];
    }

    /// <summary>The recording with the chunk at <paramref name="index"/> changed, its length and checksum made right again.</summary>
    public static byte[] Rewritten(byte[] bytes, int index, Func<byte[], byte[]> change)
    {
        var (offset, kind, length) = Chunks(bytes)[index];
        var payload = change(bytes.AsSpan(offset + Head, length).ToArray());
        return [.. bytes.AsSpan(0, offset), .. Chunk(kind, payload), .. bytes.AsSpan(offset + Head + length)];
    }

    /// <summary>The recording with its first chunk of <paramref name="kind"/> changed, its length and checksum made right again.</summary>
    public static byte[] Rewritten(byte[] bytes, char kind, Func<byte[], byte[]> change)
        => Rewritten(bytes, Chunks(bytes).FindIndex(c => c.Kind == kind), change);

    /// <summary>A 7-bit varint, as the recorder writes numbers.</summary>
    public static byte[] Varint(int value)
    {
        var bytes = new List<byte>();
        var v = (uint)value;
        for (; v >= 0x80; v >>= 7)
        {
            bytes.Add((byte)(v | 0x80));
        }
        bytes.Add((byte)v);
        return bytes.ToArray();
    }
}
