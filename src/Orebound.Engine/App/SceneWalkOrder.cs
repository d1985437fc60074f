namespace Orebound.Engine.App;

/// <summary>
/// Components in the order a walk over the scenes meets them: the kept scene's before the others', then by the root,
/// down through the children in their order, an object's own components (in their order) before its children's.
/// For a few components picked out of many, without walking the many.
/// </summary>
internal static class SceneWalkOrder
{
    /// <summary>Sorts <paramref name="components"/> so; one no longer reachable from its scene's roots is dropped.</summary>
    public static void Sort(List<Component> components, Scenes.Scene kept)
    {
        if (components.Count == 0)
        {
            return;
        }
        var keyed = new List<(List<int> Path, Component Component)>(components.Count);
        foreach (var c in components)
        {
            if (PathOf(c, kept) is { } path)
            {
                keyed.Add((path, c));
            }
        }
        keyed.Sort(static (a, b) => Compare(a.Path, b.Path));
        components.Clear();
        foreach (var (_, c) in keyed)
        {
            components.Add(c);
        }
    }

    // The scene (0 for the kept one), the root's place among the scene's roots, each child's place under its parent,
    // then -1 (before any child's place: an object's components come before its children) and the component's place.
    private static List<int>? PathOf(Component component, Scenes.Scene kept)
    {
        var obj = component.SceneObject;
        var path = new List<int>();
        var t = obj.Transform;
        while (t.Parent is { } parent)
        {
            path.Add(IndexOf(parent.Children, t));
            t = parent;
        }
        var scene = obj.Scene!;
        var root = IndexOf(scene.RootObjects, t.SceneObject);
        if (root < 0)
        {
            return null;
        }
        path.Add(root);
        path.Add(scene == kept ? 0 : 1);
        path.Reverse();
        path.Add(-1);
        path.Add(IndexOf(obj.Components, component));
        return path;
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    private static int Compare(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            if (a[i] != b[i])
            {
                return a[i].CompareTo(b[i]);
            }
        }
        return a.Count.CompareTo(b.Count);
    }
}
