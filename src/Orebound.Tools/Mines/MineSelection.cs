using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>Which of a scene's mines a run generates, and the objects the build made for them.</summary>
internal static class MineSelection
{
    /// <summary>The mines to generate: all of them, or the one on the object named or at the path given.</summary>
    public static List<MineEntry> Select(List<MineEntry> entries, string? wanted, string file)
    {
        if (entries.Count == 0)
        {
            throw Fault(file, "the scene has no MineManager: add one, with its MainLayerPrefab, Size and noise, to the object the mine belongs to");
        }
        if (wanted == null)
        {
            return entries;
        }
        var byPath = entries.Where(e => e.Path == wanted).ToList();
        if (byPath.Count > 0)
        {
            return byPath.Take(1).ToList();
        }
        var byName = entries.Where(e => e.Path.Split('/')[^1] == wanted).ToList();
        return byName.Count switch
        {
            1 => byName,
            0 => throw Fault(file, $"no mine on an object named '{wanted}'; the scene's mines: {string.Join(", ", entries.Select(e => $"'{e.Path}'"))}"),
            _ => throw Fault(file, $"{byName.Count} mines are on objects named '{wanted}' ({string.Join(", ", byName.Select(e => $"'{e.Path}'"))}); give the path"),
        };
    }

    /// <summary>The chosen mines with their built objects; faults for objects with more than one MineManager, and for MineManagers out of reach.</summary>
    public static List<MineSite> Sites(List<MineEntry> selected, Dictionary<JsonNode, SceneObject> pairs, IReadOnlyList<SceneObject> roots,
        List<MineEntry> entries, string? wanted, string file, SceneFileText text)
    {
        var faults = new List<ContentError>();
        var sites = new List<MineSite>();
        foreach (var entry in selected)
        {
            var managers = new List<MineManager>();
            pairs[entry.Node].GetComponents(managers);
            if (managers.Count == 1)
            {
                sites.Add(new MineSite(entry, pairs[entry.Node], managers[0], file, text));
            }
            else
            {
                faults.Add(new ContentError(file, entry.Line, entry.Where, $"the object has {managers.Count} MineManagers; a mine object has one"));
            }
        }
        // A MineManager deep inside a placed template has no place in this file for its blocks.
        if (wanted == null)
        {
            var known = entries.Select(e => pairs[e.Node]).ToHashSet();
            var all = new List<MineManager>();
            foreach (var root in roots)
            {
                root.GetComponentsInChildren(all);
            }
            foreach (var manager in all.Where(m => !known.Contains(m.SceneObject)))
            {
                faults.Add(new ContentError(file, 0, $"object '{PathOf(manager.SceneObject)}'",
                    "this MineManager comes from inside a placed template, where the scene file cannot hold its blocks: put it on an object of the scene or on the root of the placed template"));
            }
        }
        if (faults.Count > 0)
        {
            throw new ContentException(faults);
        }
        return sites;
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private static ContentException Fault(string file, string message) => new(new[] { new ContentError(file, 0, "", message) });
}
