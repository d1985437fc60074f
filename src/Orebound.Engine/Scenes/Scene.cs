namespace Orebound.Engine.Scenes;

/// <summary>A loaded scene: its root objects, its name and its place in the scene list.</summary>
public sealed class Scene
{
    private readonly RootList _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>When the load that made this scene began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp); 0 for none.</summary>
    public long LoadStartedAt { get; internal set; }

    /// <summary>True once the scene runs: its objects' components get their steps.</summary>
    public bool IsActivated { get; internal set; }

    /// <summary>True after the scene was replaced and its objects destroyed.</summary>
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Adds a root object; in a running scene, its creation and enabling steps run at once.</summary>
    public SceneObject Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent != null)
        {
            throw new InvalidOperationException($"'{obj.Name}' has a parent; only root objects are added to a scene.");
        }
        if (obj.Scene != null)
        {
            throw new InvalidOperationException($"'{obj.Name}' already belongs to scene '{obj.Scene.Name}'.");
        }
        obj.SetSceneRecursive(this);
        _roots.Add(obj);
        obj.RefreshActiveInHierarchy();
        return obj;
    }

    /// <summary>Every object of the scene, roots and all descendants, active or not, depth first.</summary>
    public void GetAllObjects(List<SceneObject> results)
    {
        foreach (var root in _roots)
        {
            Collect(root.Transform, results);
        }
    }

    private static void Collect(Transform t, List<SceneObject> results)
    {
        results.Add(t.SceneObject);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], results);
        }
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
