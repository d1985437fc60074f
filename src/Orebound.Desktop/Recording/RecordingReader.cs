/*
 * Rebuilds a recorded run from its bytes. The byte-array Read checks the preamble, then walks the
 * chunks: NextChunk frames each one and verifies its checksum, and the payload goes to
 * RunSetupJson or to one FrameDecoder, which reads it through a Cursor. The decoder keeps state
 * for the whole file, so Start must come before Decode, and Finish comes last, once the end chunk
 * has been read. A frame stores only the values that changed, and the decoder carries the others
 * over from the frame before. The checks here throw RecordingException, so a caller gets a
 * complete run or none.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Orebound.Engine.Jobs;
using Orebound.Engine.UI;

namespace Orebound.Desktop.Recording;

/// <summary>
/// Reads a recording (<see cref="RecordingFormat"/>) and checks every part of it: the magic and version, each
/// chunk's length and checksum, the chunks' order, every frame's fields. The first fault ends the reading with one
/// message naming the file, the byte offset, the part and what was expected there.
/// </summary>
internal static class RecordingReader
{
    /// <summary>
    /// Loads the whole file into memory, then leaves the checking to the other overload. I/O and
    /// access failures are rethrown as RecordingException, so a caller handles an unreadable file
    /// like a damaged one; other exceptions pass through.
    /// </summary>
    public static RecordedRun Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path}: the recording cannot be read: {e.Message}", e);
        }
        return Read(path, bytes);
    }

    /// <summary>
    /// Works on bytes already in memory: the path is not opened here, it only names the recording
    /// in messages and in the resulting run.
    /// </summary>
    public static RecordedRun Read(string path, byte[] bytes)
    {
        if (bytes.Length < RecordingFormat.PreambleLength || !bytes.AsSpan(0, RecordingFormat.Magic.Length).SequenceEqual(RecordingFormat.Magic))
        {
            throw RecordingException.At(path, 0, "not an Orebound recording: expected it to start with \"OBRECORD\"");
        }
        // The version follows the 8 magic bytes, little-endian, and must match exactly: a
        // recording of another version is refused, not converted.
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
        if (version != RecordingFormat.Version)
        {
            throw RecordingException.At(path, 8, $"format version {version}: this program replays version {RecordingFormat.Version} recordings");
        }

        var frames = new FrameDecoder(path);
        RunSetup? setup = null;
        string? endReason = null;
        var offset = RecordingFormat.PreambleLength;
        while (offset < bytes.Length)
        {
            // The end chunk does not stop the loop by itself. Going round once more is what lets
            // bytes after it be noticed and refused.
            if (endReason != null)
            {
                throw RecordingException.At(path, offset, "bytes after the end chunk: expected the file to end there");
            }
            var (kind, payload) = NextChunk(path, bytes, offset);
            var payloadOffset = offset + RecordingFormat.ChunkHeadLength;
            // Frames depend on the setup for the starting screen size and the first frame's
            // number, so any other chunk is refused until the setup has been read.
            if (setup == null && kind != RecordingFormat.SetupChunk)
            {
                throw RecordingException.At(path, offset, $"chunk kind {KindName(kind)}: expected the setup chunk 'S' first");
            }
            switch (kind)
            {
                // The guard takes the first setup only; a second one falls to the next case, which
                // would otherwise reset the decoder's screen size halfway through the run.
                case RecordingFormat.SetupChunk when setup == null:
                    // Problems found inside the setup are reported at the payload's first byte,
                    // not at the exact place in the text.
                    setup = RunSetupJson.Read(payload.Span, problem => RecordingException.At(path, payloadOffset, problem));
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
            offset = payloadOffset + payload.Length;
        }
        if (setup == null)
        {
            throw RecordingException.At(path, offset, "the recording ends before its setup: expected the setup chunk 'S'");
        }
        // A file cut exactly between two chunks passes every length and checksum test, so the
        // missing end chunk is the only sign that the run is incomplete.
        if (endReason == null)
        {
            throw RecordingException.At(path, offset, $"no end chunk: the recording was cut off after {frames.Count} frames (the run did not end cleanly)");
        }
        return frames.Finish(endReason);
    }

    /// <summary>
    /// Takes the chunk at the offset apart: kind at +0, payload length at +1, checksum at +5, then
    /// the payload. The returned memory is a view into the file's bytes, not a copy.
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
        // Compared as unsigned before the cast to int below: a damaged length such as 0xFFFFFFFF
        // is refused here instead of turning into a negative slice length.
        if (length > RecordingFormat.MaxChunkLength || length > (uint)(bytes.Length - start))
        {
            throw RecordingException.At(path, offset, $"chunk {KindName(kind)} of {length} bytes: only {bytes.Length - start} bytes follow: the recording is cut short or damaged");
        }
        var payload = bytes.AsMemory(start, (int)length);
        // The checksum covers the payload alone, not the kind or the length.
        if (Crc32.HashToUInt32(payload.Span) != checksum)
        {
            throw RecordingException.At(path, offset, $"chunk {KindName(kind)}: its checksum does not match its {length} bytes: the recording is damaged");
        }
        return (kind, payload);
    }

    /// <summary>
    /// Printable ASCII is shown as a character and other bytes as hex: 0x46 gives 'F', 0x07 gives
    /// 0x07.
    /// </summary>
    private static string KindName(byte kind) => kind is >= 0x20 and < 0x7f ? $"'{(char)kind}'" : $"0x{kind:x2}";

    /// <summary>Turns frame chunks into frames, carrying the screen and the window's state from frame to frame.</summary>
    private sealed class FrameDecoder(string path)
    {
        private readonly List<RecordedFrame> _frames = new();
        /// <summary>
        /// Events of all frames lie in one list; each frame keeps the index of its first event and
        /// a count.
        /// </summary>
        private readonly List<PointerEvent> _events = new();
        private readonly List<JobCompletion> _jobs = new();
        private RunSetup _setup = null!;
        /// <summary>
        /// NaN here, and -1 for the window state, mean that no frame has given a value yet. The
        /// screen needs no such mark, as the setup supplies it.
        /// </summary>
        private float _frameTime = float.NaN;
        private int _width;
        private int _height;
        private int _window = -1;

        public int Count => _frames.Count;

        public void Start(RunSetup setup)
        {
            _setup = setup;
            _width = setup.ScreenWidth;
            _height = setup.ScreenHeight;
            if (!ScreenSide(_width) || !ScreenSide(_height))
            {
                throw new RecordingException($"{path}: setup: fields 'screenWidth', 'screenHeight': expected a screen of 1 to 65535 pixels a side, not {_width} x {_height}");
            }
        }

        public void Decode(ReadOnlyMemory<byte> payload, int baseOffset)
        {
            var read = new Cursor(path, payload.Span, baseOffset);
            var first = read.Count("the chunk's first frame", int.MaxValue);
            // Each frames chunk states the index of its first frame. After 60 decoded frames the
            // next chunk must say 60; 120 would mean a lost chunk, 0 a repeated one.
            if (first != _frames.Count)
            {
                throw read.Fault($"frames chunk: starts at frame {first}, expected frame {_frames.Count}: a chunk is missing or repeated");
            }
            while (!read.AtEnd)
            {
                DecodeFrame(ref read);
            }
        }

        /// <summary>
        /// Frames have no length of their own, so the order of reads is the format: flags, time,
        /// screen, window, pointers, jobs. Reordering them would misread every later byte. A frame
        /// in which nothing changed is the flags byte alone.
        /// </summary>
        private void DecodeFrame(ref Cursor read)
        {
            var frame = _frames.Count;
            var flags = read.Byte($"frame {frame}: flags");
            // An unknown bit could announce fields this decoder cannot skip, so it is refused. The
            // -1 points the message back at the flags byte just read.
            if ((flags & ~RecordingFormat.AllFlags) != 0)
            {
                throw read.Fault($"frame {frame}: flags 0x{flags:x2}: expected only the bits 0x{RecordingFormat.AllFlags:x2}", -1);
            }
            if ((flags & RecordingFormat.FrameTime) != 0)
            {
                _frameTime = read.Float($"frame {frame}: frame time");
                // Written as a negated comparison so that NaN fails too; it would otherwise pass
                // for "no frame time yet" at the next frame.
                if (!(_frameTime >= 0f) || !float.IsFinite(_frameTime))
                {
                    throw read.Fault($"frame {frame}: frame time {_frameTime}: expected a number of seconds of at least 0", -4);
                }
            }
            else if (float.IsNaN(_frameTime))
            {
                throw read.Fault($"frame {frame}: no frame time: expected the first frame to give one");
            }
            if ((flags & RecordingFormat.Screen) != 0)
            {
                _width = read.Count($"frame {frame}: screen width", 65535);
                _height = read.Count($"frame {frame}: screen height", 65535);
                if (!ScreenSide(_width) || !ScreenSide(_height))
                {
                    throw read.Fault($"frame {frame}: screen {_width} x {_height}: expected 1 to 65535 pixels a side");
                }
            }
            if ((flags & RecordingFormat.Window) != 0)
            {
                _window = read.Byte($"frame {frame}: window state");
                if ((_window & ~(RecordingFormat.Focused | RecordingFormat.Minimized)) != 0)
                {
                    throw read.Fault($"frame {frame}: window state 0x{_window:x2}: expected 1 (focused), 2 (minimised), both or neither", -1);
                }
            }
            else if (_window < 0)
            {
                throw read.Fault($"frame {frame}: no window state: expected the first frame to give it");
            }
            var firstEvent = _events.Count;
            if ((flags & RecordingFormat.Pointers) != 0)
            {
                DecodeEvents(ref read, frame);
            }
            if ((flags & RecordingFormat.Jobs) != 0)
            {
                DecodeJobs(ref read, frame);
            }
            // With 2 events in frame 0 and 3 in frame 1, frame 1 stores first event 2 and count 3.
            _frames.Add(new RecordedFrame(
                _frameTime,
                _width,
                _height,
                (_window & RecordingFormat.Focused) != 0,
                (_window & RecordingFormat.Minimized) != 0,
                firstEvent,
                _events.Count - firstEvent));
        }

        private void DecodeEvents(ref Cursor read, int frame)
        {
            // An event takes 10 bytes at least: a count beyond what is left is damage, not a busy frame.
            var count = read.Count($"frame {frame}: pointer events", read.Left / 10);
            for (var i = 0; i < count; i++)
            {
                var field = $"frame {frame}, pointer event {i}";
                var kind = read.Byte($"{field}: kind");
                if (kind > (byte)PointerEventKind.Up)
                {
                    throw read.Fault($"{field}: kind {kind}: expected 0 (down), 1 (drag) or 2 (up)", -1);
                }
                // Zigzag keeps small negative ids short: the lowest bit is the sign. 4 gives 2 ^ 0
                // = 2, and 3 gives 1 ^ -1 = -2. The uint cast makes the shift bring in zeros.
                var zigzag = (uint)read.Varint($"{field}: pointer id");
                var id = (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
                var x = read.Float($"{field}: x");
                var y = read.Float($"{field}: y");
                if (!float.IsFinite(x) || !float.IsFinite(y))
                {
                    // Both floats have been read by now, so -8 points the message at x.
                    throw read.Fault($"{field}: position ({x}, {y}): expected a point on the screen", -8);
                }
                _events.Add(new PointerEvent((PointerEventKind)kind, id, new Vector2(x, y)));
            }
        }

        private void DecodeJobs(ref Cursor read, int frame)
        {
            // A job takes at least 2 bytes, one for its number and one for the length of an empty
            // name, which bounds a damaged count before the loop starts.
            var count = read.Count($"frame {frame}: background jobs", read.Left / 2);
            for (var i = 0; i < count; i++)
            {
                var field = $"frame {frame}, background job {i}";
                var id = read.Count($"{field}: number", int.MaxValue);
                if (id < 1)
                {
                    throw read.Fault($"{field}: number {id}: expected 1 or more");
                }
                var name = read.Text($"{field}: name");
                // Jobs carry the run's own frame number, not the index in the recording: with
                // FirstFrame 10, a job in decoded frame 2 is filed under 12. RecordedFrame holds
                // no reference to them.
                _jobs.Add(new JobCompletion(_setup.FirstFrame + frame, id, name));
            }
        }

        public string DecodeEnd(ReadOnlyMemory<byte> payload, int baseOffset)
        {
            var read = new Cursor(path, payload.Span, baseOffset);
            var frames = read.Count("end chunk: frames", int.MaxValue);
            // Catches whole frames chunks missing just before the end, which no later chunk's
            // first-frame number would reveal.
            if (frames != _frames.Count)
            {
                throw read.Fault($"end chunk: {frames} frames: expected {_frames.Count}, the frames the recording holds");
            }
            var reason = read.Text("end chunk: why the run ended");
            if (!read.AtEnd)
            {
                throw read.Fault("end chunk: bytes after the reason: expected the chunk to end there");
            }
            return reason;
        }

        public RecordedRun Finish(string endReason)
            => new(path, _setup, _frames.ToArray(), _events.ToArray(), _jobs.ToArray(), endReason);

        private static bool ScreenSide(int pixels) => pixels is >= 1 and <= 65535;
    }

    /// <summary>Reads a chunk's payload front to back, knowing each byte's offset in the file for the messages.</summary>
    private ref struct Cursor(string path, ReadOnlySpan<byte> bytes, int baseOffset)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at >= _bytes.Length;

        public readonly int Left => _bytes.Length - _at;

        /// <summary>
        /// Adds the chunk's place in the file to the cursor's position. A negative back steps to a
        /// field already read.
        /// </summary>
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
            // Seven bits per byte, lowest first; a set high bit means more follow. 0xAC 0x02 gives
            // 44 + (2 << 7) = 300. On failure the position returns to the start, so the message
            // names the number's first byte.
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
            // Values above int.MaxValue come out of Varint negative, hence the first test; the
            // message casts back to uint to show the number as stored.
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
                // Strict decoding throws DecoderFallbackException, an ArgumentException, on
                // malformed bytes instead of replacing them with U+FFFD.
                return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(_bytes.Slice(start, length));
            }
            catch (ArgumentException)
            {
                _at = start;
                throw Fault($"{field}: expected UTF-8 text");
            }
        }

        private readonly void Need(int count, string field)
        {
            if (Left < count)
            {
                throw Fault($"{field}: the chunk ends {Left} bytes in, expected {count} more: the recording is damaged");
            }
        }
    }
}
