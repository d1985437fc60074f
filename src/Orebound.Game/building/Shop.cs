using System.Collections;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Routines;

namespace Game.BuildingSystem;

/// <summary>
/// A trading post: while the player stands in it, every 0.1 s it takes a few items of the first kind held in one
/// storage and pays for them with another kind, at the taken kind's exchange value.
/// </summary>
public sealed class Shop : Component
{
    public SceneEvent TriggerEnterEvent = new();

    public SceneEvent TriggerExitEvent = new();

    /// <summary>After each pass that sold something, once it is paid (the till's sound).</summary>
    public SceneEvent SaleEvent = new();

    public ExchangeRate rates = new();

    /// <summary>Where items are handed over: the taken ones fly to it, the payment flies from it.</summary>
    public Transform? shopPoint;

    [NonSerialized] private Routine? _exchangeRoutine;

    /// <summary>Items asked for per pass.</summary>
    public int poock = 5;

    public string RequiredTag = "Player";

    private static readonly WaitForSeconds Pass = new(0.1f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(RequiredTag))
        {
            return;
        }
        TriggerEnterEvent.Invoke();
        _exchangeRoutine = StartRoutine(Exchange());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(RequiredTag))
        {
            return;
        }
        StopRoutine(_exchangeRoutine);
        TriggerExitEvent.Invoke();
    }

    private IEnumerator Exchange()
    {
        while (true)
        {
            var kind = FirstHeldKind();
            var pay = rates.configGold;
            if (kind != null && pay != null)
            {
                var taken = rates.storageStone!.TakeResorse(kind, poock, shopPoint);
                pay.AttachedStorage.AddResorse(pay, taken * kind.Cost, shopPoint);
                if (taken > 0)
                {
                    SaleEvent.Invoke();
                }
            }
            yield return Pass;
        }
    }

    private PickableConfig? FirstHeldKind()
    {
        var storage = rates.storageStone;
        if (storage == null || storage.Amount < 1)
        {
            return null;
        }
        foreach (var (kind, count) in storage.ItemsCollection)
        {
            if (count >= 1)
            {
                return kind;
            }
        }
        return null;
    }
}
