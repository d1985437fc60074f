using Game.ItemSystem;
using Orebound.Engine;

namespace Game.HudSystem;

/// <summary>
/// "+1 stone" floating up from the miner as items arrive. The collector's arrivals are gathered per kind: a popup
/// stays open for <see cref="MergeSeconds"/> after its last arrival, and arrivals in that time add to it, so a shower of
/// stone reads "+5 stone" rather than five "+1"s. Only arrivals count: a restored save, a shop's payment or a reward
/// fills the storages without the collector and shows nothing here. Popups come from a pool made on creation.
/// </summary>
public sealed class CountPopups : Component
{
    /// <summary>The miner's collector: an addition to a storage followed by its pick event is an arrival.</summary>
    public PickableCollector? Collector;

    /// <summary>The kinds shown, with their words; others arrive silently.</summary>
    public List<CountedKind> Kinds = new();

    /// <summary>The popup to clone, and where the clones go (a point over the miner's head).</summary>
    public CountPopup? Popup;

    public Transform? Parent;

    public int PoolSize = 4;

    /// <summary>Real seconds after its last arrival that a popup still takes more of its kind.</summary>
    public float MergeSeconds = 0.45f;

    private readonly List<CountPopup> _pool = new();
    private CountedKind? _pendingKind;
    private int _pendingCount;

    // Per kind (by index): the popup counting it now, its count, and when it last grew.
    private CountPopup?[] _open = Array.Empty<CountPopup?>();
    private int[] _counts = Array.Empty<int>();
    private double[] _grewAt = Array.Empty<double>();

    protected override void Awake()
    {
        _open = new CountPopup?[Kinds.Count];
        _counts = new int[Kinds.Count];
        _grewAt = new double[Kinds.Count];
        for (var i = 0; i < PoolSize && Popup != null; i++)
        {
            Grow().SceneObject.SetActive(false);
        }
        var storages = new List<PickableStorage>();
        foreach (var counted in Kinds)
        {
            if (counted.Kind?.AttachedStorage is { } storage && !storages.Contains(storage))
            {
                storages.Add(storage);
                storage.ItemAddedEvent.AddListener(OnAdded);
            }
        }
        Collector?.PickEvent.AddListener(OnArrival);
    }

    /// <summary>The number shown now for <paramref name="kind"/>, 0 when no popup of it is open.</summary>
    public int ShownCount(PickableConfig kind)
    {
        var i = IndexOf(kind);
        return i >= 0 && _open[i] is { } popup && popup.SceneObject.ActiveSelf ? _counts[i] : 0;
    }

    private void OnAdded(PickableStorage storage, PickableConfig kind, int count, Transform? sender)
    {
        // The collector adds without a sender and then tells its pick event; remember until it does.
        var i = sender == null ? IndexOf(kind) : -1;
        _pendingKind = i >= 0 ? Kinds[i] : null;
        _pendingCount = count;
    }

    private void OnArrival()
    {
        if (_pendingKind == null || _pendingCount <= 0)
        {
            return;
        }
        var i = Kinds.IndexOf(_pendingKind);
        _pendingKind = null;
        var now = Time.UnscaledTime;
        var popup = _open[i];
        if (popup == null || !popup.SceneObject.ActiveSelf || now - _grewAt[i] > MergeSeconds)
        {
            popup = Take();
            _open[i] = popup;
            _counts[i] = 0;
            if (popup == null)
            {
                return;
            }
            popup.Transform.LocalPosition = Kinds[i].Offset;
        }
        _counts[i] += _pendingCount;
        _grewAt[i] = now;
        popup.Show(Kinds[i].TextOf(_counts[i]));
    }

    private int IndexOf(PickableConfig kind)
    {
        for (var i = 0; i < Kinds.Count; i++)
        {
            if (Kinds[i].Kind == kind)
            {
                return i;
            }
        }
        return -1;
    }

    private CountPopup? Take()
    {
        foreach (var popup in _pool)
        {
            if (!popup.IsDestroyed && !popup.SceneObject.ActiveSelf)
            {
                return popup;
            }
        }
        return Popup == null ? null : Grow();
    }

    private CountPopup Grow()
    {
        var clone = Instantiate(Popup!, Parent ?? Transform);
        _pool.Add(clone);
        return clone;
    }
}
