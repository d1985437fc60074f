using System.Collections;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Cloning;

namespace Game.ItemSystem;

/// <summary>
/// The pile of small models on the miner's back: one model per unit of a shown kind, in a grid filled row by row and
/// layer by layer, with as many places as the carry limit. Units taken by a receiver fly off the pile to it; units
/// given with a sender arrive as one model flying from the sender.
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
            Destroy(_VisualStorage[i]);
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

    // Apart from OnItemAdded, so that only additions with a sender make the completion's closure.
    private void FlyInFrom(Transform sender, PickableStorage storage, PickableConfig config, int count)
    {
        var flying = Cloner.Instantiate(config.Visual!, sender.Position, Quaternion.Identity);
        StartRoutine(InterpolateToTarget(Transform, flying, () => ShowUnits(storage, config, count)));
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
        var model = Instantiate(config.Visual, VisualizePoint);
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
                    StartRoutine(InterpolateToTarget(target, taken, null));
                }
                else
                {
                    Destroy(taken);
                }
            }
            return;
        }
        if (target != null && config.Visual != null)
        {
            var flying = Cloner.Instantiate(config.Visual, Transform.Position, Quaternion.Identity);
            StartRoutine(InterpolateToTarget(target, flying, null));
        }
    }

    /// <summary>Flies <paramref name="item"/> to <paramref name="target"/>, chasing it as it moves, then removes the model.</summary>
    private IEnumerator InterpolateToTarget(Transform target, SceneObject item, Action? doneAction)
    {
        var remembered = target.Position;
        while (Vector3.Distance(item.Transform.Position, target.Position) > 0.1f)
        {
            var now = target.Position;
            var moved = (now - remembered).Length();
            remembered = now;
            var position = item.Transform.Position;
            var toTarget = now - position;
            var direction = toTarget.LengthSquared() > 0f ? Vector3.Normalize(toTarget) : Vector3.Zero;
            item.Transform.Position = Rotations.MoveTowards(position, now, Time.DeltaTime * Config!.ItemsInterpolationSpeed) + direction * moved;
            yield return null;
        }
        Destroy(item);
        doneAction?.Invoke();
    }
}
