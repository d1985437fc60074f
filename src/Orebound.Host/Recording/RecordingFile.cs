using System.Buffers.Binary;
using System.IO.Hashing;

namespace Orebound.Host.Recording;

/// <summary>
/// The recording's file as it is written: the preamble, then chunks, each built in <see cref="Chunk"/> after room
/// for its head and sent to the file in one write with its length and checksum filled in.
/// </summary>
internal sealed class RecordingFile : IDisposable
{
    private readonly FileStream _stream;
    private readonly bool _made;

    /// <summary>
    /// Opens the file at <paramref name="path"/>, making it if need be, and leaves what it holds until the preamble
    /// goes down; throws when it cannot be written there, and when a link, a pipe or anything but a plain file or a
    /// character device stands there (nothing is written through it, nothing waits on it).
    /// </summary>
    public RecordingFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _made = !File.Exists(Path);
        _stream = Orebound.Engine.Persistence.PlainFile.OpenToWrite(Path, characterDevice: true);
        if (!_stream.CanSeek)
        {
            _stream.Dispose();
            throw new IOException("it is a terminal, not a file");
        }
    }

    public string Path { get; }

    /// <summary>The chunk being built: its payload goes here between <see cref="StartChunk"/> and <see cref="WriteChunk"/>.</summary>
    public ChunkBuffer Chunk { get; } = new(RecordingFormat.ChunkBytes * 2);

    public void WritePreamble()
    {
        Span<byte> preamble = stackalloc byte[RecordingFormat.PreambleLength];
        RecordingFormat.Magic.CopyTo(preamble);
        BinaryPrimitives.WriteUInt16LittleEndian(preamble[8..], RecordingFormat.Version);
        // An older recording under this name goes now, when this one begins.
        if (_stream.Length > 0)
        {
            _stream.SetLength(0);
        }
        _stream.Write(preamble);
    }

    public void StartChunk()
    {
        Chunk.Clear();
        Chunk.Skip(RecordingFormat.ChunkHeadLength);
    }

    public void WriteChunk(byte kind)
    {
        var chunk = Chunk.Written;
        var payload = chunk[RecordingFormat.ChunkHeadLength..];
        chunk[0] = kind;
        BinaryPrimitives.WriteUInt32LittleEndian(chunk[1..], (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk[5..], Crc32.HashToUInt32(payload));
        _stream.Write(chunk);
        Chunk.Clear();
    }

    /// <summary>Everything written is on the disk and the file closed.</summary>
    public void Close()
    {
        _stream.Flush(flushToDisk: true);
        _stream.Dispose();
    }

    /// <summary>Nothing was written: a file made for this recording goes, one that was there stays as it was.</summary>
    public void Discard()
    {
        _stream.Dispose();
        if (_made)
        {
            File.Delete(Path);
        }
    }

    public void Dispose() => _stream.Dispose();
}
