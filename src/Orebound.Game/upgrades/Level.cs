using Orebound.Engine;
using Orebound.Engine.UI;

namespace Game.UpgradeSystem;

/// <summary>One level of an upgrade track: its header, its price, and the event that applies it.</summary>
[Serializable]
public sealed class Level
{
    public string Message = "";

    public Sprite? Icon;

    /// <summary>Every cost of the level; none makes it free.</summary>
    public Cost[] price = Array.Empty<Cost>();

    /// <summary>Applies the level (for example, writes a new carry limit).</summary>
    public SceneEvent UpgradeEvent = new();

    /// <summary>
    /// Buys the level: when <paramref name="requireItems"/>, every cost must be affordable (each against its
    /// storage's whole total) and all are then paid toward <paramref name="reciever"/>; then the level applies.
    /// </summary>
    public bool Action(bool requireItems, Transform? reciever)
    {
        if (requireItems)
        {
            foreach (var cost in price)
            {
                if (!cost.CheckAmount())
                {
                    return false;
                }
            }
            foreach (var cost in price)
            {
                cost.Buy(reciever);
            }
        }
        UpgradeEvent.Invoke();
        return true;
    }
}
