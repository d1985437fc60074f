using Orebound.Engine.App;
using Orebound.Engine.Assets;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Jobs;
using Orebound.Engine.Persistence;
using Orebound.Engine.Rendering;
using Orebound.Engine.Routines;
using Orebound.Engine.Scenes;

namespace Orebound.Engine;

/// <summary>
/// One run of the game: time, random numbers, log, storage, scenes, shared assets and the frame loop at its core, and
/// the services made on first use (<see cref="Get{T}"/>). Tests make a fresh world and throw it away; the program makes
/// one for its whole run.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    /// <summary>Raised when a new world starts, before anything of it runs: game-side statics reset here.</summary>
    public static event Action? Starting;

    /// <summary>
    /// The running world, for game code that has no world at hand (static start-up hooks, the game's singletons).
    /// The host, the platforms and the scripted player are handed their world instead.
    /// </summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>The running world, or none (see <see cref="Current"/>).</summary>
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

    internal RoutineScheduler Routines { get; }
    internal ComponentLoop Loop { get; }
    internal InvokeScheduler Invokes { get; }

    private readonly Dictionary<Type, object> _services = new();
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
    /// The world's <typeparamref name="T"/> (its physics, audio, render registry...), made the first time it is asked
    /// for and kept for the world's run. Code that reaches a service every frame keeps the reference instead.
    /// </summary>
    public T Get<T>() where T : class, IWorldService<T>
    {
        if (_services.TryGetValue(typeof(T), out var held))
        {
            return (T)held;
        }
        var made = T.Create(this);
        _services.Add(typeof(T), made);
        if (made is IWorldSystem system)
        {
            InsertSystem(system);
        }
        return made;
    }

    /// <summary>True once the world holds a <typeparamref name="T"/> (asked for, or added by its owner).</summary>
    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>
    /// Plugs a system its owner built (the save writer, a test's observer) into the frame, at the place its
    /// <see cref="IWorldSystem.Order"/> declares; systems of the same order keep the order they joined in. A service
    /// added this way is the one <see cref="Get{T}"/> finds; a second one of its kind is refused.
    /// </summary>
    public T AddSystem<T>(T system) where T : class, IWorldSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        var type = system.GetType();
        if (IsService(type) && !_services.TryAdd(type, system))
        {
            throw new InvalidOperationException($"This world already holds its {type.Name}; reach it with Get<{type.Name}>().");
        }
        InsertSystem(system);
        return system;
    }

    private static bool IsService(Type type)
        => Array.Exists(type.GetInterfaces(), i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IWorldService<>));

    private void InsertSystem(IWorldSystem system)
    {
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        _systems.Insert(at, system);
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
        foreach (var service in _services.Values)
        {
            if (service is IDisposable disposable and not IWorldSystem)
            {
                disposable.Dispose();
            }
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
