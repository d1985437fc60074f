using Game.MineableSystem;
using Orebound.Engine.Content;
using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>
/// Finds the mines of a scene file in its JSON, before anything is built: every object (at any depth of
/// "children") with a <c>MineManager</c> component, or placing a template whose root has one.
/// </summary>
internal static class MineEntryScan
{
    private const string TypeName = nameof(MineManager);
    private static readonly string FullTypeName = typeof(MineManager).FullName!;

    public static List<MineEntry> Find(JsonNode scene, SceneFileText text, ContentLibrary library)
    {
        var found = new List<MineEntry>();
        foreach (var obj in scene.ItemsOf("objects"))
        {
            Visit(obj, "", text, library, found);
        }
        return found;
    }

    /// <summary>The name the object gets when built: its own, its template's root name, or the default.</summary>
    public static string NameOf(JsonNode obj, ContentLibrary library)
        => obj.StringOf("name")
            ?? (obj.StringOf("template") is { } template ? library.FindTemplate(template)?.Name ?? template : "SceneObject");

    private static void Visit(JsonNode obj, string parentPath, SceneFileText text, ContentLibrary library, List<MineEntry> found)
    {
        if (obj.Kind != JsonNodeKind.Object)
        {
            return;
        }
        var path = parentPath.Length == 0 ? NameOf(obj, library) : $"{parentPath}/{NameOf(obj, library)}";
        var component = obj.ItemsOf("components").FirstOrDefault(IsMineManager);
        var fromTemplate = obj.StringOf("template") is { } template && library.FindTemplate(template)?.GetComponent<MineManager>() != null;
        if (component != null || fromTemplate)
        {
            var entry = new MineEntry { Node = obj, Path = path, Line = text.LineOf(obj.Start), ComponentNode = component };
            entry.GeneratedBlocks.AddRange(obj.ItemsOf("children").Where(IsGeneratedBlocks));
            found.Add(entry);
        }
        foreach (var child in obj.ItemsOf("children").Where(c => !IsGeneratedBlocks(c)))
        {
            Visit(child, path, text, library, found);
        }
    }

    private static bool IsMineManager(JsonNode component)
        => component.StringOf("type") is TypeName || component.StringOf("type") == FullTypeName;

    private static bool IsGeneratedBlocks(JsonNode child)
        => child.Kind == JsonNodeKind.Object && child.StringOf("template") == null && child.StringOf("name") == MineEntry.GeneratedBlocksName;
}
