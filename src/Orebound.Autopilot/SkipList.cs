namespace Orebound.Autopilot;

/// <summary>Things the scripted player could not do (a block out of reach, a site it got stuck on the way to), left alone for a while.</summary>
internal sealed class SkipList
{
    private readonly List<(object Target, double Until)> _skipped = new();

    /// <summary>Leaves <paramref name="target"/> alone until game time <paramref name="until"/>.</summary>
    public void Add(object target, double until)
    {
        for (var i = 0; i < _skipped.Count; i++)
        {
            if (ReferenceEquals(_skipped[i].Target, target))
            {
                _skipped[i] = (target, until);
                return;
            }
        }
        _skipped.Add((target, until));
    }

    public void Clear() => _skipped.Clear();

    public bool Contains(object target, double time)
    {
        foreach (var (skipped, until) in _skipped)
        {
            if (ReferenceEquals(skipped, target) && until > time)
            {
                return true;
            }
        }
        return false;
    }
}
