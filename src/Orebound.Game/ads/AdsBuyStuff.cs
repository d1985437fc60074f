using Game.ItemSystem;
using Kelvane;
using Orebound.Engine;

/// <summary>A rewarded zone whose reward is a number of items of one kind, flown in from <see cref="InterpolationTransform"/>.</summary>
public sealed class AdsBuyStuff : AdsRewardButton
{
    public PickableConfig? Item;
    public int Count;
    public Transform? InterpolationTransform;

    private Action<bool>? _closed;

    public override void ShowRewards() => KelvaneManager.instance.adsManager.ShowRewarded(_closed ??= Closed);

    private void Closed(bool earned) => GiveReward(earned, AddItems);

    private void AddItems()
    {
        if (Item != null)
        {
            Item.AttachedStorage.AddResorse(Item, Count, InterpolationTransform);
        }
    }
}
