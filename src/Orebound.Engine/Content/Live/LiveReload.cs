using System.Diagnostics;
using Orebound.Engine.Jobs;
using Orebound.Engine.Scenes;

namespace Orebound.Engine.Content.Live;

/// <summary>
/// Levels that reload while the game runs. While watching, a look at the content folder's files (a background job,
/// a few times a second) sees a save; once the files have held still for one more look, the whole folder is checked
/// again off the main thread. Clean, the running scene is built again from its new data in place of the old one, over
/// the run's shared assets (they hold its state); the game carries the player's state over (<see cref="Rebuilding"/>,
/// <see cref="Rebuilt"/>, and the save's records as at any level entered). With faults, they are kept in
/// <see cref="Faults"/> for the screen's banner and the old scene runs on; the next clean check clears them.
/// </summary>
/// <remarks>
/// Shared assets are made once per run and hold its state (storages, tracks): a changed asset file is checked but
/// takes effect at the next start (<see cref="AssetsKeptAsTheyWere"/>). New asset files are loaded.
/// </remarks>
public sealed class LiveReload : IWorldService<LiveReload>, IWorldSystem
{
    /// <summary>How often the folder's files are looked at while watching.</summary>
    public const double DefaultLookSeconds = 0.25;

    private readonly World _world;
    private string? _root;
    private ContentTypes? _types;
    private ContentDigest? _shipped;
    private ContentDigest? _running;
    private BackgroundJob<ContentStamp>? _look;
    private BackgroundJob<LiveCheck>? _check;
    private ContentStamp? _lastStamp;
    private bool _settling;
    private long _lastLookAt;

    private LiveReload(World world) => _world = world;

    int IWorldSystem.Order => SystemOrder.Observers;

    // Follows nothing and watches nothing until the program sets it up.
    static LiveReload IWorldService<LiveReload>.Create(World world) => new(world);

    /// <summary>The content folder followed; null until <see cref="Follow"/>.</summary>
    public string? Root => _root;

    /// <summary>True when the player may switch watching on and off (a build run from the repository's own content).</summary>
    public bool IsOffered { get; set; }

    public bool IsWatching { get; private set; }

    /// <summary>Seconds between two looks at the files while watching.</summary>
    public double LookSeconds { get; set; } = DefaultLookSeconds;

    /// <summary>The faults of the last check; empty when it was clean (or none was made).</summary>
    public IReadOnlyList<ContentError> Faults { get; private set; } = [];

    /// <summary>Asset files changed since the start: checked, but the run keeps those assets as they were until a restart.</summary>
    public IReadOnlyList<string> AssetsKeptAsTheyWere { get; private set; } = [];

    /// <summary>True while the scene data the game runs on differs from what the run started with.</summary>
    public bool IsEdited { get; private set; }

    /// <summary>Scenes rebuilt from changed data in this run.</summary>
    public int Reloads { get; private set; }

    /// <summary>The scene last rebuilt, and when (a <see cref="Stopwatch"/> timestamp; 0 for never).</summary>
    public string? LastRebuilt { get; private set; }
    public long LastRebuiltAt { get; private set; }

    /// <summary>The running scene is about to be replaced by its rebuilt self: take what is carried over.</summary>
    public event Action<Scene>? Rebuilding;

    /// <summary>The rebuilt scene has been created (its saveables have their records): put back what was carried.</summary>
    public event Action<Scene>? Rebuilt;

    /// <summary>A check's outcome has been taken in (rebuilt, refused or nothing changed).</summary>
    public event Action? Checked;

    /// <summary>
    /// Follows <paramref name="root"/>, the content folder the run was started with: what it holds now is the
    /// shipped content that the game's saves belong to.
    /// </summary>
    public void Follow(string root, ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(types);
        _root = Path.GetFullPath(root);
        _types = types;
        _shipped = ContentDigest.Take(_root);
        _running = _shipped;
    }

    /// <summary>Starts or stops watching the folder (the command line's --watch, the pause menu's switch).</summary>
    public void Watch(bool on)
    {
        if (on == IsWatching)
        {
            return;
        }
        if (on && _root == null)
        {
            throw new InvalidOperationException("No content folder is followed; call Follow first.");
        }
        IsWatching = on;
        _lastStamp = null;
        _settling = false;
        _world.Log.Info(on ? $"Live reload: watching {_root} for changes" : "Live reload: no longer watching the content folder");
    }

    void IWorldSystem.OnPoll(World world)
    {
        if (_check != null)
        {
            TakeCheck();
            return;
        }
        if (_look is { IsDone: true } look)
        {
            _look = null;
            TakeLook(look);
        }
        if (IsWatching && _look == null && _check == null && Stopwatch.GetElapsedTime(_lastLookAt).TotalSeconds >= LookSeconds)
        {
            _lastLookAt = Stopwatch.GetTimestamp();
            var root = _root!;
            _look = world.Jobs.Run("content look", () => ContentStamp.Take(root));
        }
    }

    // A save is seen by its changed stamp; the check waits for one more look that finds the files as they were, so an
    // editor's save in several writes is checked once, whole.
    private void TakeLook(BackgroundJob<ContentStamp> look)
    {
        if (look.Error != null || !IsWatching)
        {
            return;
        }
        var stamp = look.Result;
        if (!stamp.Equals(_lastStamp))
        {
            // The first look too: the files may have changed before watching began. What they hold is compared with
            // the running scene's data once checked, so files as they were change nothing.
            _lastStamp = stamp;
            _settling = true;
            return;
        }
        if (_settling)
        {
            _settling = false;
            StartCheck();
        }
    }

    private void StartCheck()
    {
        var root = _root!;
        var types = _types!;
        var kept = new Dictionary<string, SharedAsset>(StringComparer.Ordinal);
        foreach (var asset in _world.Assets.All)
        {
            kept.TryAdd(asset.Name, asset);
        }
        var scene = _world.Scenes.ActiveScene.Name;
        _check = _world.Jobs.Run("content check", () => LiveCheck.Run(root, types, kept, scene));
    }

    private void TakeCheck()
    {
        var job = _check!;
        // A load under way (the level's exit, the jump to the saved level) is let finish first.
        if (!job.IsDone || _world.Scenes.IsLoading || _world.Scenes.IsCreatingScene)
        {
            return;
        }
        _check = null;
        if (job.Error != null)
        {
            Refuse([new ContentError(_root!, 0, "", $"the check stopped: {job.Error.GetType().Name}: {job.Error.Message}")]);
            return;
        }
        var check = job.Result;
        if (check.SceneName != _world.Scenes.ActiveScene.Name)
        {
            StartCheck(); // the level changed meanwhile: its own file is wanted
            return;
        }
        if (check.Faults.Count > 0)
        {
            Refuse(check.Faults);
            return;
        }
        var wasFaulty = Faults.Count > 0;
        Faults = [];
        if (_running != null && check.Digest.SameAs(_running))
        {
            if (wasFaulty)
            {
                _world.Log.Info("Live reload: the content is clean again, as the running scene was built from it");
            }
            Checked?.Invoke();
            return;
        }
        Rebuild(check);
    }

    private void Refuse(IReadOnlyList<ContentError> faults)
    {
        var same = faults.Count == Faults.Count && faults.Zip(Faults).All(p => p.First == p.Second);
        Faults = faults;
        if (!same)
        {
            _world.Log.Warning($"Live reload: the content has {faults.Count} fault(s); '{_world.Scenes.ActiveScene.Name}' runs on as it was:");
            foreach (var fault in faults)
            {
                _world.Log.Warning($"  {fault}");
            }
        }
        Checked?.Invoke();
    }

    private void Rebuild(LiveCheck check)
    {
        var started = Stopwatch.GetTimestamp();
        var old = _world.Scenes.ActiveScene;
        check.Library!.InstallKeeping(_world);
        Rebuilding?.Invoke(old);
        Scene scene;
        try
        {
            scene = _world.Scenes.Rebuild(check.SceneIndex, check.Scene!, check.Prepared);
        }
        catch (ContentException e)
        {
            Refuse(e.Errors);
            return;
        }
        _running = check.Digest;
        IsEdited = !check.Digest.SameAs(_shipped!);
        AssetsKeptAsTheyWere = check.Digest.ChangedSince(_shipped!)
            .Where(f => f.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal) && _world.Assets.Find(AssetName(f)) is { } asset && !check.Library.IsNew(asset))
            .ToArray();
        Rebuilt?.Invoke(scene);
        Reloads++;
        LastRebuilt = scene.Name;
        LastRebuiltAt = Stopwatch.GetTimestamp();
        _world.Log.Info($"Live reload: '{scene.Name}' rebuilt from its changed data in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms (reload {Reloads})" +
            (IsEdited ? "; the content differs from what the game started with, so it saves only when it closes" : "; the content is as the game started with it"));
        foreach (var file in AssetsKeptAsTheyWere)
        {
            _world.Log.Info($"Live reload: {file} changed: a shared asset holds the run's state and takes its new values at the next start");
        }
        Checked?.Invoke();
    }

    private static string AssetName(string relative)
    {
        var file = relative[(relative.LastIndexOf('/') + 1)..];
        return file[..^ContentLibrary.AssetSuffix.Length];
    }
}
