using Orebound.Engine;
using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>
/// Matches the objects the scene file writes to the objects its build made. The builder makes them in file
/// order; a placed template's own children come first, then the ones the placement adds.
/// </summary>
internal static class ObjectPairing
{
    /// <param name="left">JSON objects that were taken out of the text before the build.</param>
    public static Dictionary<JsonNode, SceneObject> Pair(JsonNode scene, IReadOnlyList<SceneObject> roots, IReadOnlySet<JsonNode> left)
    {
        var pairs = new Dictionary<JsonNode, SceneObject>(ReferenceEqualityComparer.Instance);
        var entries = scene.ItemsOf("objects");
        Expect(entries.Count == roots.Count, "the scene's top-level objects");
        for (var i = 0; i < entries.Count; i++)
        {
            Pair(entries[i], roots[i], left, pairs);
        }
        return pairs;
    }

    private static void Pair(JsonNode entry, SceneObject obj, IReadOnlySet<JsonNode> left, Dictionary<JsonNode, SceneObject> pairs)
    {
        pairs.Add(entry, obj);
        var children = entry.ItemsOf("children").Where(c => !left.Contains(c)).ToList();
        var fromTemplate = obj.Transform.ChildCount - children.Count;
        Expect(fromTemplate == 0 || (fromTemplate > 0 && entry.StringOf("template") != null), $"the children of '{obj.Name}'");
        for (var i = 0; i < children.Count; i++)
        {
            Pair(children[i], obj.Transform.Children[fromTemplate + i].SceneObject, left, pairs);
        }
    }

    private static void Expect(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException($"the objects built from the file do not line up with the file ({what})");
        }
    }
}
