using System.Globalization;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.HudSystem;

/// <summary>
/// The bag as the player should read it: stone and gold share one carry limit, so one meter shows what the bag
/// holds against that limit ("79 / 96", a bar filling toward it) and, beside it, how much of each kind is in it
/// ("18" stone, "61" gold), so a full bag of gold explains why stone is no longer picked up. It follows the storages'
/// additions and removals and the limit, and tells <see cref="AnimationEvent"/> after every change.
/// </summary>
public sealed class BagMeter : Component
{
    /// <summary>Where the carry limit comes from.</summary>
    public PickableColectorConfig? CollectorConfig;

    /// <summary>The storages that share the bag, in the order their counts are shown.</summary>
    public List<PickableStorage> Storages = new();

    /// <summary>"used / limit".</summary>
    public Text? Label;

    /// <summary>A bar from 0 to 1: the share of the bag in use.</summary>
    public Slider? Bar;

    /// <summary>One count per storage, in <see cref="Storages"/>' order.</summary>
    public List<Text> KindLabels = new();

    /// <summary>Invoked after each change shown (not when first written).</summary>
    public SceneEvent AnimationEvent = new();

    private readonly Dictionary<(long, long), string> _pairs = new();
    private readonly Dictionary<long, string> _counts = new();
    private Action<PickableStorage, PickableConfig, int, Transform?>? _onStorage;
    private Action<int>? _onLimit;

    /// <summary>Units in the bag now, as last shown.</summary>
    public long Used { get; private set; }

    /// <summary>The limit last shown.</summary>
    public long Limit { get; private set; }

    protected override void Awake()
    {
        Storages ??= new List<PickableStorage>();
        Storages.RemoveAll(storage => storage == null);
        KindLabels ??= new List<Text>();
        _onStorage = (_, _, _, _) => Show(true);
        _onLimit = _ => Show(true);
        foreach (var storage in Storages)
        {
            storage.ItemAddedEvent.AddListener(_onStorage);
            storage.ItemTakenEvent.AddListener(_onStorage);
        }
        CollectorConfig?.LimitChangedEvent.AddListener(_onLimit);
        Show(false);
    }

    protected override void OnDestroy()
    {
        // The storages and the limit outlive the level.
        foreach (var storage in Storages)
        {
            storage.ItemAddedEvent.RemoveListener(_onStorage!);
            storage.ItemTakenEvent.RemoveListener(_onStorage!);
        }
        if (_onLimit != null)
        {
            CollectorConfig?.LimitChangedEvent.RemoveListener(_onLimit);
        }
    }

    private void Show(bool animate)
    {
        long used = 0;
        for (var i = 0; i < Storages.Count; i++)
        {
            var storage = Storages[i];
            if (storage.IsLimited)
            {
                used += storage.Amount;
            }
            if (i < KindLabels.Count && KindLabels[i] is { } count)
            {
                count.Value = Count(storage.Amount);
            }
        }
        Used = used;
        Limit = CollectorConfig?.Limit ?? 0;
        if (Label != null)
        {
            Label.Value = Pair(Used, Limit);
        }
        if (Bar != null)
        {
            Bar.Value = Limit > 0 ? Math.Clamp((float)Used / Limit, 0f, 1f) : 0f;
        }
        if (animate)
        {
            AnimationEvent.Invoke();
        }
    }

    // The bag's counts go up and down within the limit: each text is made once.
    private string Pair(long used, long limit)
    {
        if (!_pairs.TryGetValue((used, limit), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", used, limit);
            Keep(_pairs, (used, limit), text);
        }
        return text;
    }

    private string Count(long count)
    {
        if (!_counts.TryGetValue(count, out var text))
        {
            text = count.ToString(CultureInfo.InvariantCulture);
            Keep(_counts, count, text);
        }
        return text;
    }

    private static void Keep<TKey>(Dictionary<TKey, string> texts, TKey key, string text) where TKey : notnull
    {
        if (texts.Count >= 4096)
        {
            texts.Clear();
        }
        texts.Add(key, text);
    }
}
