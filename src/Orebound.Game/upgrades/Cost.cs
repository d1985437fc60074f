using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.UpgradeSystem;

/// <summary>One part of a price: so many units of one storage.</summary>
[Serializable]
public sealed class Cost
{
    /// <summary>The storage that pays.</summary>
    public PickableStorage? storage;

    /// <summary>How many units it pays.</summary>
    public int count;

    /// <summary>The paying storage's picture.</summary>
    public Sprite? Icon => storage?.Icon;

    /// <summary>True when the storage holds at least <see cref="count"/> units over all its kinds.</summary>
    public bool CheckAmount() => storage != null && storage.Amount >= count;

    /// <summary>Takes <see cref="count"/> units from the storage's kinds in their first-added order; they fly to <paramref name="reciever"/>.</summary>
    public void Buy(Transform? reciever)
    {
        if (storage == null)
        {
            return;
        }
        var remainder = count;
        // Copied first: the takes below tell listeners, which may add kinds to the storage.
        var kinds = storage.ItemsCollection.Keys.ToArray();
        foreach (var kind in kinds)
        {
            remainder -= storage.TakeResorse(kind, remainder, reciever);
        }
    }
}
