using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// One configuration value that a running bonus holds at its own value. The bookkeeping its kind shares (the value to
/// put back once the last instance stops, and the flag that marks the kind's own re-write) lives in the kind's
/// statics and is passed in by reference, so each kind keeps its own.
/// </summary>
internal sealed class BoostedValue<T> where T : IEquatable<T>
{
    private readonly Func<T> _read;
    private readonly Action<T> _write;
    private readonly SceneEvent<T> _changed;
    private readonly Action<T> _handler;

    /// <param name="handler">The bonus's own change handler; it calls <see cref="Absorb"/>.</param>
    public BoostedValue(Func<T> read, Action<T> write, SceneEvent<T> changed, Action<T> handler)
    {
        _read = read;
        _write = write;
        _changed = changed;
        _handler = handler;
    }

    /// <summary>The first instance of a kind records what the configuration holds and writes its bonus value; every instance then listens.</summary>
    public void Start(bool firstOfKind, ref T putBack, T bonus)
    {
        if (firstOfKind)
        {
            putBack = _read();
            _write(bonus);
        }
        _changed.AddListener(_handler);
    }

    /// <summary>
    /// A change from outside while the kind runs (an upgrade) becomes the value to put back, and the bonus value is
    /// written again at once. A notification that no longer matches what the configuration holds was overtaken inside
    /// the same notification: an earlier instance has already absorbed it, and absorbing it again would record the
    /// bonus value as the base.
    /// </summary>
    public void Absorb(ref T putBack, ref bool rewriting, T notified, T bonus)
    {
        if (rewriting || !_read().Equals(notified))
        {
            return;
        }
        putBack = notified;
        rewriting = true;
        _write(bonus);
        rewriting = false;
    }

    /// <summary>This instance stops listening; the last of its kind to stop puts the recorded value back.</summary>
    public void Stop(bool lastOfKind, T putBack)
    {
        _changed.RemoveListener(_handler);
        if (lastOfKind)
        {
            _write(putBack);
        }
    }
}
