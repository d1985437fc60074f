using System.Globalization;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;

/// <summary>
/// The label that counts one storage: "held / limit" for a limited storage, the bare number otherwise. It follows the
/// storage's additions and removals and the carry limit, and tells <see cref="AnimationEvent"/> after every change.
/// </summary>
public sealed class ResourseUI : Component
{
    /// <summary>Invoked after each update of the label (not when it is first written).</summary>
    public SceneEvent AnimationEvent = new();

    /// <summary>Where the carry limit comes from.</summary>
    public PickableColectorConfig? colectorConfig;

    /// <summary>The storage counted.</summary>
    public PickableStorage? storage;

    public Text? ResourseText;

    /// <summary>The count last shown.</summary>
    [NonSerialized] public long currentResAmount;

    /// <summary>The limit last shown.</summary>
    [NonSerialized] public long maxResAmount;

    // Counts go up and down within the carry limit, so the same labels come back again and again: each is made once.
    private const int MostKeptLabels = 4096;
    private static readonly Dictionary<(long Current, long Max), string> LimitedLabels = new();
    private static readonly Dictionary<long, string> PlainLabels = new();

    protected override void Awake()
    {
        storage?.ItemAddedEvent.AddListener(AddRes);
        storage?.ItemTakenEvent.AddListener(TakeRes);
        colectorConfig?.LimitChangedEvent.AddListener(LimiteChange);
        maxResAmount = colectorConfig?.Limit ?? 0;
        currentResAmount = storage?.Amount ?? 0;
        UpdateText(storage?.IsLimited ?? false, false);
    }

    /// <summary>Shows the given pair as "current / max" without telling anyone; the next storage event shows the real numbers.</summary>
    public void SetResourseText(int current, int max)
    {
        currentResAmount = current;
        maxResAmount = max;
        UpdateText(true, false);
    }

    private void AddRes(PickableStorage sender, PickableConfig config, int amount, Transform? from)
    {
        currentResAmount = sender.Amount;
        UpdateText(sender.IsLimited, true);
    }

    private void TakeRes(PickableStorage sender, PickableConfig config, int amount, Transform? to)
    {
        currentResAmount = sender.Amount;
        UpdateText(sender.IsLimited, true);
    }

    private void LimiteChange(int maxLimit)
    {
        maxResAmount = maxLimit;
        UpdateText(storage?.IsLimited ?? false, true);
    }

    private void UpdateText(bool isLimited, bool animate)
    {
        if (ResourseText != null)
        {
            ResourseText.Value = isLimited ? LimitedLabel(currentResAmount, maxResAmount) : PlainLabel(currentResAmount);
        }
        if (animate)
        {
            AnimationEvent.Invoke();
        }
    }

    private static string LimitedLabel(long current, long max)
    {
        if (!LimitedLabels.TryGetValue((current, max), out var label))
        {
            label = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current, max);
            Keep(LimitedLabels, (current, max), label);
        }
        return label;
    }

    private static string PlainLabel(long current)
    {
        if (!PlainLabels.TryGetValue(current, out var label))
        {
            label = current.ToString(CultureInfo.InvariantCulture);
            Keep(PlainLabels, current, label);
        }
        return label;
    }

    private static void Keep<TKey>(Dictionary<TKey, string> labels, TKey key, string label) where TKey : notnull
    {
        if (labels.Count >= MostKeptLabels)
        {
            labels.Clear();
        }
        labels.Add(key, label);
    }
}
