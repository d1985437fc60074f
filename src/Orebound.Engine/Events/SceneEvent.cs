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

    private protected Listener[] Listeners = Array.Empty<Listener>();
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
    public int ListenerCount => Listeners.Length;

    private protected void AddDelegate(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Listener[Listeners.Length + 1];
        Array.Copy(Listeners, next, Listeners.Length);
        next[^1] = new Listener(callback.Target, callback);
        Listeners = next;
    }

    // Removes every listener registered for the same target and operation.
    private protected void RemoveDelegate(Delegate callback)
    {
        var keep = 0;
        foreach (var l in Listeners)
        {
            if (!Matches(l.Callback, callback))
            {
                keep++;
            }
        }
        if (keep == Listeners.Length)
        {
            return;
        }
        var next = new Listener[keep];
        var w = 0;
        foreach (var l in Listeners)
        {
            if (!Matches(l.Callback, callback))
            {
                next[w++] = l;
            }
        }
        Listeners = next;
    }

    private static bool Matches(Delegate a, Delegate b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;

    public void RemoveAllListeners() => Listeners = Array.Empty<Listener>();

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
        Run(Listeners);
    }

    private void Run(Listener[] list)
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
        Run(Listeners, arg);
    }

    private void Run(Listener[] list, T arg)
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
        Run(Listeners, a, b);
    }

    private void Run(Listener[] list, T1 a, T2 b)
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
        Run(Listeners, a, b, c);
    }

    private void Run(Listener[] list, T1 a, T2 b, T3 c)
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
        Run(Listeners, a, b, c, d);
    }

    private void Run(Listener[] list, T1 a, T2 b, T3 c, T4 d)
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
