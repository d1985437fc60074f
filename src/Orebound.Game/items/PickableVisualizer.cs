using System.Numerics;
using Orebound.Engine;

namespace Game.ItemSystem;

/// <summary>
/// The pile of small models on the miner's back: one model per unit of a shown kind, in a grid filled row by row and
/// layer by layer, with as many places as the carry limit. Units taken by a receiver fly off the pile to it; units
/// given with a sender arrive as one model flying from the sender. Models and flights are kept and used again (kind by
/// kind, <see cref="PileModels"/>; <see cref="PileFlight"/>), so carrying and spending all game long allocates nothing
/// once the pile has held its most.
/// </summary>
public sealed class PickableVisualizer : Component
{
    /// <summary>
    /// The most places a pile has, whatever the carry limit: a limit of billions shows this many models, and the work
    /// of showing units never grows past it.
    /// </summary>
    public const int MostPlaces = 16_384;

    public PickableColectorConfig? Config;

    public List<PickableStorage> ListeningStorages = new();

    [NonSerialized] public int _visualStorageCursor;

    /// <summary>The places of the pile, index 0 first; entries below the cursor hold the models shown. As long as the carry limit, up to <see cref="MostPlaces"/>.</summary>
    [NonSerialized] public SceneObject?[] _VisualStorage = Array.Empty<SceneObject?>();

    /// <summary>For each shown kind, the places of its models, the last placed on top. Not updated when a model moves.</summary>
    [NonSerialized] public Dictionary<PickableConfig, Stack<int>> _VisualConfigs = new();

    /// <summary>The base of the pile; all models on it are its children.</summary>
    public Transform? VisualizePoint;

    [NonSerialized] public Vector3 visualCashedLocalPos;
    [NonSerialized] public int index = -1;

    private readonly PileModels _models = new();
    private readonly List<PileFlight> _flights = new();
    private readonly Stack<PileFlight> _idleFlights = new();

    protected override void Awake()
    {
        _VisualConfigs = new Dictionary<PickableConfig, Stack<int>>();
        if (Config != null)
        {
            Config.LimitChangedEvent.AddListener(OnLimitChanged);
            OnLimitChanged(Config.Limit);
        }
        foreach (var storage in ListeningStorages)
        {
            storage.ItemTakenEvent.AddListener(OnItemTaken);
            storage.ItemAddedEvent.AddListener(OnItemAdded);
            if (storage.Amount > 0)
            {
                foreach (var (kind, count) in storage.ItemsCollection)
                {
                    OnItemAdded(storage, kind, count, null);
                }
            }
        }
    }

    private void OnLimitChanged(int amount)
    {
        _ = amount; // the configuration's current limit is the length, whatever the event said
        var length = Math.Clamp(Config!.Limit, 0, MostPlaces);
        var places = new SceneObject?[length];
        Array.Copy(_VisualStorage, places, Math.Min(length, _VisualStorage.Length));
        // A lowered limit drops the models that no longer have a place.
        for (var i = length; i < _visualStorageCursor && i < _VisualStorage.Length; i++)
        {
            if (_VisualStorage[i] is { } model)
            {
                _models.PutAway(model);
            }
        }
        _visualStorageCursor = Math.Min(_visualStorageCursor, length);
        _VisualStorage = places;
    }

    private void OnItemAdded(PickableStorage storage, PickableConfig config, int count, Transform? sender)
    {
        if (sender != null && config.Visual != null)
        {
            FlyInFrom(sender, storage, config, count);
            return;
        }
        ShowUnits(storage, config, count);
    }

    // One model flies from the sender; the units appear on the pile when it lands.
    private void FlyInFrom(Transform sender, PickableStorage storage, PickableConfig config, int count)
    {
        var flying = _models.Take(config, null);
        flying.Transform.Position = sender.Position;
        flying.Transform.Rotation = Quaternion.Identity;
        Fly(Transform, flying, (storage, config, count));
    }

    private void ShowUnits(PickableStorage storage, PickableConfig config, int count)
    {
        if (!storage.IsVisualizeable)
        {
            return;
        }
        if (!_VisualConfigs.ContainsKey(config))
        {
            _VisualConfigs.Add(config, new Stack<int>());
        }
        // A full pile shows no more: units past its free places are counted by the storage alone.
        var shown = Math.Min(count, _VisualStorage.Length - _visualStorageCursor);
        for (var i = 0; i < shown; i++)
        {
            Visualize(config);
        }
    }

    private void Visualize(PickableConfig config)
    {
        if (_visualStorageCursor >= _VisualStorage.Length || config.Visual == null || VisualizePoint == null)
        {
            return;
        }
        var model = _models.Take(config, VisualizePoint);
        _VisualStorage[_visualStorageCursor] = model;
        _VisualConfigs[config].Push(_visualStorageCursor);
        SetPos(model, _visualStorageCursor);
        _visualStorageCursor++;
    }

    private void SetPos(SceneObject target, int index)
    {
        var config = Config!;
        var grid = config.Grig;
        var gx = Math.Max(1, grid.x);
        var gy = Math.Max(1, grid.y);
        var s = config.VisualizeScale;
        target.Transform.LocalScale = s;
        var x = s.X * (index % gx);
        var z = s.Z * (index / gx % gy);
        var y = s.Y * (index / (gx * gy));
        x += Random.Range(config.MinOffset.X, config.MaxOffset.X) * s.X;
        y += Random.Range(config.MinOffset.Y, config.MaxOffset.Y) * s.Y;
        z += Random.Range(config.MinOffset.Z, config.MaxOffset.Z) * s.Z;
        visualCashedLocalPos = new Vector3(x, y, z);
        target.Transform.LocalPosition = visualCashedLocalPos;
    }

    private void OnItemTaken(PickableStorage storage, PickableConfig config, int count, Transform? target)
    {
        if (_VisualConfigs.TryGetValue(config, out var stack))
        {
            for (var i = 0; i < count; i++)
            {
                if (stack.Count == 0)
                {
                    return;
                }
                index = stack.Pop();
                _visualStorageCursor--;
                var last = _visualStorageCursor;
                if (index > last)
                {
                    index = last;
                }
                var taken = _VisualStorage[index];
                var moved = _VisualStorage[last];
                _VisualStorage[last] = null;
                _VisualStorage[index] = moved;
                if (moved != null)
                {
                    SetPos(moved, index);
                }
                if (taken == null)
                {
                    continue;
                }
                if (target != null)
                {
                    taken.Transform.SetParent(null, keepWorld: true);
                    Fly(target, taken, null);
                }
                else
                {
                    _models.PutAway(taken);
                }
            }
            return;
        }
        if (target != null && config.Visual != null)
        {
            var flying = _models.Take(config, null);
            flying.Transform.Position = Transform.Position;
            flying.Transform.Rotation = Quaternion.Identity;
            Fly(target, flying, null);
        }
    }

    /// <summary>Flies <paramref name="item"/> to <paramref name="target"/>, chasing it as it moves; then the model is put away.</summary>
    private void Fly(Transform target, SceneObject item, (PickableStorage, PickableConfig, int)? arriving)
    {
        var flight = IdleFlight();
        flight.Run = RestartRoutine(flight.Run, flight.Arm(target, item, arriving));
    }

    // A flight whose routine ended with the visualiser's object (switched off mid-flight) is free again too.
    private PileFlight IdleFlight()
    {
        if (_idleFlights.Count > 0)
        {
            return _idleFlights.Pop();
        }
        foreach (var flight in _flights)
        {
            if (flight.IsBusy && !flight.Run.IsRunning)
            {
                return flight;
            }
        }
        var made = new PileFlight(this, ReserveRoutine());
        _flights.Add(made);
        return made;
    }

    /// <summary>How far a model flies this frame.</summary>
    internal float FlightStep => Time.DeltaTime * Config!.ItemsInterpolationSpeed;

    /// <summary>A flight has landed: its model is put away, its units (if any) go onto the pile.</summary>
    internal void Landed(PileFlight flight, SceneObject item, PickableStorage? storage, PickableConfig? kind, int count)
    {
        _idleFlights.Push(flight);
        _models.PutAway(item);
        if (storage != null && kind != null)
        {
            ShowUnits(storage, kind, count);
        }
    }
}
