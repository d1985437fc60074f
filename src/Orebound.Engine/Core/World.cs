using Orebound.Engine.App;
using Orebound.Engine.Assets;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Jobs;
using Orebound.Engine.Persistence;
using Orebound.Engine.Rendering;
using Orebound.Engine.Routines;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;

namespace Orebound.Engine;

/// <summary>
/// One run of the game: time, random numbers, log, storage, scenes, shared assets and the frame loop.
/// Tests make a fresh world and throw it away; the program makes one for its whole run.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    /// <summary>Raised when a new world starts, before anything of it runs: game-side statics reset here.</summary>
    public static event Action? Starting;

    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");
    public static World? CurrentOrNull => _current;

    public GameTime Time { get; }
    public RandomSource Random { get; }
    public GameLog Log { get; }
    public DataDirectory Data { get; }
    public PrefsStore Prefs { get; }
    public AssetRegistry Assets { get; }
    public SceneManager Scenes { get; }
    public AppLifecycle App { get; }

    /// <summary>Work off the main thread, seen done only at a frame boundary (and as recorded in a replay).</summary>
    public BackgroundJobs Jobs { get; }

    /// <summary>The screen's size in pixels, kept current by the platform.</summary>
    public Screen Screen { get; } = new();

    /// <summary>What there is to draw: cameras, lights, renderers, settings, particle effects.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>The running canvases.</summary>
    public CanvasRegistry Canvases { get; } = new();

    internal RoutineScheduler Routines { get; }
    internal ComponentLoop Loop { get; }
    internal InvokeScheduler Invokes { get; }

    private readonly List<IWorldSystem> _systems = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private bool _disposed;

    /// <summary>
    /// Raised just before a component is destroyed (before its on-destruction step, if it ever ran), while its state is
    /// still intact; also for a component of an object that was never active.
    /// </summary>
    public event Action<Component>? ComponentDestroying;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current?.Dispose();
        _current = this;
        Starting?.Invoke();

        Time = new GameTime();
        Random = new RandomSource(options.Seed ?? RandomSource.ClockSeed());
        Data = new DataDirectory(options.DataRoot ?? DataDirectory.DefaultRoot(), options.DataLock);
        Log = new GameLog(options.LogToConsole, options.LogToFile ? Data : null);
        Prefs = new PrefsStore(Data, Log);
        Assets = new AssetRegistry(this);
        Jobs = new BackgroundJobs(this);
        Scenes = new SceneManager(this);
        App = new AppLifecycle(this);
        Routines = new RoutineScheduler(this);
        Loop = new ComponentLoop(this);
        Invokes = new InvokeScheduler(this);
    }

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>
    /// Plugs a subsystem (physics, UI input, navigation) into the frame, at the place its <see cref="IWorldSystem.Order"/>
    /// declares; systems of the same order keep the order they were added in.
    /// </summary>
    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        _systems.Insert(at, system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// One frame: background jobs seen done, input, starts, fixed steps, starts, updates, routines, background
    /// polling, late updates, then the destruction of what was destroyed during the frame. Drawing happens after this call.
    /// </summary>
    public void RunFrame(float deltaTime)
    {
        ThrowIfDisposed();
        Time.BeginFrame(deltaTime);
        Jobs.ObserveCompletions();

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnInput(this);
        }

        // Components enabled since the last frame start before their first physics step, so that
        // frame's steps are theirs too; those enabled during the physics steps start just after.
        Loop.RunPendingStarts();
        while (Time.TryBeginFixedStep())
        {
            Loop.RunFixedUpdate();
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].OnPhysicsStep(this, Time.FixedDeltaTime);
            }
            Routines.ResumeAfterFixedStep();
            Time.EndFixedStep();
        }

        Loop.RunPendingStarts();
        Loop.RunUpdate();
        Routines.ResumeAfterUpdate();
        Invokes.Run();
        Scenes.Poll();
        Routines.ResumeFinishedAwaits();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnPoll(this);
        }
        Loop.RunLateUpdate();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnLateFrame(this);
        }
        FlushDestroyed();
        Time.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void RunFrames(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame(deltaTime);
        }
    }

    internal void ScheduleDestroy(SceneObject obj) => _pendingDestroy.Add(obj);

    internal void ScheduleDestroy(Component component) => _pendingComponentDestroy.Add(component);

    internal void RaiseComponentDestroying(Component component) => ComponentDestroying?.Invoke(component);

    /// <summary>Destroys now what was marked for destruction (the end-of-frame step).</summary>
    public void FlushDestroyed()
    {
        // Destruction steps may destroy more; keep going until nothing is left.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            for (var i = 0; i < _pendingComponentDestroy.Count; i++)
            {
                _pendingComponentDestroy[i].DestroyNow();
            }
            _pendingComponentDestroy.Clear();
            for (var i = 0; i < _pendingDestroy.Count; i++)
            {
                _pendingDestroy[i].DestroyNow();
            }
            _pendingDestroy.Clear();
        }
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var s in _systems)
        {
            (s as IDisposable)?.Dispose();
        }
        Log.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}

/// <summary>How a world starts: where its files live, its random seed, where its log goes.</summary>
public sealed class WorldOptions
{
    /// <summary>The root of the key-value store, the data directory and the log file. Null: the per-user folder.</summary>
    public string? DataRoot { get; init; }
    public int? Seed { get; init; }
    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; } = true;

    /// <summary>The data folder's lock, when the game holds it: only then are leftovers of killed writes cleared.</summary>
    public DataDirectoryLock? DataLock { get; init; }
}
