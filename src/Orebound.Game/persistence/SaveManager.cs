using System.Collections;
using System.Globalization;
using Orebound.Engine;
using Orebound.Engine.App;
using Orebound.Engine.Scenes;

namespace Game.SaveLoadSystem;

/// <summary>
/// Keeps the player's progress between runs. Saveables register themselves after every change. At start it decides
/// between a new game, a restore in the loaded scene, and a jump to the saved scene first. It saves at every pause or
/// resume of the app (waiting for the write), and by itself, in the background: at each level change, within a second
/// of a stage built, a level bought or a trade, and every 30 s of play. Every save writes one record per GUID, the
/// newest, and the scene index under "Scene"; a level entered again gets its saveables' newest records.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SceneKey = "Scene";
    public const string SaveFileName = "/save.data";

    /// <summary>Where a save file that could not be read is kept before the next save replaces it (older ones numbered).</summary>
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

    /// <summary>
    /// Every living saveable registered in this run, with the GUID it had then, in registration order. A saveable
    /// leaves when it is destroyed (its level left); its last record stays in the run's record book.
    /// </summary>
    public readonly OrderedDictionary<ISaveable, Guid> DirtyObjects = new(ReferenceEqualityComparer.Instance);

    private readonly SaveBook _book = new();
    private readonly AutosaveClock _clock = new();
    private World? _world;
    private SaveWriter? _writer;
    private SaveSnapshot? _lastSaved;
    private bool _saveFileDamaged;

    // Whether this run has read the save file (or seen that there is none): a file it has not read is never replaced.
    private bool _saveFileRead;

    // A failing write is reported once, not at every save; a save that works again re-arms the report.
    private bool _writeFailureReported;

    // The first scene this manager sees activated is the one it was made in, not a level change.
    private bool _ownSceneSeen;

    // A save held back because the scene data was changed while the game runs: the close writes it.
    private bool _heldBack;
    private bool _heldBackSaid;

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

    /// <summary>
    /// Stores the active scene's build index under "Scene" and logs the value read back. The store reaches its file
    /// with the save file, in the same write.
    /// </summary>
    public static void SaveSceneIndex()
    {
        var world = World.Current;
        world.Prefs.SetInt(SceneKey, world.Scenes.ActiveScene.BuildIndex);
        world.Log.Info(string.Format(CultureInfo.InvariantCulture, "CURRENT SCENE INDEX: {0}", world.Prefs.GetInt(SceneKey)));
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
        _world = World;
        _writer = World.AddSystem(new SaveWriter(World, ReportWrite));
        World.ComponentDestroying += OnComponentDestroying;
        World.Scenes.SceneActivated += OnSceneActivated;
        _ownSceneSeen = !World.Scenes.IsCreatingScene;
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
            _saveFileRead = true; // there is none to keep
            // Nothing yet: a game left as it started has nothing to save.
            _lastSaved = new SaveSnapshot(Array.Empty<(Guid, string)>(), World.Scenes.ActiveScene.BuildIndex, keepDamagedAside: false);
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
            World.ComponentDestroying -= OnComponentDestroying;
            World.Scenes.SceneActivated -= OnSceneActivated;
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
        // The level left behind was only opened to load this one: what its saveables said at their start is not kept.
        _book.ForgetGone();
        Log("LOAD SAVE FILE");
        isGameStart = false;
        Initialize();
    }

    /// <summary>Adds a saveable to <see cref="DirtyObjects"/> with its current GUID, unless it is there already; its state is now the GUID's record.</summary>
    public void AddDirtyObject(ISaveable saveable)
    {
        ArgumentNullException.ThrowIfNull(saveable);
        var guid = saveable.GUID;
        DirtyObjects.TryAdd(saveable, guid);
        var entry = _book.GetOrAdd(guid);
        if (!ReferenceEquals(entry.Owner, saveable))
        {
            entry.Owner = saveable;
            entry.HeldAgainst = null;
        }
    }

    /// <summary>Asks for a save within a second (a stage built, a level bought, a trade): see <see cref="ISaveableRegistrator.RegistrateSoon"/>.</summary>
    public void SaveSoon() => _clock.WantSoon(World.Time.UnscaledTime);

    /// <summary>
    /// The restore: hands every saveable the record stored under its GUID. A record that is refused costs only itself:
    /// the others are restored, its text is written on until its saveable changes, and the file is kept aside at the
    /// next save. Records no saveable here takes (other levels) are checked as their level's saveables would, and kept.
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
        var texts = new List<(Guid, string, int)>(headers.Count);
        for (var i = 0; i < headers.Count; i++)
        {
            var header = headers[i];
            if (header.position < 0 || header.length < 0 || header.position > records.Length - header.length)
            {
                ReportDamaged($"record {i} ({SaveableGuid.Format(header.ID)}) at position {header.position}, length {header.length}, lies outside the {records.Length} characters of records; the others are restored");
                continue;
            }
            texts.Add((header.ID, records.Substring(header.position, header.length), i));
        }
        _book.ReadFile(texts);
        HandOut(SelectAllSaveables(), fromFile: true);
        CheckCarried();
    }

    /// <summary>Gives each of <paramref name="candidates"/> the book's record for its GUID, in book order.</summary>
    private void HandOut(List<ISaveable> candidates, bool fromFile)
    {
        var byGuid = new Dictionary<Guid, ISaveable>();
        foreach (var candidate in candidates)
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
        var refused = new List<SaveBook.Entry>();
        foreach (var guid in _book.Guids())
        {
            var entry = _book.Find(guid)!;
            if (!byGuid.TryGetValue(guid, out var target) || entry.Text == null)
            {
                continue;
            }
            // Another living saveable holds this state already (one kept across loads): it is not handed out twice.
            if (entry.Owner is { } owner && !ReferenceEquals(owner, target) && owner is not Component { IsDestroyed: true })
            {
                continue;
            }
            if (!Give(target, guid, entry, fromFile))
            {
                refused.Add(entry);
            }
        }
        // A refused saveable keeps its scene-data state, as the other records left it (a bought level raises a
        // limit whose own record was refused): its saved text goes on in every save until that state changes.
        foreach (var entry in refused)
        {
            entry.HeldAgainst = RecordOf(entry.Owner!) ?? "";
        }
    }

    private bool Give(ISaveable target, Guid guid, SaveBook.Entry entry, bool fromFile)
    {
        try
        {
            target.LoadData(entry.Text!);
            entry.Owner = target;
            entry.HeldAgainst = null;
            return true;
        }
        catch (Exception e)
        {
            entry.Owner = target;
            var which = $"record {entry.FileIndex} ({target}, {SaveableGuid.Format(guid)})";
            if (fromFile)
            {
                _saveFileDamaged = true;
                World.Log.Error($"SAVE SYSTEM: the save file {World.Data.PathOf(SaveFileName)}: {which} cannot be restored: {e.Message}. " +
                    "The other records are restored; it keeps its scene-data state and its saved text is written on until it changes; the file is kept aside at the next save.");
            }
            else
            {
                World.Log.Error($"SAVE SYSTEM: {target} ({SaveableGuid.Format(guid)}) cannot take its record on entering '{World.Scenes.ActiveScene.Name}': {e.Message}. " +
                    "It keeps its scene-data state and its saved text is written on until it changes.");
            }
            return false;
        }
    }

    // The file's records no saveable here took: checked as their level's saveable would check them, or said to
    // belong nowhere. Either way they are written on as they are.
    private void CheckCarried()
    {
        LevelSaveables? levels = null;
        foreach (var guid in _book.Guids())
        {
            var entry = _book.Find(guid)!;
            if (entry.Owner != null || entry.Text == null || entry.FileIndex < 0)
            {
                continue;
            }
            levels ??= LevelSaveables.Of(World.Scenes.SceneList, World.Scenes.ActiveScene.BuildIndex);
            var path = World.Data.PathOf(SaveFileName);
            if (levels.TryFind(guid, out var kind, out var level))
            {
                var who = $"{kind.Name} of level '{level}'";
                if (LevelSaveables.Problem(kind, entry.Text, who) is { } problem)
                {
                    _saveFileDamaged = true;
                    World.Log.Error($"SAVE SYSTEM: the save file {path}: record {entry.FileIndex} ({who}, {SaveableGuid.Format(guid)}) cannot be restored: {problem}. " +
                        "It is written on as it is; that level will start it from its scene data; the file is kept aside at the next save.");
                }
            }
            else if (levels.IsComplete)
            {
                _saveFileDamaged = true;
                World.Log.Error($"SAVE SYSTEM: the save file {path}: record {entry.FileIndex} ({SaveableGuid.Format(guid)}) belongs to no saveable of any level (is its ID damaged?). " +
                    "It is written on as it is; the file is kept aside at the next save.");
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
        result.AddRange(SaveablesOf(World.Scenes.ActiveScene));
        return result;
    }

    private static List<ISaveable> SaveablesOf(Scene scene)
    {
        var result = new List<ISaveable>();
        var objects = new List<SceneObject>();
        scene.GetAllObjects(objects);
        var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var obj in objects)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is ISaveable s && seen.Add(component))
                {
                    result.Add(s);
                }
            }
        }
        return result;
    }

    // A level entered: its saveables get the newest records of their GUIDs (a level played before in this run, or
    // carried from the file), then the game is saved with the new scene index.
    private void OnSceneActivated(Scene scene)
    {
        if (Instanse != this)
        {
            return;
        }
        if (!_ownSceneSeen)
        {
            _ownSceneSeen = true;
            return;
        }
        if (isGameStart)
        {
            return; // the jump to the saved scene: its restore follows
        }
        HandOut(SaveablesOf(scene), fromFile: false);
        if (isGameRunning)
        {
            Autosave("level change");
        }
    }

    // A saveable going away with its scene leaves its final record in the book.
    private void OnComponentDestroying(Component component)
    {
        if (component is not ISaveable saveable)
        {
            return;
        }
        DirtyObjects.Remove(saveable);
        var guid = saveable.GUID;
        if (guid == Guid.Empty || _book.Find(guid) is not { } entry || !ReferenceEquals(entry.Owner, saveable))
        {
            return;
        }
        entry.Text = CurrentText(entry);
        entry.Owner = null;
        entry.HeldAgainst = null;
    }

    protected override void LateUpdate()
    {
        if (Instanse != this || !isGameRunning || isGameStart)
        {
            return;
        }
        switch (_clock.At(Time.UnscaledTime))
        {
            case AutosaveClock.Due.Soon:
                Autosave("a stage built, a level bought or a trade");
                break;
            case AutosaveClock.Due.Regular:
                Autosave("30 s of play");
                break;
        }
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
            if (!World.App.IsClosing && HoldBack("the app paused"))
            {
                return;
            }
            SaveSceneIndex();
            SerializeData();
            _heldBack = false;
            return;
        }
        Log("############# SAVE SYSTEM: APP PAUSED. GAME NOT STARTED");
        // While the jump to the saved scene is still loading, a save would replace the progress with an empty one.
        if (!isGameStart)
        {
            isGameRunning = true;
        }
    }

    // The last write is on disk before the app ends.
    protected override void OnApplicationQuit()
    {
        if (Instanse != this)
        {
            return;
        }
        // Closed while away (the close sent no pause of its own): the save held back is the player's to keep.
        if (_heldBack && isGameRunning && !isGameStart)
        {
            Log("SAVE SYSTEM: the game closes: saving what was held back");
            SaveSceneIndex();
            SerializeData();
            _heldBack = false;
        }
        _writer?.Finish();
    }

    // While the scene data differs from what the game started with (a level reloaded live after an edit), the game's
    // own saves would write a designer's experiment into the player's progress: only the close saves then.
    private bool HoldBack(string why)
    {
        if (!World.Has<Orebound.Engine.Content.Live.LiveReload>() || !World.Get<Orebound.Engine.Content.Live.LiveReload>().IsEdited)
        {
            return false;
        }
        _heldBack = true;
        if (!_heldBackSaid)
        {
            _heldBackSaid = true;
            World.Log.Info($"SAVE SYSTEM: not saving ({why}): the scene data was changed while the game runs; the game saves when it closes");
        }
        return true;
    }

    /// <summary>
    /// Writes every record into the save file, one per GUID in book order, with the scene index, and waits until it is
    /// on disk (a pause: the app may be frozen or ended right after).
    /// </summary>
    public void SerializeData()
    {
        Log("############# SAVE SYSTEM: PROCESSING SAVING");
        Log(string.Format(CultureInfo.InvariantCulture, "############# SAVE SYSTEM: Registered objects: {0}", DirtyObjects.Count));
        var snapshot = TakeSnapshot();
        if (!MayWrite())
        {
            return;
        }
        _saveFileDamaged = false;
        _lastSaved = snapshot;
        _clock.Saved(World.Time.UnscaledTime);
        _writer!.WriteNow(snapshot);
    }

    // A save of the game's own: the records are taken now; the writer encodes and writes them in the background.
    private void Autosave(string why)
    {
        _clock.Saved(World.Time.UnscaledTime);
        var snapshot = TakeSnapshot();
        if (snapshot.SameAs(_lastSaved) || HoldBack(why) || !MayWrite())
        {
            return;
        }
        World.Prefs.SetInt(SceneKey, snapshot.SceneIndex);
        Log(string.Format(CultureInfo.InvariantCulture, "SAVE SYSTEM: saving ({0}): {1} records", why, snapshot.Records.Count));
        _saveFileDamaged = false;
        _lastSaved = snapshot;
        _writer!.Submit(snapshot);
    }

    private SaveSnapshot TakeSnapshot()
    {
        var records = new List<(Guid, string)>(_book.Count);
        foreach (var guid in _book.Guids())
        {
            if (CurrentText(_book.Find(guid)!) is { } text)
            {
                records.Add((guid, text));
            }
        }
        return new SaveSnapshot(records, World.Scenes.ActiveScene.BuildIndex, _saveFileDamaged);
    }

    // The record a save writes for a GUID: its living saveable's, unless a refused text is held for it.
    private string? CurrentText(SaveBook.Entry entry)
    {
        if (entry.Owner is not { } owner || owner is Component { IsDestroyed: true })
        {
            return entry.Text;
        }
        if (RecordOf(owner) is not { } live)
        {
            return entry.Text;
        }
        if (entry.HeldAgainst != null)
        {
            if (string.Equals(live, entry.HeldAgainst, StringComparison.Ordinal))
            {
                return entry.Text;
            }
            entry.HeldAgainst = null; // it changed since: its live state wins
        }
        entry.Text = live;
        return live;
    }

    private string? RecordOf(ISaveable saveable)
    {
        try
        {
            return saveable.SaveData();
        }
        catch (Exception e)
        {
            World.Log.Error($"SAVE SYSTEM: {saveable} could not write its record ({e.Message}); its last record is kept.");
            return null;
        }
    }

    // A run that has not read the save file never replaces it.
    private bool MayWrite()
    {
        if (!_saveFileRead && World.Data.Exists(SaveFileName))
        {
            ReportWriteFailure($"SAVE SYSTEM: this run has not read the save file {World.Data.PathOf(SaveFileName)}; it is left as it is.");
            return false;
        }
        _saveFileRead = true;
        return true;
    }

    // How a write went, said on the main thread once it is seen done (or waited for).
    private void ReportWrite(SaveWrite write)
    {
        var log = _world!.Log;
        if (write.KeptAsideAs != null)
        {
            log.Warning($"SAVE SYSTEM: the unreadable save file was kept as {write.KeptAsideAs}.");
        }
        if (write.AsideProblem != null)
        {
            _saveFileDamaged = true;
            ReportWriteFailure($"SAVE SYSTEM: the unreadable save file could not be kept aside ({write.AsideProblem}); it is left as it is and not replaced.");
        }
        else if (write.SaveProblem != null)
        {
            ReportWriteFailure($"SAVE SYSTEM: the save file could not be written: {write.SaveProblem}");
        }
        else
        {
            _writeFailureReported = false;
        }
        if (write.PrefsProblem != null)
        {
            ReportWriteFailure($"SAVE SYSTEM: the scene index could not be stored: {write.PrefsProblem}");
        }
    }

    private void ReportWriteFailure(string line)
    {
        var log = _world!.Log;
        if (_writeFailureReported)
        {
            log.Info(line);
            return;
        }
        _writeFailureReported = true;
        log.Error(line);
    }

    private void ReportDamaged(string why)
    {
        _saveFileDamaged = true;
        World.Log.Error($"SAVE SYSTEM: the save file {World.Data.PathOf(SaveFileName)} cannot be read whole: {why}. The file is kept aside at the next save.");
    }

    private void Log(string line) => World.Log.Info(line);
}
