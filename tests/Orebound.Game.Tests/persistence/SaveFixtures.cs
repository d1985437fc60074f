/*
 * Supplies the saveables and levels the save tests run on. CounterSaveable and CounterAsset keep a
 * small record and register themselves whenever it is changed or loaded; CursorSaveable adds a
 * list lookup that can fail during a load. SaveScenes places a SaveManager and such components in
 * code-built levels and finds them again in the active scene. Tests change a saveable through its
 * own method, let the game save, and compare the record after a restart.
 */
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Engine.Serialization;

namespace Orebound.Game.Tests.persistence;

/// <summary>A saveable component that, like construction sites and bonuses, resets its record on creation.</summary>
public sealed class CounterSaveable : Component, ISaveable
{
    public string ID = "";
    public Data _Data = new();

    [Serializable]
    public sealed class Data
    {
        public int count;
        public string note = "";
    }

    /// <summary>How many records this component received, for order checks.</summary>
    public int LoadedRecords;

    /// <summary>
    /// Starts true and is combined with _awoken at each load, so a single load before Awake leaves
    /// it false for good.
    /// </summary>
    public bool AwakeRanBeforeLoad = true;
    private bool _awoken;

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    protected override void Awake()
    {
        _awoken = true;
        // Awake replaces the record, so data loaded before it would be lost. That is why the order
        // of the two is tracked.
        _Data = new Data();
    }

    /// <summary>
    /// Tests should change the record through this method, because writing to _Data directly skips
    /// the registration.
    /// </summary>
    public void Change(int count, string note = "")
    {
        _Data.count = count;
        _Data.note = note;
        this.Registrate();
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    public void LoadData(string data)
    {
        AwakeRanBeforeLoad &= _awoken;
        _Data = SavedRecord.Read<Data>(data, _ => null);
        // The count goes up only after the record was read, so a read that throws is not counted.
        LoadedRecords++;
        this.Registrate();
    }

    public override string ToString() => $"CounterSaveable {ID}";
}

/// <summary>A saveable shared asset.</summary>
public sealed class CounterAsset : SharedAsset, ISaveable
{
    public string ID = "";
    public CounterSaveable.Data _Data = new();

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    /// <summary>
    /// The asset resets its record when it is enabled, as the component does in Awake, so a loaded
    /// record must arrive after that.
    /// </summary>
    protected override void OnEnable() => _Data = new CounterSaveable.Data();

    public void Change(int count)
    {
        _Data.count = count;
        this.Registrate();
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    public void LoadData(string data)
    {
        _Data = SavedRecord.Read<CounterSaveable.Data>(data, _ => null);
        this.Registrate();
    }
}

/// <summary>
/// A saveable that, like an upgrade table, holds a cursor into a list and trusts it when it takes its record: a
/// cursor past the list throws while the record is applied.
/// </summary>
public sealed class CursorSaveable : Component, ISaveable
{
    public string ID = "";
    public Data _Data = new();
    public string[] Levels = { "first", "second" };
    public string Current = "first";

    [Serializable]
    public sealed class Data
    {
        public int levelCursor;
    }

    public Guid GUID
    {
        get => SaveableGuid.Read(ID);
        set => ID = SaveableGuid.Write(ID, value);
    }

    /// <summary>
    /// The cursor moves before the lookup: from 0 it goes to 1 and Current becomes "second". The
    /// list has two entries, so one call is the limit; another would index entry 2 and throw.
    /// </summary>
    public void Advance()
    {
        _Data.levelCursor++;
        Current = Levels[_Data.levelCursor];
        this.Registrate();
    }

    public string SaveData() => RecordJson.ToJson(_Data);

    /// <summary>
    /// No range check comes before the lookup. A record with levelCursor 2 is stored in _Data, then
    /// the array access throws, so Current keeps its old value and Registrate is not reached.
    /// </summary>
    public void LoadData(string data)
    {
        _Data = RecordJson.FromJson<Data>(data);
        Current = Levels[_Data.levelCursor];
        this.Registrate();
    }
}

/// <summary>
/// The ids are fixed so that levels built again after a restart match the records saved before it.
/// </summary>
public static class SaveScenes
{
    public const string GuidA = "0b1f0a52-93c4-4c8e-9d3e-0c6a1e7b2f01";
    public const string GuidB = "5d2e8f14-7a3b-4f61-8c0d-2b9e4a6c7d02";
    public const string GuidC = "9a7c3e25-1b4d-4e8f-a0c2-6d5f8b3a9e03";

    /// <summary>A level with the save manager and saveables with the given ids.</summary>
    public static ISceneSource Level(string name, params string[] ids) => new CodeScene(name, scene =>
    {
        var manager = new SceneObject("SaveManager");
        manager.AddComponent<SaveManager>();
        scene.Add(manager);
        // Saveables are added in the order of the ids given, after the manager.
        foreach (var id in ids)
        {
            var obj = new SceneObject("Saveable " + id);
            obj.AddComponent(new CounterSaveable { ID = id });
            scene.Add(obj);
        }
    });

    /// <summary>A level with the save manager, a counter with <paramref name="before"/>, a cursor saveable, and a counter with <paramref name="after"/>.</summary>
    public static ISceneSource LevelWithCursor(string before, string cursor, string after) => new CodeScene("Cursor", scene =>
    {
        var manager = new SceneObject("SaveManager");
        manager.AddComponent<SaveManager>();
        scene.Add(manager);
        // The order matters to the tests: the cursor saveable must lie between the counters for
        // its failure to split the restore into a done and an undone part.
        scene.Add(Make("Before", new CounterSaveable { ID = before }));
        scene.Add(Make("Upgrades", new CursorSaveable { ID = cursor }));
        scene.Add(Make("After", new CounterSaveable { ID = after }));
    });

    private static SceneObject Make(string name, Component component)
    {
        // The component arrives with its ID already set by the caller, so the id is there before
        // the object enters a scene.
        var obj = new SceneObject(name);
        obj.AddComponent(component);
        return obj;
    }

    /// <summary>
    /// Looks only at the active scene and returns the first match. First throws when there is none,
    /// so a wrong scene fails the test at this point.
    /// </summary>
    public static T Find<T>(World world) where T : Component
    {
        var all = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(all);
        return all.Select(o => o.GetComponent<T>()).First(c => c != null)!;
    }

    /// <summary>
    /// The id is compared as text, so it must be spelled exactly as it was given to the level.
    /// Components of other saveable types are not found here, even with the same id.
    /// </summary>
    public static CounterSaveable Saveable(World world, string id)
    {
        var all = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(all);
        return all.Select(o => o.GetComponent<CounterSaveable>()).First(c => c != null && c.ID == id)!;
    }
}
