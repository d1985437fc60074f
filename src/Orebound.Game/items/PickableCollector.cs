using System.Collections;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.ItemSystem;

/// <summary>
/// Vacuums up items around the miner: every poll it looks for pickable items in reach, checks each against the
/// carry limit (shared by all limited storages, counting what is already on its way) and flies the accepted ones in.
/// On arrival their units go into the storage of their kind.
/// </summary>
public sealed class PickableCollector : Component
{
    public PickableColectorConfig? Config;

    /// <summary>The item kinds this collector takes; items of other kinds are left lying.</summary>
    public List<PickableConfig> Storages = new();

    /// <summary>Invoked each time an item arrives.</summary>
    public SceneEvent PickEvent = new();

    /// <summary>The items' pickable layer(s) only: every hit is looked up as an item.</summary>
    public LayerMask OverlapLayer;

    /// <summary>The most items considered in one poll.</summary>
    public int OverlapPoolSize = 50;

    /// <summary>Seconds between two polls.</summary>
    public float OverlapPollingDelay = 0.5f;

    public float OverlapRadius = 3f;

    [NonSerialized] public WaitForSeconds? interval;
    [NonSerialized] public Collider[] overlappedColliders = Array.Empty<Collider>();

    // Made once, so starting a flight does not allocate a new callback each time.
    private Action<Pickable>? _addItem;
    private Routine? _poll;

    protected override void Awake()
    {
        var handled = new List<PickableStorage>();
        foreach (var kind in Storages)
        {
            var storage = kind.AttachedStorage;
            if (handled.Contains(storage))
            {
                continue;
            }
            handled.Add(storage);
            storage.ItemTakenEvent.AddListener(OnItemTaken);
        }
        interval = new WaitForSeconds(OverlapPollingDelay);
        overlappedColliders = new Collider[Math.Max(0, OverlapPoolSize)];
        _addItem = AddItem;
    }

    protected override void OnEnable()
    {
        // Disabling alone leaves the poll running; enabling again must not start a second one.
        StopRoutine(_poll);
        _poll = StartRoutine(OverlapPoll());
    }

    private IEnumerator OverlapPoll()
    {
        while (true)
        {
            var hits = Physics.OverlapSphereNonAlloc(Transform.Position, OverlapRadius, overlappedColliders, OverlapLayer);
            for (var i = 0; i < hits; i++)
            {
                if (Pickable.ColliderAssociation.TryGetValue(overlappedColliders[i], out var item))
                {
                    PickItem(item);
                }
            }
            yield return interval;
        }
    }

    /// <summary>Offers one item: taken when its kind is listed and, for a limited storage, the carry limit has room.</summary>
    public void PickItem(Pickable item)
    {
        var kind = item.Config;
        if (kind == null || Config == null || !Storages.Contains(kind))
        {
            return;
        }
        var storage = kind.AttachedStorage;
        if (storage.IsLimited)
        {
            if (Config.Limit - Config.PickedBeforeAddind < item.Count)
            {
                return;
            }
            // Reserved before the storage is checked: a storage filled from elsewhere (a shop) keeps raising the
            // counter poll after poll until the reservation itself refuses.
            Config.PickedBeforeAddind += item.Count;
            if (Config.Limit - storage.Amount < item.Count)
            {
                return;
            }
        }
        item.FlyTo(Transform, Config.ItemsInterpolationSpeed, _addItem);
    }

    /// <summary>The arrival of a flown-in item: its units go into the storage of its kind.</summary>
    public void AddItem(Pickable item)
    {
        var kind = item.Config;
        if (kind != null)
        {
            kind.AttachedStorage.AddResorse(kind, item.Count, null);
        }
        PickEvent.Invoke();
    }

    private void OnItemTaken(PickableStorage storage, PickableConfig config, int count, Transform? target)
    {
        if (storage.IsLimited && Config != null)
        {
            Config.PickedBeforeAddind -= count;
        }
    }
}
