using System.Numerics;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Serialization;

namespace Game.ItemSystem;

/// <summary>
/// The carry limit with its change event, the counter of units carried or on their way, and the look of the carried
/// pile. The limit and the counter are saved.
/// </summary>
public sealed class PickableColectorConfig : SharedAsset, ISaveable
{
    [SerializeField] private Vector2Int _Grid = new(1, 1);
    [SerializeField] private Vector3 _VisualizeScale = Vector3.One;
    [SerializeField] private Vector3 _DefaultScale = Vector3.One;
    [SerializeField] private Vector3 _MinOffset;
    [SerializeField] private Vector3 _MaxOffset;
    [SerializeField] private float _ItemsInterpolationSpeed = 20f;

    /// <summary>Invoked with the new limit whenever it is written.</summary>
    public SceneEvent<int> LimitChangedEvent = new();

    [SerializeField] private int _DefaultLimit = 64;

    public Data _Data = new();

    public string ID = "";

    /// <summary>The current values, and the saved record.</summary>
    [Serializable]
    public sealed class Data
    {
        public int _Limit;
        public int PickedBeforeAddind;
    }

    /// <summary>The pile's grid: items per row, rows per layer.</summary>
    public Vector2Int Grig => _Grid;
    public Vector3 VisualizeScale => _VisualizeScale;
    public Vector3 DefaultScale => _DefaultScale;
    public Vector3 MinOffset => _MinOffset;
    public Vector3 MaxOffset => _MaxOffset;

    /// <summary>Units per second of everything that flies to or from the miner.</summary>
    public float ItemsInterpolationSpeed => _ItemsInterpolationSpeed;

    /// <summary>The carry limit. Writing invokes <see cref="LimitChangedEvent"/>; it does not register for saving.</summary>
    public int Limit
    {
        get => _Data._Limit;
        set
        {
            _Data._Limit = value;
            LimitChangedEvent.Invoke(_Data._Limit);
        }
    }

    /// <summary>
    /// Units of limited storages accepted by collectors minus those taken out since, never below 0: spending units
    /// that came without a reservation (from a shop) leaves nothing carried, not a debt that would let the pile grow
    /// past the limit. Reading or writing registers for saving.
    /// </summary>
    public int PickedBeforeAddind
    {
        get
        {
            this.Registrate();
            return _Data.PickedBeforeAddind;
        }
        set
        {
            this.Registrate();
            _Data.PickedBeforeAddind = Math.Max(0, value);
        }
    }

    /// <summary>
    /// Raises the carry limit to <paramref name="limit"/> unless it is already higher (then nothing happens): what an
    /// upgrade gives. Tracks of several levels all raise it, so the limit is the best bought, in whatever order the
    /// levels were bought or are applied again at a restore.
    /// </summary>
    public void RaiseLimit(int limit)
    {
        if (limit > _Data._Limit)
        {
            Limit = limit;
        }
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    protected override void OnEnable()
    {
        _Data.PickedBeforeAddind = 0;
        _Data._Limit = _DefaultLimit;
    }

    /// <summary>Sets the pile's look and the default limit from code (tests, tools).</summary>
    public PickableColectorConfig Setup(Vector2Int grid, Vector3 visualizeScale, int defaultLimit = 64, Vector3 minOffset = default, Vector3 maxOffset = default, float itemsInterpolationSpeed = 20f)
    {
        _Grid = grid;
        _VisualizeScale = visualizeScale;
        _DefaultLimit = defaultLimit;
        _MinOffset = minOffset;
        _MaxOffset = maxOffset;
        _ItemsInterpolationSpeed = itemsInterpolationSpeed;
        return this;
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, CheckRecord);
        if (record.PickedBeforeAddind < 0)
        {
            // Earlier builds let the counter run below 0; nothing is carried.
            World.Current.Log.Warning($"collector configuration '{Name}': the save has {record.PickedBeforeAddind} units carried; it counts as none.");
            record.PickedBeforeAddind = 0;
        }
        _Data = record;
        this.Registrate();
        LimitChangedEvent.Invoke(_Data._Limit);
    }

    // The counter may go below 0 in play; a limit never does.
    private string? CheckRecord(Data record)
        => record._Limit < 0 ? $"collector configuration '{Name}' has the carry limit {record._Limit}; a limit is never below 0" : null;
}
