using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>
/// Where a mine's new "Generated Blocks" object goes in the file: in place of the last run's, or as a new last
/// child of the mine's object (adding its "children" list when it has none). Nothing else of the file changes.
/// </summary>
internal static class MineEdits
{
    public static TextEdit Place(MineEntry entry, MineLayout layout, SceneFileText text)
    {
        var nl = text.NewLine;
        if (entry.GeneratedBlocks.Count > 0)
        {
            var old = entry.GeneratedBlocks[0];
            return new TextEdit(old.Start, old.End, GeneratedBlocksWriter.Write(layout, text.IndentOfLineAt(old.Start), nl));
        }
        var objectIndent = text.IndentOfLineAt(entry.Node.Start);
        var memberIndent = objectIndent + "  ";
        var itemIndent = objectIndent + "    ";
        var blocks = GeneratedBlocksWriter.Write(layout, itemIndent, nl);
        if (entry.Node["children"] is { Kind: JsonNodeKind.Array } children)
        {
            if (children.Items.Count > 0)
            {
                var last = children.Items[^1];
                return new TextEdit(last.End, last.End, "," + nl + itemIndent + blocks);
            }
            return new TextEdit(children.Start, children.End, "[" + nl + itemIndent + blocks + nl + memberIndent + "]");
        }
        var lastMember = entry.Node.Members[^1].Value;
        return new TextEdit(lastMember.End, lastMember.End,
            "," + nl + memberIndent + "\"children\": [" + nl + itemIndent + blocks + nl + memberIndent + "]");
    }

    /// <summary>The text to blank so the file builds without the mine's old blocks: the object and one comma beside it.</summary>
    public static (int Start, int End) Removal(MineEntry entry, JsonNode generated, SceneFileText text)
    {
        var items = entry.Node.ItemsOf("children");
        var index = IndexOf(items, generated);
        if (index + 1 < items.Count)
        {
            var comma = text.NextSignificant(generated.End);
            return (generated.Start, comma + 1);
        }
        if (index > 0)
        {
            var comma = text.NextSignificant(items[index - 1].End);
            return (comma, generated.End);
        }
        return (generated.Start, generated.End);
    }

    private static int IndexOf(IReadOnlyList<JsonNode> items, JsonNode item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }
        return -1;
    }
}
