using Orebound.Host;
using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.Jobs;
using Orebound.Engine.UI;

namespace Orebound.Host.Recording;

/// <summary>
/// "--record FILE": writes down everything a run takes from outside, frame by frame — the time step, the screen's
/// size, the window's focus and minimised state, every pointer event the platform hands the game, and the frame
/// each background job was seen done — after a setup (<see cref="RunSetup"/>) that says where the run started.
/// Frames gather in a buffer that goes to the file a chunk at a time (<see cref="RecordingFormat"/>); in steady play
/// a frame costs a few bytes of copying and allocates nothing. <see cref="End"/> closes the file with the reason the
/// run ended; disposing a run that never got there closes it too, so every way out leaves a whole recording.
/// </summary>
internal sealed class RunRecorder : IDisposable
{
    /// <summary>Why a recording that reached the most a replay reads ended.</summary>
    public const string FullReason = "the recording is full";

    private readonly RecordingFile _file;
    private readonly ChunkBuffer _chunk;
    private readonly List<RecordedInput> _events = new(64);
    private readonly List<JobCompletion> _jobs = new();
    private RunSetup _setup;
    private World? _world;
    private int _chunkFrames;
    private float _lastFrameTime = float.NaN;
    private int _width;
    private int _height;
    private int _window = -1;
    private byte _flags;
    private float _frameTime;
    private bool _ended;
    private string? _failure;
    private long _eventsWritten;
    private long _jobsWritten;

    private RunRecorder(RecordingFile file, RunSetup setup)
    {
        _file = file;
        _chunk = file.Chunk;
        _setup = setup;
    }

    /// <summary>Makes the file at once, so a place that cannot be written is found before the run; writes nothing yet.</summary>
    public static RunRecorder Create(string path, RunSetup setup) => new(new RecordingFile(path), setup);

    public string Path => _file.Path;

    public bool HasBegun => _world != null;

    /// <summary>Why the file could not be written to the end (a full disk, a run longer than a replay reads), or null; the game itself went on.</summary>
    public string? Failure => _failure;

    /// <summary>Frames written down so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The setup; filled in as the program learns it, until the run begins and the setup is written.</summary>
    public RunSetup Setup
    {
        get => _setup;
        set => _setup = _world == null ? value : throw new InvalidOperationException("The setup has been written already.");
    }

    /// <summary>The platform is open and the app about to start: the setup goes down, frames follow.</summary>
    public void Begin(World world, string platform, bool watched, int screenWidth, int screenHeight)
    {
        if (_world != null)
        {
            throw new InvalidOperationException("The recording has already begun.");
        }
        _world = world;
        _width = screenWidth;
        _height = screenHeight;
        _setup = _setup with
        {
            Platform = platform,
            Watched = watched,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            FirstFrame = world.Time.FrameCount + 1,
        };
        world.Jobs.Observed += OnJobDone;
        try
        {
            _file.WritePreamble();
            _file.StartChunk();
            _chunk.Bytes(RunSetupJson.Write(_setup));
            _file.WriteChunk(RecordingFormat.SetupChunk);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>A sink that writes down each event the platform queues, then passes it on to <paramref name="inner"/>.</summary>
    public IPointerSink Listen(IPointerSink inner) => new RecordingSink(this, inner);

    /// <summary>A pointer event the platform queued this frame.</summary>
    public void Pointer(PointerEvent pointerEvent)
    {
        if (_world != null && !_ended)
        {
            _events.Add(RecordedInput.Of(pointerEvent));
        }
    }

    /// <summary>A key the platform queued this frame, in its place among the pointer events.</summary>
    public void Key(Key key)
    {
        if (_world != null && !_ended)
        {
            _events.Add(RecordedInput.Of(key));
        }
    }

    /// <summary>A key the platform handed over for binding, in its place among the events.</summary>
    public void KeyCode(KeyCode code)
    {
        if (_world != null && !_ended)
        {
            _events.Add(RecordedInput.Of(code));
        }
    }

    public void Screen(int width, int height)
    {
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _flags |= RecordingFormat.Screen;
        }
    }

    public void Window(bool focused, bool minimized)
    {
        var state = (focused ? RecordingFormat.Focused : 0) | (minimized ? RecordingFormat.Minimized : 0);
        if (state != _window)
        {
            _window = state;
            _flags |= RecordingFormat.Window;
        }
    }

    public void FrameTime(float seconds)
    {
        _frameTime = seconds;
        // Compared by bits: a frame whose step merely prints the same still gets its own.
        if (BitConverter.SingleToInt32Bits(seconds) != BitConverter.SingleToInt32Bits(_lastFrameTime))
        {
            _lastFrameTime = seconds;
            _flags |= RecordingFormat.FrameTime;
        }
    }

    /// <summary>The frame has run: its record joins the chunk, and a full chunk goes to the file.</summary>
    public void EndFrame()
    {
        if (_world == null || _ended)
        {
            return;
        }
        if (Frames >= RecordingFormat.MostFrames || _eventsWritten + _events.Count > RecordingFormat.MostEvents || _jobsWritten + _jobs.Count > RecordingFormat.MostJobs)
        {
            // A replay reads no more: the recording ends whole here, and the game plays on.
            End(FullReason);
            _failure = $"it holds all a replay reads ({RecordingFormat.MostFrames:N0} frames, {RecordingFormat.MostEvents:N0} input events, {RecordingFormat.MostJobs:N0} background jobs at most)";
            return;
        }
        if (_chunkFrames == 0)
        {
            _file.StartChunk();
            _chunk.Varint(Frames);
        }
        var flags = _flags;
        if (_events.Count > 0)
        {
            flags |= RecordingFormat.Pointers;
        }
        if (_jobs.Count > 0)
        {
            flags |= RecordingFormat.Jobs;
        }
        _chunk.Byte(flags);
        if ((flags & RecordingFormat.FrameTime) != 0)
        {
            _chunk.Single(_frameTime);
        }
        if ((flags & RecordingFormat.Screen) != 0)
        {
            _chunk.Varint(_width);
            _chunk.Varint(_height);
        }
        if ((flags & RecordingFormat.Window) != 0)
        {
            _chunk.Byte((byte)_window);
        }
        if ((flags & RecordingFormat.Pointers) != 0)
        {
            WriteEvents();
        }
        if ((flags & RecordingFormat.Jobs) != 0)
        {
            WriteJobs();
        }
        _flags = 0;
        Frames++;
        _chunkFrames++;
        if (_chunkFrames >= RecordingFormat.ChunkFrames || _chunk.Length >= RecordingFormat.ChunkBytes)
        {
            try
            {
                WriteFrames();
            }
            catch (IOException e)
            {
                Fail(e);
            }
        }
    }

    /// <summary>The run is over: the last frames, then the end with <paramref name="reason"/>; the file is closed.</summary>
    public void End(string reason)
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        if (_world == null)
        {
            return;
        }
        _world.Jobs.Observed -= OnJobDone;
        try
        {
            WriteFrames();
            _file.StartChunk();
            _chunk.Varint(Frames);
            _chunk.Text(reason);
            _file.WriteChunk(RecordingFormat.EndChunk);
            _file.Close();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    // A recording that cannot be written any more stops; the game the player is playing does not.
    private void Fail(IOException e)
    {
        _failure = e.Message;
        _ended = true;
        _world!.Jobs.Observed -= OnJobDone;
        _file.Dispose();
        _world.Log.Error($"Recording to {Path} stopped after {Frames} frames: {e.Message}");
    }

    /// <summary>Closes the file: a run that ended without <see cref="End"/> (it failed) still leaves a whole recording; one that never began leaves none.</summary>
    public void Dispose()
    {
        if (_world == null)
        {
            _ended = true;
            _file.Discard();
            return;
        }
        End("the run stopped unexpectedly");
    }

    private void OnJobDone(JobCompletion completion) => _jobs.Add(completion);

    private void WriteEvents()
    {
        _eventsWritten += _events.Count;
        _chunk.Varint(_events.Count);
        foreach (var input in _events)
        {
            if (input.Code != Engine.Input.KeyCode.None)
            {
                _chunk.Byte(RecordingFormat.KeyCodeEvent);
                _chunk.Varint((int)input.Code);
                continue;
            }
            if (input.IsKey)
            {
                _chunk.Byte(RecordingFormat.KeyEvent);
                _chunk.Byte((byte)input.Key);
                continue;
            }
            var e = input.Pointer;
            _chunk.Byte((byte)e.Kind);
            _chunk.Varint((e.PointerId << 1) ^ (e.PointerId >> 31));
            _chunk.Single(e.Position.X);
            _chunk.Single(e.Position.Y);
        }
        _events.Clear();
    }

    private void WriteJobs()
    {
        _jobsWritten += _jobs.Count;
        _chunk.Varint(_jobs.Count);
        foreach (var job in _jobs)
        {
            _chunk.Varint(job.JobId);
            _chunk.Text(job.Name);
        }
        _jobs.Clear();
    }

    private void WriteFrames()
    {
        if (_chunkFrames == 0)
        {
            return;
        }
        _file.WriteChunk(RecordingFormat.FramesChunk);
        _chunkFrames = 0;
    }
}
