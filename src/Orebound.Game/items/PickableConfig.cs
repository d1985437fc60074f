using System.Numerics;
using Orebound.Engine;

namespace Game.ItemSystem;

/// <summary>An item kind: its storage, model, item template, exchange value and the two layers its items switch between.</summary>
public sealed class PickableConfig : SharedAsset
{
    [SerializeField] private PickableStorage? _AttachedStorage;
    [SerializeField] private SceneObject? _Visual;
    [SerializeField] private Pickable? _Prefab;
    [SerializeField] private int _Cost = 1;
    [SerializeField] private Vector3 _RotationVelocity;
    [SerializeField] private int _PickableLayer;
    [SerializeField] private int _NonPickableLayer;

    /// <summary>The storage that holds this kind; collected items of this kind go there.</summary>
    public PickableStorage AttachedStorage => _AttachedStorage ?? throw new InvalidOperationException($"Item kind '{Name}' has no storage.");

    /// <summary>The model shown in the carried pile and in the visuals that fly to and from it.</summary>
    public SceneObject? Visual => _Visual;

    /// <summary>The item template of this kind; its pool is where the dropper takes items.</summary>
    public Pickable? Prefab => _Prefab;

    /// <summary>What one unit is worth at an exchange shop.</summary>
    public int Cost => _Cost;

    public Vector3 RotationVelocity => _RotationVelocity;

    /// <summary>The layer of an item that collectors may take.</summary>
    public int PickableLayer => _PickableLayer;

    /// <summary>The layer of a pooled item or one still in its pick-up delay.</summary>
    public int NonPickableLayer => _NonPickableLayer;

    /// <summary>Sets the kind up from code (tests, tools); scene data sets the fields directly.</summary>
    public PickableConfig Setup(PickableStorage storage, Pickable? prefab = null, SceneObject? visual = null, int cost = 1, int pickableLayer = 0, int nonPickableLayer = 0)
    {
        _AttachedStorage = storage;
        _Prefab = prefab;
        _Visual = visual;
        _Cost = cost;
        _PickableLayer = pickableLayer;
        _NonPickableLayer = nonPickableLayer;
        return this;
    }
}
