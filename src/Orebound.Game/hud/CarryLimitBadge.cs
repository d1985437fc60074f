using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.HudSystem;

/// <summary>
/// Tells the player the bag is full: once the units of the limited storages carried or on their way reach the
/// shared carry limit, the badge ("MAX") is shown and the panel takes its full colour, on every counter at once,
/// so gold lying on the ground next to "2 / 64" on the gold counter is explained.
/// </summary>
public sealed class CarryLimitBadge : Component
{
    /// <summary>Where the carry limit and the carried count come from.</summary>
    public PickableColectorConfig? CollectorConfig;

    /// <summary>The storages that share the limit; any change of theirs may fill or empty the bag.</summary>
    public List<PickableStorage> Storages = new();

    /// <summary>Shown while the bag is full.</summary>
    public SceneObject? Badge;

    /// <summary>Takes <see cref="FullColor"/> while the bag is full, its own colour otherwise.</summary>
    public Image? Panel;

    public Color FullColor = new(0.55f, 0.12f, 0.1f, 0.85f);

    [NonSerialized] private Color _normalColor;

    /// <summary>Whether the badge shows the bag full now.</summary>
    [NonSerialized] public bool IsFull;

    protected override void Awake()
    {
        _normalColor = Panel?.Color ?? Color.White;
        foreach (var storage in Storages)
        {
            storage.ItemAddedEvent.AddListener(OnStorageChanged);
            storage.ItemTakenEvent.AddListener(OnStorageChanged);
        }
        CollectorConfig?.LimitChangedEvent.AddListener(OnLimitChanged);
        Refresh();
    }

    private void OnStorageChanged(PickableStorage storage, PickableConfig kind, int count, Transform? where) => Refresh();

    private void OnLimitChanged(int limit) => Refresh();

    private void Refresh()
    {
        IsFull = CollectorConfig != null && Carried() >= CollectorConfig.Limit;
        Badge?.SetActive(IsFull);
        if (Panel != null)
        {
            Panel.Color = IsFull ? FullColor : _normalColor;
        }
    }

    // What the collector counts against the limit (it reserves on accepting), or what the storages hold when
    // more was put in without a reservation (a shop's payment): whichever is larger.
    private long Carried()
    {
        long held = 0;
        foreach (var storage in Storages)
        {
            if (storage.IsLimited)
            {
                held += storage.Amount;
            }
        }
        // The field itself: reading the property would register the configuration for saving.
        return Math.Max(held, CollectorConfig!._Data.PickedBeforeAddind);
    }
}
