using Orebound.Engine;

namespace Game.BuffSystem;

/// <summary>
/// A kind of bonus that holds values of a shared configuration at its own values while any of its instances runs:
/// the first instance to start records what was there and writes its values, the last to stop writes the recorded
/// values back, and a change from outside meanwhile becomes the value to put back. Each kind (each
/// <typeparamref name="TSelf"/>) has its own list of running instances and its own recorded values.
/// </summary>
public abstract class StatBonus<TSelf> : Bonus where TSelf : StatBonus<TSelf>
{
    private static readonly List<TSelf> Running = new();

    static StatBonus() => World.Starting += Running.Clear;

    /// <summary>The running instances of this kind, in start order.</summary>
    public static IReadOnlyList<TSelf> workers => Running;

    private TSelf Self => (TSelf)this;

    /// <summary>Whether the configuration to change is set.</summary>
    protected abstract bool HasConfig { get; }

    /// <summary>Starts each held value in order (<see cref="BoostedValue{T}.Start"/>).</summary>
    protected abstract void StartValues(bool firstOfKind);

    /// <summary>Stops each held value in order (<see cref="BoostedValue{T}.Stop"/>).</summary>
    protected abstract void StopValues(bool lastOfKind);

    /// <summary>Starts this instance's effect; bound to the bonus's start event.</summary>
    public void Action()
    {
        // Started twice (a record restored onto a running bonus): it is already counted.
        if (!HasConfig || Running.Contains(Self))
        {
            return;
        }
        StartValues(Running.Count == 0);
        Running.Add(Self);
    }

    /// <summary>Stops this instance's effect; bound to the bonus's stop event.</summary>
    public void Deactivate()
    {
        // Only the instance that really stops puts the values back: a second stop must not undo a later upgrade.
        var stopped = Running.Remove(Self);
        if (HasConfig)
        {
            StopValues(stopped && Running.Count == 0);
        }
    }
}
