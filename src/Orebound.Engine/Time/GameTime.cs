namespace Orebound.Engine;

/// <summary>
/// Frame time, the fixed physics step and the global time scale. Scaled time stops at time scale 0,
/// and so do the physics steps; unscaled time always runs.
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest frame the game simulates; longer frames are cut so one hitch cannot explode a step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>
    /// How early a timed wait may end: frame times are floats, so fifty frames of 0.02 s sum to a hair under
    /// one second, and a one-second wait must still end on the fiftieth.
    /// </summary>
    public const double WaitTolerance = 1e-5;

    private float _timeScale = 1f;
    private float _frameDelta;
    private bool _inFixedStep;
    private double _fixedTime;

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps run in one frame; the rest of a long frame's time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 17;

    /// <summary>Global time scale: 1 normal, 0 stopped (scaled time, timed waits and physics steps stand still).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run since the world started.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep => _inFixedStep;

    /// <summary>The frame rate the program aims for; -1 means the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>What <see cref="VSyncCount"/> is until something sets it.</summary>
    public const int DefaultVSyncCount = 1;

    /// <summary>0: vertical sync off; 1: wait for every vertical blank.</summary>
    public int VSyncCount { get; set; } = DefaultVSyncCount;

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        Time += _frameDelta;
    }

    internal bool TryBeginFixedStep()
    {
        if (FixedDeltaTime <= 0f)
        {
            return false;
        }
        if (_fixedTime + FixedDeltaTime > Time + 1e-7)
        {
            return false;
        }
        if (_stepsThisFrame >= MaxFixedStepsPerFrame)
        {
            // Too far behind: drop the backlog instead of spiralling.
            _fixedTime = Time;
            return false;
        }
        _inFixedStep = true;
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
        _stepsThisFrame++;
        return true;
    }

    private int _stepsThisFrame;

    internal void EndFixedStep() => _inFixedStep = false;

    internal void EndFrame() => _stepsThisFrame = 0;
}
