using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Orebound.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls its steps at fixed moments:
/// <see cref="Awake"/> on creation, <see cref="OnEnable"/>/<see cref="OnDisable"/>, <see cref="Start"/> before the first
/// frame, <see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/>, trigger enter and leave,
/// <see cref="OnDestroy"/>, and the app's pause and quit.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private bool _awoken;
    private bool _running; // when-enabled step ran and when-disabled did not yet
    private bool _started;
    private bool _startQueued;
    internal readonly List<Routine> OwnRoutines = new(0);
    internal int LoopSlotUpdate = -1, LoopSlotFixed = -1, LoopSlotLate = -1;
    internal int ListSlot = -1;
    private ComponentList? _listedIn;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");
    internal SceneObject? SceneObjectOrNull => _sceneObject;
    public Transform Transform => SceneObject.Transform;
    public string Name => _sceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True when this component's object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    protected World World => World.Current;
    protected GameTime Time => World.Current.Time;
    protected RandomSource Random => World.Current.Random;

    public bool IsDestroyed { get; private set; }

    /// <summary>True between the when-enabled and when-disabled steps: enabled, on an active object.</summary>
    public bool IsActiveAndEnabled => _running;

    internal bool HasStarted => _started;

    /// <summary>
    /// Enabling on an active object runs the when-enabled step at once; disabling runs the when-disabled step.
    /// On an inactive object only the flag changes.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject == null || !_sceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                RunActivation();
            }
            else if (_running)
            {
                // Switched off before its object's activation reached it: it never ran, so it has nothing to stop.
                StopRunning();
            }
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component. Its first step runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> on the handle of an earlier routine of this component, stopping that one first
    /// if it still runs. A component that repeats one short routine with a reusable body (an item's fall) then
    /// allocates nothing per run. Only the component that keeps the handle should hold it: it is the new run's.
    /// </summary>
    public Routine RestartRoutine(Routine? previous, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return previous != null && previous.Owner == this
            ? World.Routines.Restart(previous, routine)
            : World.Routines.Start(this, routine);
    }

    /// <summary>
    /// A finished handle of this component for <see cref="RestartRoutine"/> to run on later, made ahead of play
    /// (a pooled item's, when it is pooled) so that even its first run allocates nothing.
    /// </summary>
    public Routine ReserveRoutine()
    {
        // Room for every reserved handle to run at once besides what runs now.
        OwnRoutines.EnsureCapacity(OwnRoutines.Count + ++_reservedRoutines);
        return Routine.Reserved(this);
    }

    private int _reservedRoutines;

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        for (var i = OwnRoutines.Count - 1; i >= 0; i--)
        {
            OwnRoutines[i].Stop();
        }
    }

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds, until cancelled or destroyed.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Invokes.Add(this, methodName, delay, rate);

    public void CancelInvoke(string? methodName = null) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsInvoking(this, methodName);

    /// <summary>Clones <paramref name="template"/>; see <see cref="Cloning.Cloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Cloning.Cloner.Instantiate(template, parent);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
        => Cloning.Cloner.Instantiate(templateComponent, parent);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Removes a component from its object at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component._destroyQueued)
        {
            return;
        }
        component._destroyQueued = true;
        if (component._sceneObject?.Scene == null)
        {
            component.DestroyNow();
            return;
        }
        World.Current.ScheduleDestroy(component);
    }

    private bool _destroyQueued;

    // ---- Steps the engine calls. ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- Lifecycle plumbing. ----

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void RunActivation()
    {
        if (!_enabled || _running || IsDestroyed || _sceneObject is not { ActiveInHierarchy: true })
        {
            return;
        }
        if (!_awoken)
        {
            _awoken = true;
            RunStep(Step.Awake);
            if (!_enabled || _running || IsDestroyed || !_sceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        _running = true;
        World.Loop.Register(this);
        if (this is IListedComponent listed)
        {
            _listedIn = listed.ListIn(World);
            _listedIn.Add(this);
        }
        RunStep(Step.OnEnable);
        if (_running && !_started && !_startQueued)
        {
            _startQueued = true;
            World.Loop.QueueStart(this);
        }
    }

    internal void RunDeactivation()
    {
        if (_running)
        {
            StopRunning();
        }
        // Routines belong to the object's activity, not the component's flag.
        StopAllRoutines();
    }

    private void StopRunning()
    {
        _running = false;
        RunStep(Step.OnDisable);
        _listedIn?.Remove(this);
        _listedIn = null;
    }

    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !_running)
        {
            return;
        }
        _started = true;
        RunStep(Step.Start);
    }

    internal void RunUpdate() => RunStep(Step.Update);
    internal void RunFixedUpdate() => RunStep(Step.FixedUpdate);
    internal void RunLateUpdate() => RunStep(Step.LateUpdate);

    internal void RunPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            ReportFailure(Step.Pause, e);
        }
    }

    internal void RunQuit() => RunStep(Step.Quit);

    internal void RunTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            ReportFailure(Step.TriggerEnter, e);
        }
    }

    internal void RunTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception e)
        {
            ReportFailure(Step.TriggerExit, e);
        }
    }

    /// <summary>The destruction of the component as part of its object's destruction.</summary>
    internal void RunDestruction()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (_running)
        {
            StopRunning();
        }
        StopAllRoutines();
        World.Invokes.Cancel(this, null);
        // Told of every component that goes, also one that never ran (on an object never active): it may still
        // have been handed state (a saved record) that someone keeps track of.
        World.RaiseComponentDestroying(this);
        if (_awoken)
        {
            RunStep(Step.OnDestroy);
        }
        IsDestroyed = true;
        World.Loop.Unregister(this);
    }

    /// <summary>The destruction of this component alone.</summary>
    internal void DestroyNow()
    {
        RunDestruction();
        _sceneObject?.RemoveComponent(this);
    }

    internal enum Step { Awake, OnEnable, OnDisable, Start, Update, FixedUpdate, LateUpdate, OnDestroy, Pause, Quit, TriggerEnter, TriggerExit }

    // One switch instead of delegates, so the per-frame steps allocate nothing.
    private void RunStep(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: Awake(); break;
                case Step.OnEnable: OnEnable(); break;
                case Step.OnDisable: OnDisable(); break;
                case Step.Start: Start(); break;
                case Step.Update: Update(); break;
                case Step.FixedUpdate: FixedUpdate(); break;
                case Step.LateUpdate: LateUpdate(); break;
                case Step.OnDestroy: OnDestroy(); break;
                case Step.Quit: OnApplicationQuit(); break;
                default: throw new ArgumentOutOfRangeException(nameof(step));
            }
        }
        catch (Exception e)
        {
            ReportFailure(step, e);
        }
    }

    private void ReportFailure(Step step, Exception e)
        => World.CurrentOrNull?.Log.Error($"{GetType().Name}.{step} on '{Name}' failed: {e}");

    public override string ToString() => $"{Name} ({GetType().Name})";
}
