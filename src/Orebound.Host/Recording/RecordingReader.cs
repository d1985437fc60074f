/*
 * Turns a recording file's bytes into a RecordedRun, or stops with a RecordingException. One Read
 * overload loads the file and passes its bytes to the other, which checks the preamble and then
 * walks the chunks with a single offset. NextChunk proves a chunk's bounds and checksum before its
 * payload is interpreted. The setup payload goes to RunSetupJson, while frame and end payloads go
 * to one FrameDecoder, which collects across chunks and is started with the setup before it
 * decodes. Its Finish is reached only once both a setup and an end chunk were seen.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Host.Recording;

/// <summary>
/// Reads a recording (<see cref="RecordingFormat"/>) and checks every part of it: the magic and version, each
/// chunk's length and checksum, the chunks' order, every frame's fields. The first fault ends the reading with one
/// message naming the file, the byte offset, the part and what was expected there.
/// </summary>
internal static class RecordingReader
{
    public static RecordedRun Read(string path)
    {
        byte[] bytes;
        try
        {
            // Within a bound, and never a pipe or a device: those report no length and are not opened.
            bytes = BoundedFile.ReadAll(path, RecordingFormat.MostFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new RecordingException($"{Printable.Escape(path)}: the recording cannot be read: {e.Message}", e);
        }
        // The preamble check would refuse an empty array too, but its message could not mention a
        // pipe or a device.
        if (bytes.Length == 0)
        {
            throw RecordingException.At(path, 0, "not an Orebound recording: the file is empty, or a pipe or a device, which are not read");
        }
        return Read(path, bytes);
    }

    public static RecordedRun Read(string path, byte[] bytes)
    {
        // The length is tested first: it keeps the slice here and the version read at bytes 8 and
        // 9 inside the array.
        if (bytes.Length < RecordingFormat.PreambleLength || !bytes.AsSpan(0, RecordingFormat.Magic.Length).SequenceEqual(RecordingFormat.Magic))
        {
            throw RecordingException.At(path, 0, "not an Orebound recording: expected it to start with \"OBRECORD\"");
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (version < RecordingFormat.OldestVersion || version > RecordingFormat.Version)
        {
            throw RecordingException.At(path, 8, $"format version {version}: this program replays version {RecordingFormat.OldestVersion} to {RecordingFormat.Version} recordings");
        }

        var frames = new FrameDecoder(path, version);
        RunSetup? setup = null;
        var setupOffset = 0;
        string? endReason = null;
        var offset = RecordingFormat.PreambleLength;
        while (offset < bytes.Length)
        {
            // Tested at the top of the loop, so it fires only when bytes remain; a file that stops
            // right after its end chunk leaves the loop normally.
            if (endReason != null)
            {
                throw RecordingException.At(path, offset, "bytes after the end chunk: expected the file to end there");
            }
            var (kind, payload) = NextChunk(path, bytes, offset);
            var payloadOffset = offset + RecordingFormat.ChunkHeadLength;
            // Lets nothing but 'S' through until the setup is read, so Decode and DecodeEnd cannot
            // run before Start.
            if (setup == null && kind != RecordingFormat.SetupChunk)
            {
                throw RecordingException.At(path, offset, $"chunk kind {KindName(kind)}: expected the setup chunk 'S' first");
            }
            switch (kind)
            {
                case RecordingFormat.SetupChunk when setup == null:
                    // The JSON reader counts from the payload's start; adding payloadOffset gives
                    // the place in the file. With the setup chunk at 10, its payload starts at 19,
                    // and a problem at 5 is reported at 24.
                    setup = RunSetupJson.Read(payload.Span, (at, problem) => RecordingException.At(path, payloadOffset + at, problem));
                    setupOffset = payloadOffset;
                    frames.Start(setup);
                    break;
                case RecordingFormat.SetupChunk:
                    throw RecordingException.At(path, offset, "a second setup chunk: expected frames or the end");
                case RecordingFormat.FramesChunk:
                    frames.Decode(payload, payloadOffset);
                    break;
                case RecordingFormat.EndChunk:
                    endReason = frames.DecodeEnd(payload, payloadOffset);
                    break;
                default:
                    throw RecordingException.At(path, offset, $"chunk kind {KindName(kind)}: expected 'S' (setup), 'F' (frames) or 'E' (end)");
            }
            // Moves at least the nine head bytes, even for an empty payload, so the loop ends;
            // NextChunk's bounds check keeps the offset within the file.
            offset = payloadOffset + payload.Length;
        }
        // Reached when the file holds the ten-byte preamble and no chunk.
        if (setup == null)
        {
            throw RecordingException.At(path, offset, "the recording ends before its setup: expected the setup chunk 'S'");
        }
        // Catches a file cut exactly between chunks; a cut inside one is reported by NextChunk.
        if (endReason == null)
        {
            throw RecordingException.At(path, offset, $"no end chunk: the recording was cut off after {frames.Count} frames (the run did not end cleanly)");
        }
        return frames.Finish(endReason, setupOffset);
    }

    /// <summary>
    /// The payload returned is a view into bytes, not a copy.
    /// </summary>
    private static (byte Kind, ReadOnlyMemory<byte> Payload) NextChunk(string path, byte[] bytes, int offset)
    {
        if (bytes.Length - offset < RecordingFormat.ChunkHeadLength)
        {
            throw RecordingException.At(path, offset, $"a chunk's head is cut short ({bytes.Length - offset} of {RecordingFormat.ChunkHeadLength} bytes): the recording is cut short");
        }
        var kind = bytes[offset];
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 1));
        var checksum = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 5));
        var start = offset + RecordingFormat.ChunkHeadLength;
        // Compared while still unsigned, before the cast to int: a length of 0xFFFFFFFF would
        // otherwise become -1. The head check above keeps bytes.Length - start from being
        // negative.
        if (length > RecordingFormat.MaxChunkLength || length > (uint)(bytes.Length - start))
        {
            throw RecordingException.At(path, offset, $"chunk {KindName(kind)} of {length} bytes: only {bytes.Length - start} bytes follow: the recording is cut short or damaged");
        }
        var payload = bytes.AsMemory(start, (int)length);
        // Covers the payload alone, without the head, matching what RecordingFile.WriteChunk
        // computes.
        if (Crc32.HashToUInt32(payload.Span) != checksum)
        {
            throw RecordingException.At(path, offset, $"chunk {KindName(kind)}: its checksum does not match its {length} bytes: the recording is damaged");
        }
        return (kind, payload);
    }

    /// <summary>
    /// Printable ASCII is quoted, anything else shown in hex, so 0x46 gives 'F' and 7 gives 0x07.
    /// </summary>
    private static string KindName(byte kind) => kind is >= 0x20 and < 0x7f ? $"'{(char)kind}'" : $"0x{kind:x2}";
}
