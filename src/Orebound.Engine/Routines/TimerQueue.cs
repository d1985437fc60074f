namespace Orebound.Engine.Routines;

/// <summary>
/// Routines waiting for a moment of one clock (scaled or real time), earliest first, equal moments in the order the
/// waits began. A sweep takes only what is due, so routines asleep for long cost a frame nothing.
/// </summary>
internal sealed class TimerQueue
{
    private readonly PriorityQueue<WaitEntry, WakeTime> _queue = new();
    private readonly List<(WaitEntry Entry, WakeTime Wake)> _heldBack = new();
    private readonly List<(WaitEntry Entry, WakeTime Wake)> _current = new();
    private long _order;

    /// <summary>Entries held, out-of-date ones included.</summary>
    public int Count => _queue.Count;

    public void Add(Routine routine, double wakeTime)
    {
        if (_queue.Count == _queue.EnsureCapacity(0))
        {
            MakeRoom();
        }
        _queue.Enqueue(new WaitEntry(routine), new WakeTime(wakeTime, _order++));
    }

    /// <summary>
    /// Resumes, earliest first, the routines due at <paramref name="now"/> (within the wait tolerance), except those
    /// that began waiting in <paramref name="frame"/> itself: they stay for the next frame.
    /// </summary>
    public void Sweep(double now, long frame, Action<Routine> resume)
    {
        try
        {
            while (_queue.TryPeek(out var entry, out var wake) && now + GameTime.WaitTolerance >= wake.Time)
            {
                _queue.Dequeue();
                if (!entry.IsCurrent)
                {
                    continue;
                }
                if (entry.Routine.WaitFrame >= frame)
                {
                    _heldBack.Add((entry, wake));
                    continue;
                }
                resume(entry.Routine);
            }
        }
        finally
        {
            for (var i = 0; i < _heldBack.Count; i++)
            {
                _queue.Enqueue(_heldBack[i].Entry, _heldBack[i].Wake);
            }
            _heldBack.Clear();
        }
    }

    // Stopped and restarted routines leave entries behind until their moment; drop them before growing.
    private void MakeRoom()
    {
        var capacity = _queue.Count;
        foreach (var item in _queue.UnorderedItems)
        {
            if (item.Element.IsCurrent)
            {
                _current.Add((item.Element, item.Priority));
            }
        }
        if (_current.Count < _queue.Count)
        {
            _queue.Clear();
            _queue.EnqueueRange(_current);
        }
        _current.Clear();
        if (_queue.Count * 2 > capacity)
        {
            _queue.EnsureCapacity(Math.Max(4, capacity * 2));
        }
    }

    private readonly record struct WakeTime(double Time, long Order) : IComparable<WakeTime>
    {
        public int CompareTo(WakeTime other)
        {
            var byTime = Time.CompareTo(other.Time);
            return byTime != 0 ? byTime : Order.CompareTo(other.Order);
        }
    }
}
