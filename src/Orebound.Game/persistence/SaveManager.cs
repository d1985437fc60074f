using System.Collections;
using System.Text;
using Orebound.Engine;
using Orebound.Engine.App;
using Orebound.Engine.Routines;
using Orebound.Engine.Scenes;
using Orebound.Engine.Serialization;

namespace Game.SaveLoadSystem;

/// <summary>
/// Keeps the player's progress between runs. Saveables register themselves after every change; every pause or
/// resume of the app writes the active scene's index under "Scene" and every registered record into "/save.data".
/// At start it decides between a new game, a restore in the loaded scene, and a jump to the saved scene first.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SceneKey = "Scene";
    public const string SaveFileName = "/save.data";

    /// <summary>Where a save file that could not be read is kept before the next save replaces it.</summary>
    public const string DamagedFileName = "/save.data.bad";

    /// <summary>One record of the save file: its GUID, and where it lies in the records text.</summary>
    public readonly record struct Header(Guid ID, int position, int length);

    static SaveManager() => World.Starting += ResetRunState;

    /// <summary>The manager of the run: the first one created, kept alive across scene loads.</summary>
    public static SaveManager? Instanse { get; private set; }

    /// <summary>True from app start until the start-up decision has been carried out.</summary>
    public static bool isGameStart;

    /// <summary>True once pause notifications are to save.</summary>
    public static bool isGameRunning;

    /// <summary>Every saveable registered in this run with the GUID it had then, in registration order.</summary>
    public readonly OrderedDictionary<ISaveable, Guid> DirtyObjects = new(ReferenceEqualityComparer.Instance);

    // Last record text of each registered saveable, so those of scenes already left keep saving their final state.
    private readonly Dictionary<ISaveable, string> _lastRecords = new(ReferenceEqualityComparer.Instance);
    private bool _saveFileDamaged;

    // Whether this run has read the save file (or seen that there is none): a file it has not read is never replaced.
    private bool _saveFileRead;

    // A failing write is reported once, not at every pause; a save that works again re-arms the report.
    private bool _writeFailureReported;

    // Records of the save file that no saveable of this run took (those of scenes not entered yet), by GUID in
    // file order: each save writes them on, so progress in another level outlives a start in this one.
    private readonly OrderedDictionary<Guid, string> _carriedRecords = new();

    private static void ResetRunState()
    {
        Instanse = null;
        isGameStart = false;
        isGameRunning = false;
    }

    /// <summary>The start-up hook: runs once per app start, before the first scene loads.</summary>
    [StartupHook(StartupStage.BeforeSplashScreen)]
    public static void OnGameStarted()
    {
        World.Current.Log.Info("Starting Game");
        isGameStart = true;
    }

    /// <summary>Stores the active scene's build index under "Scene", flushes, and logs the value read back.</summary>
    public static void SaveSceneIndex()
    {
        var world = World.Current;
        world.Prefs.SetInt(SceneKey, world.Scenes.ActiveScene.BuildIndex);
        try
        {
            world.Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var line = $"SAVE SYSTEM: the scene index could not be stored: {e.Message}";
            if (Instanse is { } manager)
            {
                manager.ReportWriteFailure(line);
            }
            else
            {
                world.Log.Error(line);
            }
        }
        world.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CURRENT SCENE INDEX: {0}", world.Prefs.GetInt(SceneKey)));
    }

    protected override void Awake()
    {
        if (Instanse != null && !Instanse.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossSceneLoads();
        Instanse = this;
        World.ComponentDestroying += RememberLastRecord;
        Log("AWAKE");

        if (!isGameStart)
        {
            Log("SOMETHING WRONG");
            return;
        }
        Log("GAME START");

        var saved = SavedScene.Of(World.Prefs, World.Scenes.SceneCount);
        if (saved.Stored == null)
        {
            if (World.Data.Exists(SaveFileName))
            {
                // The settings lost the scene, but the progress is there: never start over it.
                World.Log.Warning($"SAVE SYSTEM: no scene is stored, but there is a save file; restoring it in scene {World.Scenes.ActiveScene.BuildIndex}.");
                RestoreInPlace();
                return;
            }
            Log("NEW GAME");
            isGameStart = false;
            return;
        }
        var active = World.Scenes.ActiveScene.BuildIndex;
        if (saved.Index is not { } index)
        {
            World.Log.Warning($"SAVE SYSTEM: the saved scene {saved.Stored} is not in the scene list; restoring in scene {active}.");
            RestoreInPlace();
            return;
        }
        if (index != saved.Stored)
        {
            World.Log.Warning($"SAVE SYSTEM: the saved scene {saved.Stored} is not in the scene list; the last good copy of the settings says scene {index}.");
        }
        if (index == active)
        {
            RestoreInPlace();
            return;
        }
        Log("JUMP TO LAST SCENE");
        StartRoutine(WaitForSceneLoading(index));
    }

    private void RestoreInPlace()
    {
        Log("LOAD SAVE FILE");
        isGameStart = false;
        // The saveables of this scene reset their records in their own creation steps: restore after them.
        World.Scenes.RunAfterSceneCreation(Initialize);
    }

    protected override void OnDestroy()
    {
        if (Instanse == this)
        {
            World.ComponentDestroying -= RememberLastRecord;
        }
    }

    /// <summary>Loads the saved scene in place of this one and restores once it is active.</summary>
    private IEnumerator WaitForSceneLoading(int sceneIndex)
    {
        var load = World.Scenes.LoadSceneAsync(sceneIndex);
        yield return load;
        if (load.Error != null)
        {
            World.Log.Error($"SAVE SYSTEM: scene {sceneIndex} could not be loaded ({load.Error}); restoring in the current scene.");
        }
        Log("LOAD SAVE FILE");
        isGameStart = false;
        Initialize();
    }

    /// <summary>Adds a saveable to <see cref="DirtyObjects"/> with its current GUID, unless it is there already.</summary>
    public void AddDirtyObject(ISaveable saveable)
    {
        DirtyObjects.TryAdd(saveable, saveable.GUID);
    }

    /// <summary>
    /// The restore: hands every saveable the record stored under its GUID. Any fault, of any kind, ends it there:
    /// records applied before stay applied, the file is kept aside at the next save, and the game goes on.
    /// </summary>
    public void Initialize()
    {
        isGameRunning = true;
        _saveFileRead = true;
        try
        {
            Restore();
        }
        catch (Exception e)
        {
            ReportDamaged($"the restore failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Restore()
    {
        var data = World.Data;
        if (!data.Exists(SaveFileName))
        {
            return;
        }
        List<Header> headers;
        string records;
        try
        {
            (headers, records) = SaveFileFormat.Decode(data.ReadAllBytes(SaveFileName));
        }
        catch (Exception e)
        {
            ReportDamaged(e.Message);
            return;
        }

        var byGuid = new Dictionary<Guid, ISaveable>();
        foreach (var candidate in SelectAllSaveables())
        {
            var guid = candidate.GUID;
            if (guid == Guid.Empty)
            {
                continue;
            }
            if (!byGuid.TryAdd(guid, candidate))
            {
                World.Log.Warning($"SAVE SYSTEM: {candidate} has the same GUID {SaveableGuid.Format(guid)} as {byGuid[guid]}; only the first receives its record.");
            }
        }

        for (var i = 0; i < headers.Count; i++)
        {
            var header = headers[i];
            byGuid.TryGetValue(header.ID, out var target);
            var which = $"record {i} ({target?.ToString() ?? "no saveable here"}, {SaveableGuid.Format(header.ID)})";
            if (header.position < 0 || header.length < 0 || header.position > records.Length - header.length)
            {
                ReportDamaged($"{which} at position {header.position}, length {header.length}, lies outside the {records.Length} characters of records");
                return;
            }
            if (target == null)
            {
                _carriedRecords.Remove(header.ID);
                _carriedRecords.Add(header.ID, records.Substring(header.position, header.length));
                continue;
            }
            try
            {
                target.LoadData(records.Substring(header.position, header.length));
            }
            catch (Exception e)
            {
                ReportDamaged($"{which} cannot be restored: {e.Message}");
                return;
            }
        }
    }

    /// <summary>The candidates of a restore: saveable shared assets first, then every saveable component of the active scene, active or not.</summary>
    public List<ISaveable> SelectAllSaveables()
    {
        var result = new List<ISaveable>();
        foreach (var asset in World.Assets.All)
        {
            if (asset is ISaveable s)
            {
                result.Add(s);
            }
        }
        var objects = new List<SceneObject>();
        World.Scenes.ActiveScene.GetAllObjects(objects);
        var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var obj in objects)
        {
            foreach (var component in obj.Components)
            {
                if (component is ISaveable s && seen.Add(component))
                {
                    result.Add(s);
                }
            }
        }
        return result;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A later manager that removed itself hears the notification until the frame ends; only the run's manager saves.
        if (Instanse != this)
        {
            return;
        }
        if (isGameRunning && !isGameStart)
        {
            Log("############# SAVE SYSTEM: APP PAUSED. GAME RUNNING");
            SaveSceneIndex();
            SerializeData();
            return;
        }
        Log("############# SAVE SYSTEM: APP PAUSED. GAME NOT STARTED");
        // While the jump to the saved scene is still loading, a save would replace the progress with an empty one.
        if (!isGameStart)
        {
            isGameRunning = true;
        }
    }

    /// <summary>Writes every registered saveable's record into the save file, in registration order.</summary>
    public void SerializeData()
    {
        Log("############# SAVE SYSTEM: PROCESSING SAVING");
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "############# SAVE SYSTEM: Registered objects: {0}", DirtyObjects.Count));

        var headers = new List<Header>(DirtyObjects.Count + _carriedRecords.Count);
        var records = new StringBuilder();
        // The carried records first, as the older ones; one whose saveable has registered since is left out, as
        // the live record replaces it.
        var live = new HashSet<Guid>(DirtyObjects.Values);
        foreach (var (guid, record) in _carriedRecords)
        {
            if (!live.Contains(guid))
            {
                headers.Add(new Header(guid, records.Length, record.Length));
                records.Append(record);
            }
        }
        foreach (var (saveable, guid) in DirtyObjects)
        {
            var record = RecordOf(saveable);
            if (record == null)
            {
                continue;
            }
            headers.Add(new Header(guid, records.Length, record.Length));
            records.Append(record);
        }
        var file = SaveFileFormat.Encode(headers, records.ToString());

        var data = World.Data;
        if (!_saveFileRead && data.Exists(SaveFileName))
        {
            World.Log.Error($"SAVE SYSTEM: this run has not read the save file {data.PathOf(SaveFileName)}; it is left as it is.");
            return;
        }
        try
        {
            if (_saveFileDamaged && data.Exists(SaveFileName))
            {
                data.MoveAside(SaveFileName, DamagedFileName);
                World.Log.Warning($"SAVE SYSTEM: the unreadable save file was kept as {data.PathOf(DamagedFileName)}.");
            }
            _saveFileDamaged = false;
            data.WriteAllBytes(SaveFileName, file);
            _saveFileRead = true;
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is still whole: the write replaces it only once complete.
            ReportWriteFailure($"SAVE SYSTEM: the save file could not be written: {e.Message}");
        }
    }

    private void ReportWriteFailure(string line)
    {
        if (_writeFailureReported)
        {
            World.Log.Info(line);
            return;
        }
        _writeFailureReported = true;
        World.Log.Error(line);
    }

    private string? RecordOf(ISaveable saveable)
    {
        if (saveable is Component { IsDestroyed: true })
        {
            return _lastRecords.GetValueOrDefault(saveable);
        }
        try
        {
            var record = saveable.SaveData();
            _lastRecords[saveable] = record;
            return record;
        }
        catch (Exception e)
        {
            World.Log.Error($"SAVE SYSTEM: {saveable} could not write its record ({e.Message}); its last record is kept.");
            return _lastRecords.GetValueOrDefault(saveable);
        }
    }

    // A saveable component going away with its scene keeps its final record for later saves.
    private void RememberLastRecord(Component component)
    {
        if (component is ISaveable saveable && DirtyObjects.ContainsKey(saveable))
        {
            try
            {
                _lastRecords[saveable] = saveable.SaveData();
            }
            catch (Exception e)
            {
                World.Log.Error($"SAVE SYSTEM: {saveable} could not write its record on destruction: {e.Message}");
            }
        }
    }

    private void ReportDamaged(string why)
    {
        _saveFileDamaged = true;
        World.Log.Error($"SAVE SYSTEM: the save file {World.Data.PathOf(SaveFileName)} cannot be read: {why}. The restore stops here; the file is kept aside at the next save.");
    }

    private void Log(string line) => World.Log.Info(line);
}
