namespace Orebound.Engine;

/// <summary>
/// An ordered list of callbacks: the scene data's bindings first, then the listeners code adds at run time.
/// Invoking calls each in order inside the call; callbacks whose component or object has been destroyed are
/// skipped. Listeners added or removed during an invocation take part from the next invocation on.
/// </summary>
public abstract class SceneEventBase
{
    /// <summary>Bindings from the scene data, in order.</summary>
    public List<PersistentCall> Calls { get; set; } = new();

    // The run-time listeners: the first ListenerCount entries of the array. Outside an invocation they are changed in
    // place (a bot choosing a target and letting it go again allocates nothing once the array has grown); during one,
    // a change goes to a fresh copy, so the invocation under way keeps the list it began with.
    private protected Listener[] Listeners = Array.Empty<Listener>();
    private int _listenerCount;
    private int _invoking;
    private protected Listener[]? Bound; // the scene-data bindings, built on first use

    private protected readonly struct Listener
    {
        public Listener(object? owner, Delegate callback)
        {
            Owner = owner;
            Callback = callback;
        }

        public object? Owner { get; }
        public Delegate Callback { get; }

        public bool IsDead => Owner switch
        {
            Component c => c.IsDestroyed,
            SceneObject o => o.IsDestroyed,
            _ => false,
        };
    }

    /// <summary>Number of run-time listeners (scene-data bindings not counted).</summary>
    public int ListenerCount => _listenerCount;

    private protected void AddDelegate(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_invoking > 0 || _listenerCount == Listeners.Length)
        {
            DropDead();
        }
        Listeners[_listenerCount++] = new Listener(callback.Target, callback);
    }

    // Before the list grows (or is copied during an invocation), listeners whose object was destroyed are left
    // out: a shared asset's event outlives every level, and would otherwise keep each level played before alive and
    // grow at every visit. Left with room, it keeps its array.
    private void DropDead()
    {
        var live = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (!Listeners[i].IsDead)
            {
                live++;
            }
        }
        var size = live == Listeners.Length ? Math.Max(4, live * 2) : Listeners.Length;
        var source = Listeners;
        var target = _invoking > 0 || size != source.Length ? new Listener[size] : source;
        var w = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (!source[i].IsDead)
            {
                target[w++] = source[i];
            }
        }
        if (target == source)
        {
            Array.Clear(source, w, _listenerCount - w);
        }
        Listeners = target;
        _listenerCount = w;
    }

    // Removes every listener registered for the same target and operation.
    private protected void RemoveDelegate(Delegate callback)
    {
        var keep = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (!Matches(Listeners[i].Callback, callback))
            {
                keep++;
            }
        }
        if (keep == _listenerCount)
        {
            return;
        }
        var source = Listeners;
        var target = _invoking > 0 ? new Listener[keep] : source;
        var w = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (!Matches(source[i].Callback, callback))
            {
                target[w++] = source[i];
            }
        }
        if (target == source)
        {
            Array.Clear(source, keep, _listenerCount - keep);
        }
        Listeners = target;
        _listenerCount = keep;
    }

    /// <summary>The listeners as they stand when an invocation begins; pair with <see cref="EndInvocation"/>.</summary>
    private protected ReadOnlySpan<Listener> BeginInvocation()
    {
        _invoking++;
        return new ReadOnlySpan<Listener>(Listeners, 0, _listenerCount);
    }

    private protected void EndInvocation() => _invoking--;

    private static bool Matches(Delegate a, Delegate b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;

    public void RemoveAllListeners()
    {
        Listeners = Array.Empty<Listener>();
        _listenerCount = 0;
    }

    /// <summary>Checks every scene-data binding against this event's argument types; throws with the first fault.</summary>
    public void ValidateBindings() => BindAll();

    /// <summary>The argument types this event passes to its listeners.</summary>
    public abstract Type[] ArgumentTypes { get; }

    private protected Listener[] BindAll()
    {
        if (Bound != null)
        {
            return Bound;
        }
        if (Calls.Count == 0)
        {
            // Most events have no scene-data bindings: their first invocation should allocate nothing either.
            Bound = Array.Empty<Listener>();
            return Bound;
        }
        var result = new Listener[Calls.Count];
        for (var i = 0; i < Calls.Count; i++)
        {
            result[i] = new Listener(Calls[i].Target, EventBinding.Build(Calls[i], GetType(), ArgumentTypes));
        }
        Bound = result;
        return result;
    }

    /// <summary>Forgets the built bindings (after the calls were edited or remapped by a clone).</summary>
    public void InvalidateBindings() => Bound = null;

    private protected void Report(Listener l, Exception e)
        => World.CurrentOrNull?.Log.Error($"Event listener {l.Callback.Method.DeclaringType?.Name}.{l.Callback.Method.Name} failed: {e}");
}

/// <summary>An event with no argument.</summary>
public sealed class SceneEvent : SceneEventBase
{
    private static readonly Type[] Args = Array.Empty<Type>();

    public override Type[] ArgumentTypes => Args;

    public void AddListener(Action callback) => AddDelegate(callback);
    public void RemoveListener(Action callback) => RemoveDelegate(callback);

    public void Invoke()
    {
        Run(BindAll());
        try
        {
            Run(BeginInvocation());
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list)
    {
        foreach (var l in list)
        {
            if (l.IsDead)
            {
                continue;
            }
            try
            {
                ((Action)l.Callback)();
            }
            catch (Exception e)
            {
                Report(l, e);
            }
        }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    private static readonly Type[] Args = { typeof(T) };

    public override Type[] ArgumentTypes => Args;

    public void AddListener(Action<T> callback) => AddDelegate(callback);
    public void RemoveListener(Action<T> callback) => RemoveDelegate(callback);

    public void Invoke(T arg)
    {
        Run(BindAll(), arg);
        try
        {
            Run(BeginInvocation(), arg);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, T arg)
    {
        foreach (var l in list)
        {
            if (l.IsDead)
            {
                continue;
            }
            try
            {
                ((Action<T>)l.Callback)(arg);
            }
            catch (Exception e)
            {
                Report(l, e);
            }
        }
    }
}

/// <summary>An event with two arguments.</summary>
public sealed class SceneEvent<T1, T2> : SceneEventBase
{
    private static readonly Type[] Args = { typeof(T1), typeof(T2) };

    public override Type[] ArgumentTypes => Args;

    public void AddListener(Action<T1, T2> callback) => AddDelegate(callback);
    public void RemoveListener(Action<T1, T2> callback) => RemoveDelegate(callback);

    public void Invoke(T1 a, T2 b)
    {
        Run(BindAll(), a, b);
        try
        {
            Run(BeginInvocation(), a, b);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, T1 a, T2 b)
    {
        foreach (var l in list)
        {
            if (l.IsDead)
            {
                continue;
            }
            try
            {
                ((Action<T1, T2>)l.Callback)(a, b);
            }
            catch (Exception e)
            {
                Report(l, e);
            }
        }
    }
}

/// <summary>An event with three arguments.</summary>
public sealed class SceneEvent<T1, T2, T3> : SceneEventBase
{
    private static readonly Type[] Args = { typeof(T1), typeof(T2), typeof(T3) };

    public override Type[] ArgumentTypes => Args;

    public void AddListener(Action<T1, T2, T3> callback) => AddDelegate(callback);
    public void RemoveListener(Action<T1, T2, T3> callback) => RemoveDelegate(callback);

    public void Invoke(T1 a, T2 b, T3 c)
    {
        Run(BindAll(), a, b, c);
        try
        {
            Run(BeginInvocation(), a, b, c);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, T1 a, T2 b, T3 c)
    {
        foreach (var l in list)
        {
            if (l.IsDead)
            {
                continue;
            }
            try
            {
                ((Action<T1, T2, T3>)l.Callback)(a, b, c);
            }
            catch (Exception e)
            {
                Report(l, e);
            }
        }
    }
}

/// <summary>An event with four arguments.</summary>
public sealed class SceneEvent<T1, T2, T3, T4> : SceneEventBase
{
    private static readonly Type[] Args = { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };

    public override Type[] ArgumentTypes => Args;

    public void AddListener(Action<T1, T2, T3, T4> callback) => AddDelegate(callback);
    public void RemoveListener(Action<T1, T2, T3, T4> callback) => RemoveDelegate(callback);

    public void Invoke(T1 a, T2 b, T3 c, T4 d)
    {
        Run(BindAll(), a, b, c, d);
        try
        {
            Run(BeginInvocation(), a, b, c, d);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, T1 a, T2 b, T3 c, T4 d)
    {
        foreach (var l in list)
        {
            if (l.IsDead)
            {
                continue;
            }
            try
            {
                ((Action<T1, T2, T3, T4>)l.Callback)(a, b, c, d);
            }
            catch (Exception e)
            {
                Report(l, e);
            }
        }
    }
}
