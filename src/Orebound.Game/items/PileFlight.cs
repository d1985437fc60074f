using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Routines;

namespace Game.ItemSystem;

/// <summary>
/// One model flying from the pile to a receiver, or in from a sender to the miner: it moves toward its target each
/// frame, chasing it as it moves, and once within a tenth of a unit the model is put away and the units it stood for
/// (if any) go onto the pile. A flight ended is flown again, on its own routine handle, so units coming and going
/// all game long allocate nothing.
/// </summary>
internal sealed class PileFlight : IEnumerator
{
    private readonly PickableVisualizer _pile;
    private Transform? _target;
    private SceneObject? _item;
    private Vector3 _remembered;
    private bool _started;
    private PickableStorage? _arrivingStorage;
    private PickableConfig? _arrivingKind;
    private int _arrivingCount;

    public PileFlight(PickableVisualizer pile, Routine run)
    {
        _pile = pile;
        Run = run;
    }

    /// <summary>The routine it flies on.</summary>
    public Routine Run { get; set; }

    /// <summary>True from its start until it lands (a flight stopped with its visualiser's object stays busy until reused).</summary>
    public bool IsBusy { get; private set; }

    public object? Current => null;

    /// <summary>Readies a flight of <paramref name="item"/> to <paramref name="target"/>; with <paramref name="arriving"/>, those units go onto the pile on landing.</summary>
    public PileFlight Arm(Transform target, SceneObject item, (PickableStorage Storage, PickableConfig Kind, int Count)? arriving = null)
    {
        _target = target;
        _item = item;
        _started = false;
        _arrivingStorage = arriving?.Storage;
        _arrivingKind = arriving?.Kind;
        _arrivingCount = arriving?.Count ?? 0;
        IsBusy = true;
        return this;
    }

    public bool MoveNext()
    {
        var target = _target!;
        var item = _item!;
        if (!_started)
        {
            _started = true;
            _remembered = target.Position;
        }
        if (!item.IsDestroyed && Vector3.Distance(item.Transform.Position, target.Position) > 0.1f)
        {
            var now = target.Position;
            var moved = (now - _remembered).Length();
            _remembered = now;
            var position = item.Transform.Position;
            var toTarget = now - position;
            var direction = toTarget.LengthSquared() > 0f ? Vector3.Normalize(toTarget) : Vector3.Zero;
            item.Transform.Position = Rotations.MoveTowards(position, now, _pile.FlightStep) + direction * moved;
            return true;
        }
        Land(item);
        return false;
    }

    private void Land(SceneObject item)
    {
        var storage = _arrivingStorage;
        var kind = _arrivingKind;
        var count = _arrivingCount;
        _target = null;
        _item = null;
        _arrivingStorage = null;
        _arrivingKind = null;
        IsBusy = false;
        _pile.Landed(this, item, storage, kind, count);
    }

    public void Reset() => _started = false;
}
