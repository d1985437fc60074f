using System.Globalization;
using System.Numerics;
using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Serialization;

namespace Game.SaveLoadSystem;

/// <summary>
/// Which blocks of this level's mine are mined out, kept over a restart: a start of the game carries on with them
/// gone. A block is named by its place in the level ("-5,0,4", its position to the centimetre), not by anything made
/// at run time, so a mine changed by a new version of the level refuses only the places it no longer has a block at.
/// Left through its exit, the level keeps nothing (entered again, its mine is whole).
/// </summary>
public sealed class MinedBlocks : Component, ISaveable
{
    /// <summary>More places than any mine has blocks: a longer list is no list the game could have written.</summary>
    public const int MostBlocks = 100_000;

    public string ID = "";

    public Data State = new();

    [NonSerialized] private Dictionary<string, MineableEntity>? _blocks;

    [Serializable]
    public sealed class Data
    {
        /// <summary>The places of the blocks mined out, in the order the level lists its blocks.</summary>
        public List<string> Mined = new();
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    /// <summary>The name a block goes by in the record: its place in the level to the centimetre.</summary>
    public static string PlaceOf(Vector3 position)
        => string.Create(CultureInfo.InvariantCulture, $"{Round(position.X)},{Round(position.Y)},{Round(position.Z)}");

    private static string Round(float metres) => MathF.Round(metres, 2).ToString("0.##", CultureInfo.InvariantCulture);

    // Every save asks for the record, so a block mined out is in the next one (a quit saves at once).
    protected override void Start()
    {
        Index();
        this.Registrate();
    }

    public string SaveData()
    {
        var mined = new List<string>();
        // Going with its level (the exit was taken): the level is entered fresh the next time.
        if (!SceneObject.IsDestroyPending)
        {
            foreach (var (place, block) in Index())
            {
                if (block.IsDestroyed || block.SceneObject.IsDestroyPending)
                {
                    mined.Add(place);
                }
            }
        }
        State = new Data { Mined = mined };
        return RecordJson.ToJson(State);
    }

    /// <summary>What is wrong with a saved record of mined blocks (<paramref name="who"/> names it), or null when the game could have written it.</summary>
    public static string? CheckRecord(Data record, string who)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Mined.Count > MostBlocks)
        {
            return $"{who}: field 'Mined' lists {record.Mined.Count} places; expected at most {MostBlocks}";
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < record.Mined.Count; i++)
        {
            var place = record.Mined[i];
            if (!IsPlace(place))
            {
                return $"{who}: field 'Mined', entry {i}, is \"{Printable.Escape(place ?? "")}\"; expected a place \"x,y,z\" in metres";
            }
            if (!seen.Add(place))
            {
                return $"{who}: field 'Mined', entry {i}, names {place} a second time; expected each place once";
            }
        }
        return null;
    }

    public void LoadData(string data)
    {
        var record = SavedRecord.Read<Data>(data, r => CheckRecord(r, $"the mined blocks of '{SceneObject.Scene?.Name}'"));
        var blocks = Index();
        var unknown = new List<string>();
        foreach (var place in record.Mined)
        {
            if (blocks.TryGetValue(place, out var block))
            {
                if (!block.IsDestroyed && !block.SceneObject.IsDestroyPending)
                {
                    Destroy(block.SceneObject);
                }
            }
            else
            {
                unknown.Add(place);
            }
        }
        State = record;
        this.Registrate();
        if (unknown.Count > 0)
        {
            World.Log.Warning($"SAVE SYSTEM: the save file {World.Data.PathOf(SaveManager.SaveFileName)}: the mined blocks of '{SceneObject.Scene?.Name}' " +
                $"({SaveableGuid.Format(GUID)}), field 'Mined', name {unknown.Count} place(s) where this level has no block ({string.Join("; ", unknown.Take(5))}" +
                $"{(unknown.Count > 5 ? "; …" : "")}); expected a place of a block of its mine. Those are dropped; the other {record.Mined.Count - unknown.Count} are mined.");
        }
    }

    private static bool IsPlace(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 40)
        {
            return false;
        }
        var parts = text.Split(',');
        return parts.Length == 3 && parts.All(p => float.TryParse(p, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)
            && MathF.Abs(v) <= MinerPlace.MostMetres && p == Round(v));
    }

    // The level's blocks by place, as the level was made (taken once, before any is mined in this run).
    private Dictionary<string, MineableEntity> Index()
    {
        if (_blocks != null)
        {
            return _blocks;
        }
        _blocks = new Dictionary<string, MineableEntity>(StringComparer.Ordinal);
        var objects = new List<SceneObject>();
        SceneObject.Scene?.GetAllObjects(objects);
        foreach (var obj in objects)
        {
            if (obj.GetComponent<MineableEntity>() is { } block && !obj.IsDestroyPending)
            {
                _blocks.TryAdd(PlaceOf(obj.Transform.Position), block);
            }
        }
        return _blocks;
    }
}
