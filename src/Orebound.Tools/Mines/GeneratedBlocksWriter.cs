using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orebound.Tools.Mines;

/// <summary>
/// Writes a mine's layout as scene data: one "Generated Blocks" object (at the mine object's own origin) whose
/// children are the placed block templates, one a line, named after their template and cell.
/// </summary>
internal static class GeneratedBlocksWriter
{
    public const string Tool = "orebound-tools generate-mine";

    /// <summary>The object's text, from its "{" to its "}"; lines after the first start with <paramref name="indent"/>.</summary>
    public static string Write(MineLayout layout, string indent, string newLine)
    {
        var text = new StringBuilder(128 + layout.Blocks.Count * 110);
        text.Append("{ // Made by ").Append(Tool).Append(", seed ").Append(layout.Settings.Seed.ToString(CultureInfo.InvariantCulture))
            .Append(": ").Append(layout.Blocks.Count.ToString("N0", CultureInfo.InvariantCulture))
            .Append(" blocks. Every run replaces this object: change the MineManager, not these lines.").Append(newLine);
        text.Append(indent).Append("  \"name\": ").Append(Quote(MineEntry.GeneratedBlocksName)).Append(',').Append(newLine);
        if (layout.Blocks.Count == 0)
        {
            text.Append(indent).Append("  \"children\": []").Append(newLine);
        }
        else
        {
            text.Append(indent).Append("  \"children\": [").Append(newLine);
            for (var i = 0; i < layout.Blocks.Count; i++)
            {
                text.Append(indent).Append("    ");
                AppendBlock(text, layout.Blocks[i], layout.Settings.Grid);
                text.Append(i + 1 < layout.Blocks.Count ? "," : "").Append(newLine);
            }
            text.Append(indent).Append("  ]").Append(newLine);
        }
        text.Append(indent).Append('}');
        return text.ToString();
    }

    private static void AppendBlock(StringBuilder text, PlacedBlock block, MineGrid grid)
    {
        var pivot = grid.PivotOf(block.X, block.Y, block.Z);
        text.Append("{ \"template\": ").Append(Quote(block.Block.Name))
            .Append(", \"name\": ").Append(Quote($"{block.Block.Name} {block.X},{block.Y},{block.Z}"))
            .Append(", \"transform\": { \"position\": [")
            .Append(Number(pivot.X)).Append(", ").Append(Number(pivot.Y)).Append(", ").Append(Number(pivot.Z)).Append(']');
        if (block.QuarterTurns != 0)
        {
            text.Append(", \"rotation\": [0, ").Append((block.QuarterTurns * 90).ToString(CultureInfo.InvariantCulture)).Append(", 0]");
        }
        text.Append(" } }");
    }

    // The shortest text that reads back as the same float; never "-0".
    private static string Number(float value) => value == 0f ? "0" : value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string value)
        => "\"" + JsonEncodedText.Encode(value, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";
}
