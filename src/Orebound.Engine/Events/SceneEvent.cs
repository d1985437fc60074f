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

    // The run-time listeners: the first _listenerCount entries of the array, changed in place (a bot choosing a
    // target and letting it go again allocates nothing once the array has grown). An invocation under way keeps the
    // list it began with: one added meanwhile lies past the entries it walks, and one removed meanwhile is only
    // marked with the moment it went (it is still called by invocations begun before that), and taken out once the
    // last invocation has ended.
    private protected Listener[] Listeners = Array.Empty<Listener>();
    private int _listenerCount;
    private int _marked;
    private int _invoking;
    private long _clock;
    private protected Listener[]? Bound; // the scene-data bindings, built on first use

    private protected readonly struct Listener
    {
        public Listener(object? owner, Delegate callback, long removedAt = 0)
        {
            Owner = owner;
            Callback = callback;
            RemovedAt = removedAt;
        }

        public object? Owner { get; }
        public Delegate Callback { get; }

        /// <summary>When it was removed during an invocation (the event's own clock); 0 while it is listening.</summary>
        public long RemovedAt { get; }

        public bool IsDead => Owner switch
        {
            Component c => c.IsDestroyed,
            SceneObject o => o.IsDestroyed,
            _ => false,
        };

        /// <summary>Called by an invocation that began at <paramref name="began"/>: it listened then, and its object lives.</summary>
        public bool IsCalledBy(long began) => (RemovedAt == 0 || RemovedAt > began) && !IsDead;
    }

    /// <summary>An invocation under way: the listeners as they stood when it began, and when that was.</summary>
    private protected readonly ref struct Invocation
    {
        public Invocation(ReadOnlySpan<Listener> listeners, long began)
        {
            Listeners = listeners;
            Began = began;
        }

        public ReadOnlySpan<Listener> Listeners { get; }
        public long Began { get; }
    }

    /// <summary>Number of run-time listeners (scene-data bindings not counted).</summary>
    public int ListenerCount => _listenerCount - _marked;

    private protected void AddDelegate(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_listenerCount == Listeners.Length)
        {
            DropDead();
        }
        Listeners[_listenerCount++] = new Listener(callback.Target, callback);
    }

    // Before the list grows, listeners whose object was destroyed (and those removed during an invocation) are left
    // out: a shared asset's event outlives every level, and would otherwise keep each level played before alive and
    // grow at every visit. Left with room, it keeps its array; during an invocation a grown list is a new array, so
    // the invocation under way still walks the old one.
    private void DropDead()
    {
        var live = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (Keeps(Listeners[i]))
            {
                live++;
            }
        }
        var size = live == Listeners.Length ? Math.Max(4, live * 2) : Listeners.Length;
        var source = Listeners;
        var target = (_invoking > 0 && live != _listenerCount) || size != source.Length ? new Listener[size] : source;
        var w = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (Keeps(source[i]))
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
        _marked = 0;
    }

    // An invocation under way may still call one removed after it began: only a new array leaves it out.
    private bool Keeps(in Listener l) => !l.IsDead && l.RemovedAt == 0;

    // Removes every listener registered for the same target and operation.
    private protected void RemoveDelegate(Delegate callback)
    {
        if (_invoking > 0)
        {
            Mark(callback);
            return;
        }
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
        var w = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (!Matches(Listeners[i].Callback, callback))
            {
                Listeners[w++] = Listeners[i];
            }
        }
        Array.Clear(Listeners, keep, _listenerCount - keep);
        _listenerCount = keep;
    }

    // During an invocation: marked now, taken out when the last invocation ends.
    private void Mark(Delegate callback)
    {
        var now = ++_clock;
        for (var i = 0; i < _listenerCount; i++)
        {
            var l = Listeners[i];
            if (l.RemovedAt == 0 && Matches(l.Callback, callback))
            {
                Listeners[i] = new Listener(l.Owner, l.Callback, now);
                _marked++;
            }
        }
    }

    /// <summary>The listeners as they stand when an invocation begins; pair with <see cref="EndInvocation"/>.</summary>
    private protected Invocation BeginInvocation()
    {
        _invoking++;
        return new Invocation(new ReadOnlySpan<Listener>(Listeners, 0, _listenerCount), ++_clock);
    }

    private protected void EndInvocation()
    {
        if (--_invoking == 0 && _marked > 0)
        {
            SweepMarked();
        }
    }

    private void SweepMarked()
    {
        var w = 0;
        for (var i = 0; i < _listenerCount; i++)
        {
            if (Listeners[i].RemovedAt == 0)
            {
                Listeners[w++] = Listeners[i];
            }
        }
        Array.Clear(Listeners, w, _listenerCount - w);
        _listenerCount = w;
        _marked = 0;
    }

    private static bool Matches(Delegate a, Delegate b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;

    public void RemoveAllListeners()
    {
        Listeners = Array.Empty<Listener>();
        _listenerCount = 0;
        _marked = 0;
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
        Run(BindAll(), 0);
        try
        {
            var invocation = BeginInvocation();
            Run(invocation.Listeners, invocation.Began);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, long began)
    {
        foreach (var l in list)
        {
            if (!l.IsCalledBy(began))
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
        Run(BindAll(), 0, arg);
        try
        {
            var invocation = BeginInvocation();
            Run(invocation.Listeners, invocation.Began, arg);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, long began, T arg)
    {
        foreach (var l in list)
        {
            if (!l.IsCalledBy(began))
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
        Run(BindAll(), 0, a, b);
        try
        {
            var invocation = BeginInvocation();
            Run(invocation.Listeners, invocation.Began, a, b);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, long began, T1 a, T2 b)
    {
        foreach (var l in list)
        {
            if (!l.IsCalledBy(began))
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
        Run(BindAll(), 0, a, b, c);
        try
        {
            var invocation = BeginInvocation();
            Run(invocation.Listeners, invocation.Began, a, b, c);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, long began, T1 a, T2 b, T3 c)
    {
        foreach (var l in list)
        {
            if (!l.IsCalledBy(began))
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
        Run(BindAll(), 0, a, b, c, d);
        try
        {
            var invocation = BeginInvocation();
            Run(invocation.Listeners, invocation.Began, a, b, c, d);
        }
        finally
        {
            EndInvocation();
        }
    }

    private void Run(ReadOnlySpan<Listener> list, long began, T1 a, T2 b, T3 c, T4 d)
    {
        foreach (var l in list)
        {
            if (!l.IsCalledBy(began))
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
