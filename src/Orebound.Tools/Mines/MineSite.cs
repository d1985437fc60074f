using Game.MineableSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>A mine of the scene file with the objects built from it: its <c>MineManager</c> and the object it sits on.</summary>
internal sealed class MineSite
{
    public MineSite(MineEntry entry, SceneObject obj, MineManager manager, string file, SceneFileText text)
    {
        Entry = entry;
        Object = obj;
        Manager = manager;
        File = file;
        Text = text;
    }

    public MineEntry Entry { get; }
    public SceneObject Object { get; }
    public MineManager Manager { get; }

    /// <summary>The scene file, relative to the content folder, as messages name it.</summary>
    public string File { get; }

    public SceneFileText Text { get; }

    public string Name => Entry.Path;

    /// <summary>A fault of one of the <c>MineManager</c>'s fields ("Size", "LayerList[2].Prefab"), at the line that writes it.</summary>
    public ContentError Fault(string field, string message)
        => new(File, LineOf(field), $"{Entry.Where} > {nameof(MineManager)} > field '{field}'", message);

    /// <summary>A fault of the mine as a whole, at the line of its object.</summary>
    public ContentError Fault(string message) => new(File, Entry.Line, Entry.Where, message);

    // The line of the field as written here; else of the component, else of the object (the value may come from a template).
    private int LineOf(string field)
    {
        if (Entry.ComponentNode is not { } component)
        {
            return Entry.Line;
        }
        var node = component["fields"];
        foreach (var part in field.Split('.'))
        {
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            var name = bracket < 0 ? part : part[..bracket];
            var next = node?[name];
            if (next != null && bracket >= 0 && int.TryParse(part[(bracket + 1)..^1], out var index))
            {
                next = index < next.Items.Count ? next.Items[index] : null;
            }
            if (next == null)
            {
                break;
            }
            node = next;
        }
        return Text.LineOf((node ?? component).Start);
    }
}
