namespace Orebound.Engine.Routines;

/// <summary>
/// Routines waiting for one kind of moment (the next frame, the physics step, a condition), in the order they began
/// waiting. Entries that went out of date are dropped when a sweep meets them, or when the list would grow.
/// </summary>
internal sealed class WaitList
{
    private WaitEntry[] _entries = Array.Empty<WaitEntry>();
    private int _count;
    private bool _sweeping;

    /// <summary>Entries held, out-of-date ones included.</summary>
    public int Count => _count;

    public void Add(Routine routine)
    {
        if (_count == _entries.Length)
        {
            MakeRoom();
        }
        _entries[_count++] = new WaitEntry(routine);
    }

    /// <summary>
    /// Offers each current entry, in order, to <paramref name="visit"/>, which resumes the routine and returns false,
    /// or returns true to keep it waiting here. Routines that begin waiting here during the sweep go after the kept
    /// ones and are not offered until the next sweep.
    /// </summary>
    public void Sweep(Func<Routine, bool> visit)
    {
        _sweeping = true;
        var end = _count;
        var read = 0;
        var kept = 0;
        try
        {
            while (read < end)
            {
                var entry = _entries[read++];
                if (entry.IsCurrent && visit(entry.Routine))
                {
                    _entries[kept++] = entry;
                }
            }
        }
        finally
        {
            // Close the gap: what a failed visit left unread, then what was added during the sweep.
            var unread = end - read;
            Array.Copy(_entries, read, _entries, kept, unread);
            var added = _count - end;
            Array.Copy(_entries, end, _entries, kept + unread, added);
            var count = kept + unread + added;
            Array.Clear(_entries, count, _count - count);
            _count = count;
            _sweeping = false;
        }
    }

    /// <summary>Adds the current entries to <paramref name="target"/>, in order, and empties this list.</summary>
    public void MoveTo(WaitList target)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].IsCurrent)
            {
                target.Add(_entries[i].Routine);
            }
        }
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    private void MakeRoom()
    {
        if (!_sweeping)
        {
            DropOutOfDate();
        }
        // Grow unless dropping freed half: so compacting stays a small share of the adds.
        if (_count * 2 > _entries.Length || _entries.Length == 0)
        {
            Array.Resize(ref _entries, Math.Max(4, _entries.Length * 2));
        }
    }

    private void DropOutOfDate()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].IsCurrent)
            {
                _entries[kept++] = _entries[i];
            }
        }
        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
    }
}
