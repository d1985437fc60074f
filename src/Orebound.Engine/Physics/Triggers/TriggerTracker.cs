using System.Runtime.InteropServices;

namespace Orebound.Engine.Physics;

/// <summary>
/// Keeps the trigger pairs of the last physics step and reports the difference at the next one: leaves first,
/// then entries, each in the stable pair order. Reports go to every enabled component on the trigger's object.
/// </summary>
/// <remarks>
/// A reported collider that is disabled, deactivated or destroyed inside a trigger is simply gone at the next step,
/// so that step reports it leaving. A trigger that is disabled, deactivated or destroyed reports nothing more: its
/// pairs are dropped without leaves, and when it is enabled again, whatever is inside enters afresh.
/// </remarks>
internal sealed class TriggerTracker
{
    private List<TriggerPair> _previous = new();
    private List<TriggerPair> _current = new();
    private readonly List<TriggerPair> _leaving = new();
    private readonly List<TriggerPair> _entering = new();

    public void Update(PhysicsWorld world)
    {
        FindCurrentPairs(world);
        Compare();
        (_previous, _current) = (_current, _previous);
        _current.Clear();

        for (var i = 0; i < _leaving.Count; i++)
        {
            Deliver(_leaving[i], entering: false);
        }
        for (var i = 0; i < _entering.Count; i++)
        {
            Deliver(_entering[i], entering: true);
        }
        _leaving.Clear();
        _entering.Clear();
    }

    private void FindCurrentPairs(PhysicsWorld world)
    {
        var movers = world.Movers;
        for (var m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            if (!mover.InGrid)
            {
                continue;
            }
            var candidates = world.Gather(mover.Shape.Bounds);
            for (var i = 0; i < candidates; i++)
            {
                var trigger = world.CandidateAt(i);
                if (!trigger.IsTrigger || trigger == mover || trigger.SceneObject == mover.SceneObject)
                {
                    continue;
                }
                if (ShapeTests.Overlaps(trigger.Shape, mover.Shape))
                {
                    _current.Add(new TriggerPair(trigger, mover));
                }
            }
        }
        Sort(_current);
    }

    private void Compare()
    {
        int i = 0, j = 0;
        while (i < _previous.Count || j < _current.Count)
        {
            if (j == _current.Count || (i < _previous.Count && _previous[i].Key < _current[j].Key))
            {
                _leaving.Add(_previous[i++]);
            }
            else if (i == _previous.Count || _current[j].Key < _previous[i].Key)
            {
                _entering.Add(_current[j++]);
            }
            else
            {
                if (_previous[i].TriggerGeneration != _current[j].TriggerGeneration)
                {
                    _entering.Add(_current[j]); // the trigger was switched off and on: its old pair ended silently
                }
                i++;
                j++;
            }
        }
    }

    private static void Deliver(in TriggerPair pair, bool entering)
    {
        var trigger = pair.Trigger;
        var components = trigger.SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // A trigger switched off since the pair was seen, even by an earlier report of this step, reports nothing.
            if (trigger.Slot < 0 || trigger.Generation != pair.TriggerGeneration)
            {
                return;
            }
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            if (entering)
            {
                component.RunTriggerEnter(pair.Other);
            }
            else
            {
                component.RunTriggerExit(pair.Other);
            }
        }
    }

    // Pairs are found mover by mover; reports go trigger by trigger. Keys are unique, so any sort gives one order.
    private static void Sort(List<TriggerPair> pairs)
        => CollectionsMarshal.AsSpan(pairs).Sort(static (a, b) => a.Key.CompareTo(b.Key));
}
