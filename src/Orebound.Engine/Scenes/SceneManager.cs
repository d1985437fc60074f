namespace Orebound.Engine.Scenes;

/// <summary>
/// The scene list and the active scene. Loads replace the current scene: its objects are destroyed (except
/// those kept across loads), the new scene's objects are created, and shared assets keep their contents.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<ISceneSource> _list = new();
    private readonly Queue<SceneLoadOperation> _loads = new();
    private readonly List<Action> _afterCreation = new();
    private int _creating;

    internal SceneManager(World world)
    {
        _world = world;
        KeptScene = new Scene("KeptAcrossLoads", -1) { IsActivated = true };
        ActiveScene = new Scene("Empty", -1) { IsActivated = true };
    }

    /// <summary>Raised after a scene's objects were created and its after-creation actions ran.</summary>
    public event Action<Scene>? SceneActivated;

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects that stay alive across loads.</summary>
    public Scene KeptScene { get; }

    public int SceneCount => _list.Count;

    public IReadOnlyList<ISceneSource> SceneList => _list;

    public bool IsCreatingScene => _creating > 0;

    /// <summary>True while a scene load is under way (preparing, or waiting to be let in).</summary>
    public bool IsLoading => _loads.Count > 0;

    public void SetSceneList(IEnumerable<ISceneSource> scenes)
    {
        _list.Clear();
        _list.AddRange(scenes);
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the scene being created has run all its creation and enabling steps,
    /// before its first frame; outside a scene's creation it runs at once. Like a component's step, a failing
    /// action is logged and the game goes on.
    /// </summary>
    public void RunAfterSceneCreation(Action action)
    {
        if (_creating > 0)
        {
            _afterCreation.Add(action);
        }
        else
        {
            RunGuarded(action);
        }
    }

    private void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Work after the creation of scene '{ActiveScene.Name}' failed: {e}");
        }
    }

    /// <summary>
    /// Replaces the current scene at once, with what its source prepared now or, when given, earlier
    /// (<paramref name="prepared"/>: a scene read before the world started). Throws when the scene cannot be prepared or built.
    /// </summary>
    public Scene LoadScene(int buildIndex, object? prepared = null)
    {
        var startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var source = SourceAt(buildIndex);
        prepared ??= source.Prepare();
        return Replace(buildIndex, source, prepared, startedAt);
    }

    /// <summary>
    /// Builds the active scene again from <paramref name="source"/> (its data changed) and puts it in place of the
    /// running one, as a load does: the old objects are destroyed, the new ones created. The scene list's entry at
    /// <paramref name="buildIndex"/> becomes <paramref name="source"/>. Throws, leaving the running scene as it is,
    /// when the scene cannot be built or a load is under way.
    /// </summary>
    public Scene Rebuild(int buildIndex, ISceneSource source, object? prepared)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (IsLoading)
        {
            throw new InvalidOperationException("A scene load is under way; rebuild once it is done.");
        }
        SourceAt(buildIndex);
        var scene = Replace(buildIndex, source, prepared, System.Diagnostics.Stopwatch.GetTimestamp());
        _list[buildIndex] = source;
        return scene;
    }

    /// <summary>Starts loading a scene in the background in place of the current one.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex, SourceAt(buildIndex), _world.Time.FrameCount);
        _loads.Enqueue(op);
        return op;
    }

    internal void MoveToKeptScene(SceneObject root)
    {
        if (root.Scene == KeptScene)
        {
            return;
        }
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(KeptScene);
        KeptScene.AddRoot(root);
    }

    /// <summary>Advances the running loads; called once per frame.</summary>
    internal void Poll()
    {
        if (_loads.Count == 0)
        {
            return;
        }
        var op = _loads.Peek();
        if (op.Preparation == null && !op.Ready)
        {
            if (op.Source.PrepareInBackground)
            {
                op.Preparation = _world.Jobs.Run($"scene '{op.Source.Name}'", op.Source.Prepare);
            }
            else
            {
                try
                {
                    op.Prepared = op.Source.Prepare();
                    MarkReady(op);
                }
                catch (Exception e)
                {
                    Fail(op, e);
                }
            }
            return;
        }
        if (op.Preparation != null && !op.Ready)
        {
            // Seen done only at a frame boundary, so the frame the scene arrives in never depends on the machine.
            if (!op.Preparation.IsDone)
            {
                op.Progress = 0.45f; // halfway through preparing; files give no finer measure
                return;
            }
            if (op.Preparation.Error != null)
            {
                Fail(op, op.Preparation.Error);
                return;
            }
            op.Prepared = op.Preparation.Result;
            MarkReady(op);
            return;
        }
        if (!op.AllowSceneActivation || op.ReadyFrame == _world.Time.FrameCount)
        {
            return;
        }
        _loads.Dequeue();
        try
        {
            op.Scene = Replace(op.BuildIndex, op.Source, op.Prepared, op.StartedAt);
            _world.Log.Info($"Scene '{op.Scene.Name}' (#{op.BuildIndex}) is active, {System.Diagnostics.Stopwatch.GetElapsedTime(op.StartedAt).TotalMilliseconds:F0} ms after its load began");
            op.Progress = 1f;
            op.IsDone = true;
        }
        catch (Exception e)
        {
            Fail(op, e);
        }
    }

    private void MarkReady(SceneLoadOperation op)
    {
        op.Ready = true;
        op.ReadyFrame = _world.Time.FrameCount;
        op.Progress = 0.9f;
    }

    private void Fail(SceneLoadOperation op, Exception e)
    {
        if (_loads.Count > 0 && _loads.Peek() == op)
        {
            _loads.Dequeue();
        }
        op.Error = e.Message;
        op.IsDone = true;
        _world.Log.Error($"Loading scene {op.BuildIndex} ('{op.Source.Name}') failed; the current scene stays. {e.Message}");
    }

    private ISceneSource SourceAt(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The scene list has {_list.Count} scenes.");
        }
        return _list[buildIndex];
    }

    private Scene Replace(int buildIndex, ISceneSource source, object? prepared, long startedAt)
    {
        // Build first, so a scene that fails to build leaves the current one untouched.
        var scene = new Scene(source.Name, buildIndex) { LoadStartedAt = startedAt };
        source.Build(scene, prepared);

        Unload(ActiveScene);
        ActiveScene = scene;
        _creating++;
        try
        {
            scene.IsActivated = true;
            var roots = scene.RootObjects.ToArray();
            foreach (var root in roots)
            {
                root.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            _creating--;
        }
        if (_creating == 0)
        {
            var pending = _afterCreation.ToArray();
            _afterCreation.Clear();
            foreach (var action in pending)
            {
                RunGuarded(action);
            }
        }
        SceneActivated?.Invoke(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        if (scene == KeptScene)
        {
            return;
        }
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots)
        {
            root.DestroyNow();
        }
        scene.IsActivated = false;
        scene.IsUnloaded = true;
    }
}
