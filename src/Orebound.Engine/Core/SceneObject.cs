using System.Diagnostics.CodeAnalysis;
using Orebound.Engine.Scenes;
using Orebound.Engine.UI;

namespace Orebound.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// An object that belongs to no scene is a template: its components never run, it is only cloned.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyPending;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    private int _layer;

    /// <summary>Physics layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            // The broadphase files colliders by layer, so a query for one layer passes over the others' unseen.
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Physics.Collider collider)
                {
                    collider.LayerChanged();
                }
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed (at the end of the frame of its destruction).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the destroy call on, before the end of the frame removes the object.</summary>
    public bool IsDestroyPending => _destroyPending;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, and part of a running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when the object belongs to a scene that has been activated (its components run).</summary>
    public bool IsLive => Scene is { IsActivated: true } && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>This root's place in its scene's root list; -1 when it is not a root there.</summary>
    internal int RootSlot = -1;

    /// <summary>How many UI parts (rectangle, canvas) the object holds: changes to it then concern the draw lists.</summary>
    internal int UIParts;

    public World World => World.Current;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component; on a live, active object its creation and enabling steps run at once.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} already belongs to '{component.SceneObjectOrNull.Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        if (UITree.IsPart(component))
        {
            UIParts++;
            UITree.Changed();
        }
        if (_activeInHierarchy)
        {
            component.RunActivation();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || !IsLive)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object's components and those of all its descendants, active or not, in depth-first order.</summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results);
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (_destroyPending || IsDestroyed)
        {
            return;
        }
        _destroyPending = true;
        if (Scene == null)
        {
            // Templates and detached objects have no frame to wait for.
            DestroyNow();
            return;
        }
        World.ScheduleDestroy(this);
    }

    /// <summary>Keeps this root object alive when scenes are replaced.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null)
        {
            Transform.SetParent(null);
        }
        World.Scenes.MoveToKeptScene(this);
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component) && UITree.IsPart(component))
        {
            UIParts--;
            UITree.Changed();
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var shouldBeActive = _activeSelf && !IsDestroyed && !_destroyPendingNow
            && (parent == null ? Scene is { IsActivated: true } : parent.SceneObject._activeInHierarchy);
        if (shouldBeActive == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = shouldBeActive;
        if (UIParts > 0)
        {
            UITree.Changed();
        }
        if (shouldBeActive)
        {
            for (var i = 0; i < _components.Count && _activeInHierarchy; i++)
            {
                _components[i].RunActivation();
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].RunDeactivation();
            }
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }

    // Set while the destruction steps run, so the subtree reads as inactive.
    private bool _destroyPendingNow;

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        _destroyPending = true;
        // Disabling steps first, for the whole subtree.
        _destroyPendingNow = true;
        RefreshActiveInHierarchy();
        DestroySubtree();
        Transform.SetParent(null, keepWorld: false, notify: false);
        Scene?.RemoveRoot(this);
        Scene = null;
    }

    private void DestroySubtree()
    {
        _destroyPendingNow = true;
        _destroyPending = true;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RunDestruction();
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.DestroySubtree();
        }
        IsDestroyed = true;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => Name;
}
