/*
 * Holds timed calls in one list that Add fills, Cancel marks and Run works through against the
 * world's scaled clock. Add resolves the name to a delegate up front, so a tick does no lookup.
 * Cancelling only flags an entry; Run alone removes entries, once its loop is over, so a called
 * operation may add or cancel calls without shifting the indexes being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orebound.Engine.Routines;

/// <summary>
/// Repeating calls of a component's own parameterless operation, by name, on scaled time. Unlike routines
/// they keep ticking while the object is inactive; they end when cancelled or when the component is destroyed.
/// </summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// Shared by all schedulers; a failed lookup is cached too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Methods = new();

    private readonly World _world;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(World world) => _world = world;

    private sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required Action<Component> Call;
        public double Due;
        /// <summary>
        /// Zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    /// <summary>
    /// Adding the same name twice makes two independent entries. A negative delay counts as 0, and
    /// even then the first call waits for Run.
    /// </summary>
    public void Add(Component target, string methodName, float delay, float rate)
    {
        var call = Resolve(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless operation '{methodName}'.", nameof(methodName));
        _entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Call = call,
            Due = _world.Time.Time + Math.Max(0f, delay),
            Rate = rate,
        });
    }

    public void Cancel(Component target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    /// <summary>
    /// Still true inside a single call's own operation, since its entry is flagged only after the
    /// call returns.
    /// </summary>
    public bool IsInvoking(Component target, string methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Target == target && e.Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    public void Run()
    {
        var now = _world.Time.Time;
        // Fixed before the loop: entries added by a called operation wait for the next Run, even
        // if already due.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // A long frame may owe several ticks; each runs.
            while (!e.Cancelled && now + GameTime.WaitTolerance >= e.Due)
            {
                // A failure is logged and does not cancel the entry, so a repeating call ticks
                // again.
                try
                {
                    e.Call(e.Target);
                }
                catch (Exception ex)
                {
                    _world.Log.Error($"{e.Target.GetType().Name}.{e.Name} on '{e.Target.Name}' failed: {ex}");
                }
                if (e.Rate <= 0f)
                {
                    e.Cancelled = true;
                    break;
                }
                // Counts from the last due time, not from now, so ticks don't drift: due 1.0, rate
                // 0.5, now 2.1 runs for 1.0, 1.5 and 2.0, leaving 2.5.
                e.Due += e.Rate;
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private static Action<Component>? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Climbs class by class because reflection on a derived type omits its bases' private
        // methods. The most derived match wins, and Component's own methods are out of reach.
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
            {
                return c => m.Invoke(c, null);
            }
        }
        return null;
    });
}
