using Game;
using Game.AdsSystem;
using Game.ItemSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Content;

/// <summary>
/// A rewarded advertisement pad that gives items: <see cref="Count"/> of <see cref="Item"/>, added to its storage as
/// if sent from <see cref="InterpolationTransform"/> (the carried pile flies them from there). An advertisement closed
/// early, declined or unavailable gives nothing.
/// </summary>
public sealed class AdsBuyStuff : AdsRewardButton
{
    /// <summary>The item kind given.</summary>
    public PickableConfig? Item;

    /// <summary>How many items are given.</summary>
    public int Count;

    /// <summary>Where the given items come from.</summary>
    public Transform? InterpolationTransform;

    /// <summary>Invoked after the reward has been given (a chime, a burst of sparks).</summary>
    public SceneEvent RewardEvent = new();

    /// <summary>The reward in words, {0} the count ("+{0} gold").</summary>
    public string RewardFormat = "+{0}";

    private Action<bool>? _onClosed;

    public override string RewardText => TextFormat.Safe(RewardFormat, Count);

    public override void CheckRules(ContentRuleReport report) => PadRules.Check(this, RewardFormat, new[] { RewardText }, report);

    public override void ShowRewards() => KelvaneManager.instance.adsManager.ShowRewarded(_onClosed ??= OnRewardedClosed, RewardText);

    // Runs when the advertisement has closed, perhaps after this pad's scene was left: the reward still counts.
    private void OnRewardedClosed(bool ok)
    {
        var time = World.Current.Time;
        time.TimeScale = 0f;
        if (ok)
        {
            Give();
        }
        time.TimeScale = 1f;
    }

    private void Give()
    {
        var item = Item;
        PickableStorage? storage = null;
        try
        {
            storage = item?.AttachedStorage;
        }
        catch (InvalidOperationException)
        {
            // reported below
        }
        if (item == null || storage == null)
        {
            World.Current.Log.Error($"AdsBuyStuff '{Name}': no item kind with a storage to give; the reward is lost.");
            return;
        }
        if (Count <= 0)
        {
            World.Current.Log.Warning($"AdsBuyStuff '{Name}' gives {Count} items: nothing is given.");
            return;
        }
        var sender = InterpolationTransform is { SceneObject.IsDestroyed: false } from ? from : null;
        storage.AddResorse(item, Count, sender);
        World.Current.Log.Info($"AdsBuyStuff '{Name}': {Count} {item.Name} given for a watched advertisement.");
        if (!IsDestroyed)
        {
            RewardEvent.Invoke();
        }
    }
}
