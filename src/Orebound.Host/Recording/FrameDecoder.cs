/*
 * Rebuilds a recorded run from its chunk payloads, refusing a malformed value with a fault that
 * carries its place in the file. Start has to come first, then Decode for the frame chunks in
 * order, DecodeEnd for the closing chunk, and Finish to hand over the result. A frame stores only
 * what changed: its flags byte tells which fields follow, and the rest is carried over in fields
 * that outlive the chunk. Input events and job completions of the whole run go into flat lists,
 * and a frame keeps only the start and count of its events.
 */
using System.Numerics;
using Orebound.Engine.Input;
using Orebound.Engine.Jobs;
using Orebound.Engine.UI;

namespace Orebound.Host.Recording;

/// <summary>Turns frame chunks into frames, carrying the screen and the window's state from frame to frame.</summary>
internal sealed class FrameDecoder(string path, ushort version = RecordingFormat.Version)
{
    /// <summary>The fewest and most pixels a side of the screen has in a recording.</summary>
    public const int LeastScreenSide = 1;
    public const int MostScreenSide = 65535;

    /// <summary>
    /// Only words the range in a message; Enum.IsDefined decides which keys are accepted.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<RecordedFrame> _frames = new();
    private readonly List<RecordedInput> _events = new();
    private readonly List<JobCompletion> _jobs = new();
    private RunSetup _setup = null!;
    /// <summary>
    /// NaN means no frame has given a time yet; it cannot be mistaken for a real one, since only
    /// finite times are accepted.
    /// </summary>
    private float _frameTime = float.NaN;
    private int _width;
    private int _height;
    /// <summary>
    /// Below zero until a frame gives the window state; an accepted state is 0 to 3.
    /// </summary>
    private int _window = -1;

    public int Count => _frames.Count;

    /// <summary>The frames that follow <paramref name="setup"/>, whose screen has been checked.</summary>
    public void Start(RunSetup setup)
    {
        _setup = setup;
        // The setup's screen stands in until a frame changes it, so the first frame may leave the
        // screen out, though not its time or window state.
        _width = setup.ScreenWidth;
        _height = setup.ScreenHeight;
    }

    public void Decode(ReadOnlyMemory<byte> payload, int baseOffset)
    {
        var read = new ChunkCursor(path, payload.Span, baseOffset);
        var first = read.Count("the chunk's first frame", int.MaxValue);
        if (first != _frames.Count)
        {
            throw read.Fault($"frames chunk: starts at frame {first}, expected frame {_frames.Count}: a chunk is missing or repeated");
        }
        // The chunk holds no frame count: frames run to the end of the payload, so DecodeFrame
        // must consume exactly its own bytes or the next flags byte is read from the wrong place.
        while (!read.AtEnd)
        {
            DecodeFrame(ref read);
        }
    }

    private void DecodeFrame(ref ChunkCursor read)
    {
        var frame = _frames.Count;
        if (frame >= RecordingFormat.MostFrames)
        {
            throw read.Fault($"frame {frame}: more frames than a recording holds (at most {RecordingFormat.MostFrames:N0})");
        }
        var flags = read.Byte($"frame {frame}: flags");
        // An unknown bit would announce data of unknown length, and nothing after it could be
        // read. The -1 points the message back at the flags byte just read.
        if ((flags & ~RecordingFormat.AllFlags) != 0)
        {
            throw read.Fault($"frame {frame}: flags 0x{flags:x2}: expected only the bits 0x{RecordingFormat.AllFlags:x2}", -1);
        }
        if ((flags & RecordingFormat.FrameTime) != 0)
        {
            _frameTime = read.Float($"frame {frame}: frame time");
            // The negated comparison catches NaN as well as negative times; infinity needs the
            // second test.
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
            _width = read.Count($"frame {frame}: screen width", MostScreenSide);
            _height = read.Count($"frame {frame}: screen height", MostScreenSide);
            // Count already keeps both sides within the upper bound but lets 0 through, which is
            // refused here.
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
        // Taken before the events are decoded, so it is where this frame's share begins: with 10
        // events so far and 3 in this frame, the frame gets start 10 and count 3. A frame without
        // events gets count 0.
        var firstEvent = _events.Count;
        if ((flags & RecordingFormat.Pointers) != 0)
        {
            DecodeEvents(ref read, frame);
        }
        if ((flags & RecordingFormat.Jobs) != 0)
        {
            DecodeJobs(ref read, frame);
        }
        _frames.Add(new RecordedFrame(
            _frameTime,
            _width,
            _height,
            (_window & RecordingFormat.Focused) != 0,
            (_window & RecordingFormat.Minimized) != 0,
            firstEvent,
            _events.Count - firstEvent));
    }

    private void DecodeEvents(ref ChunkCursor read, int frame)
    {
        // An event takes 2 bytes at least (a key): a count beyond what is left is damage, not a busy frame.
        var count = read.Count($"frame {frame}: input events", read.Left / 2);
        // Bounds the total over all frames, not this frame's count; subtracting from the limit
        // avoids a sum that could overflow.
        if (count > RecordingFormat.MostEvents - _events.Count)
        {
            throw read.Fault($"frame {frame}: input events: {count:N0}: more than a recording holds (at most {RecordingFormat.MostEvents:N0} in all)");
        }
        for (var i = 0; i < count; i++)
        {
            var field = $"frame {frame}, input event {i}";
            var kind = read.Byte($"{field}: kind");
            if (kind == RecordingFormat.KeyEvent)
            {
                var key = read.Byte($"{field}: key");
                if (!Enum.IsDefined((Key)key))
                {
                    throw read.Fault($"{field}: key {key}: expected one of the game's keys (0 to {KeyCount - 1}: Escape, the menu's keys, the gamepad's news)", -1);
                }
                _events.Add(RecordedInput.Of((Key)key));
                continue;
            }
            // In a recording of an earlier version this kind is not taken here and ends at the
            // range check below, as an unknown kind.
            if (kind == RecordingFormat.KeyCodeEvent && version >= RecordingFormat.KeyCodeVersion)
            {
                var code = read.Count($"{field}: key code", ushort.MaxValue);
                // Zero is refused even if the enum defines it.
                if (code == 0 || !Enum.IsDefined((KeyCode)code))
                {
                    throw read.Fault($"{field}: key code {code}: expected a key of the keyboard");
                }
                _events.Add(RecordedInput.Of((KeyCode)code));
                continue;
            }
            // The key kinds are dealt with above, so what passes is 0 to 2 and the cast to
            // PointerEventKind below is valid.
            if (kind > (byte)PointerEventKind.Up)
            {
                throw read.Fault(version >= RecordingFormat.KeyCodeVersion
                    ? $"{field}: kind {kind}: expected 0 (down), 1 (drag), 2 (up), 3 (a key) or 4 (a key to bind)"
                    : $"{field}: kind {kind}: expected 0 (down), 1 (drag), 2 (up) or 3 (a key)", -1);
            }
            var zigzag = (uint)read.Varint($"{field}: pointer id");
            // Undoes zigzag coding, which keeps small negative ids short: 0, 1, 2, 3 become 0, -1,
            // 1, -2. For 3, the shift gives 1 and the low bit gives -1, and 1 ^ -1 is -2.
            var id = (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
            var x = read.Float($"{field}: x");
            var y = read.Float($"{field}: y");
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                throw read.Fault($"{field}: position ({x}, {y}): expected a point on the screen", -8);
            }
            _events.Add(RecordedInput.Of(new PointerEvent((PointerEventKind)kind, id, new Vector2(x, y))));
        }
    }

    private void DecodeJobs(ref ChunkCursor read, int frame)
    {
        // A job takes at least 2 bytes, one for its number and one for its name's length, so a
        // larger count is damage.
        var count = read.Count($"frame {frame}: background jobs", read.Left / 2);
        if (count > RecordingFormat.MostJobs - _jobs.Count)
        {
            throw read.Fault($"frame {frame}: background jobs: {count:N0}: more than a recording holds (at most {RecordingFormat.MostJobs:N0} in all)");
        }
        for (var i = 0; i < count; i++)
        {
            var field = $"frame {frame}, background job {i}";
            var id = read.Count($"{field}: number", int.MaxValue);
            if (id < 1)
            {
                throw read.Fault($"{field}: number {id}: expected 1 or more");
            }
            var name = read.PlainText($"{field}: name");
            // Frames are counted from 0 within the recording; adding the setup's first frame gives
            // the run's own number, so frame 5 of a run starting at 100 is stored as 105.
            _jobs.Add(new JobCompletion(_setup.FirstFrame + frame, id, name));
        }
    }

    public string DecodeEnd(ReadOnlyMemory<byte> payload, int baseOffset)
    {
        var read = new ChunkCursor(path, payload.Span, baseOffset);
        var frames = read.Count("end chunk: frames", int.MaxValue);
        // Decode notices a missing chunk only when a later one follows; this count catches frames
        // lost just before the end.
        if (frames != _frames.Count)
        {
            throw read.Fault($"end chunk: {frames} frames: expected {_frames.Count}, the frames the recording holds");
        }
        var reason = read.PlainText("end chunk: why the run ended");
        if (!read.AtEnd)
        {
            throw read.Fault("end chunk: bytes after the reason: expected the chunk to end there");
        }
        return reason;
    }

    public RecordedRun Finish(string endReason, int setupOffset)
        => new(path, _setup, _frames.ToArray(), _events.ToArray(), _jobs.ToArray(), endReason, setupOffset);

    private static bool ScreenSide(int pixels) => pixels is >= LeastScreenSide and <= MostScreenSide;
}

