using Game.ItemSystem;

namespace Game.BuildingSystem;

/// <summary>What a shop takes and what it pays with.</summary>
[Serializable]
public sealed class ExchangeRate
{
    /// <summary>The storage the shop takes from.</summary>
    public PickableStorage? storageStone;

    /// <summary>The kind the shop pays with, into its own storage; n items taken pay n × their kind's cost.</summary>
    public PickableConfig? configGold;
}
