namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>A storage: counts per run, reset when enabled.</summary>
public sealed class Storage : SharedAsset
{
    public List<ItemKind> Members = new();
    public int Amount;
    public int EnableCount;
    public SceneEvent<int> Changed = new();

    protected internal override void OnEnable()
    {
        EnableCount++;
        Amount = 0;
    }
}

/// <summary>An item kind: its storage, its item template and model.</summary>
public sealed class ItemKind : SharedAsset
{
    public Storage? AttachedStorage;
    public Item? Prefab;
    public SceneObject? Visual;
    public int Cost = 1;
}

/// <summary>An observable setting written through a property, as upgrade levels do.</summary>
public sealed class Limits : SharedAsset
{
    [SerializeField]
    private int _Limit = 64;

    public SceneEvent<int> LimitChangedEvent = new();
    public UpgradeLevel[] Levels = Array.Empty<UpgradeLevel>();

    public int Limit
    {
        get => _Limit;
        set
        {
            _Limit = value;
            LimitChangedEvent.Invoke(value);
        }
    }
}

/// <summary>A record holding an event, bound in the asset's own file.</summary>
public sealed class UpgradeLevel
{
    public string Message = "";
    public SceneEvent UpgradeEvent = new();
}
