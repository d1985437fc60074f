using System.Globalization;
using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Serialization;

namespace Game.SaveLoadSystem;

/// <summary>
/// Where the miner stood, kept over a restart: a start of the game carries on at that place. Left through its exit,
/// the level keeps no place (entered again, the miner is at its start). A saved place off the level's floor or
/// inside rock or a wall is not trusted: the miner starts at its start and the log says so once.
/// </summary>
public sealed class MinerPlace : Component, ISaveable
{
    /// <summary>No level is this wide: a place farther out is no place the game could have saved.</summary>
    public const float MostMetres = 10_000f;

    /// <summary>How far below the saved feet the floor may be.</summary>
    private const float FloorBelow = 1.5f;

    public string ID = "";

    public SceneObject? Miner;

    /// <summary>What the miner cannot stand inside: walls, buildings, rock.</summary>
    public LayerMask Solid;

    /// <summary>What the miner stands on.</summary>
    public LayerMask Ground;

    /// <summary>Where the miner's body is above its feet, and how far it reaches out, for the check of a saved place.</summary>
    public Vector3 BodyCentre = new(0f, 0.9f, 0f);

    public float BodyRadius = 0.3f;

    public Data State = new();

    [NonSerialized] private Vector3? _restore;
    [NonSerialized] private readonly Collider[] _near = new Collider[16];

    [Serializable]
    public sealed class Data
    {
        /// <summary>False: no place kept (a level never played, or left through its exit).</summary>
        public bool Kept;
        public Vector3 Position;
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    protected override void Start() => this.Registrate();

    public string SaveData()
    {
        // Going with its level (the exit was taken): the level is entered fresh the next time.
        var leaving = SceneObject.IsDestroyPending || Miner == null || Miner.IsDestroyed || Miner.IsDestroyPending;
        // A restored place not yet looked at is still the place (a save at the start comes before the first frame).
        State = _restore is { } restored ? new Data { Kept = true, Position = restored }
            : leaving ? new Data() : new Data { Kept = true, Position = Miner!.Transform.Position };
        return RecordJson.ToJson(State);
    }

    /// <summary>What is wrong with a saved record of the miner's place (<paramref name="who"/> names it), or null when the game could have written it.</summary>
    public static string? CheckRecord(Data record, string who)
    {
        ArgumentNullException.ThrowIfNull(record);
        var p = record.Position;
        var finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
        if (!finite || MathF.Abs(p.X) > MostMetres || MathF.Abs(p.Y) > MostMetres || MathF.Abs(p.Z) > MostMetres)
        {
            return $"{who}: field 'Position' is {Words(p)}; expected a place within {MostMetres.ToString("F0", CultureInfo.InvariantCulture)} m of the level's middle";
        }
        return !record.Kept && p != Vector3.Zero ? $"{who}: field 'Position' is {Words(p)} with no place kept; expected (0, 0, 0)" : null;
    }

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, r => CheckRecord(r, $"the miner's place in '{SceneObject.Scene?.Name}'"));
        State = record;
        this.Registrate();
        // The mined blocks' record may come after this one: the place is looked at once every record is in.
        _restore = record.Kept ? record.Position : null;
    }

    protected override void Update()
    {
        if (_restore is not { } place)
        {
            return;
        }
        _restore = null;
        if (Miner == null || Miner.IsDestroyed)
        {
            return;
        }
        if (Trusted(place) is { } problem)
        {
            World.Log.Warning($"SAVE SYSTEM: the save file {World.Data.PathOf(SaveManager.SaveFileName)}: the miner's place in '{SceneObject.Scene?.Name}' " +
                $"({SaveableGuid.Format(GUID)}), field 'Position' {Words(place)} is {problem}; expected a place on the level's floor clear of rock and walls. The miner starts at its start.");
            return;
        }
        Miner.Transform.Position = place;
    }

    // Null when the miner can stand at place; else what is wrong with it.
    private string? Trusted(Vector3 place)
    {
        if (!Physics.Raycast(place + Vector3.UnitY, -Vector3.UnitY, 1f + FloorBelow, Ground, out _, QueryTriggers.Ignore))
        {
            return "outside the level";
        }
        var count = Physics.OverlapSphereNonAlloc(place + BodyCentre, BodyRadius, _near, Solid, QueryTriggers.Ignore);
        var inside = false;
        for (var i = 0; i < count && !inside; i++)
        {
            // A block mined before the save is on its way out: it is no rock to stand in.
            inside = !(MineableEntity.ColliderAssociation.TryGetValue(_near[i], out var block) && block.SceneObject.IsDestroyPending);
        }
        Array.Clear(_near, 0, count);
        return inside ? "inside rock or a wall" : null;
    }

    private static string Words(Vector3 p)
        => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})");
}
