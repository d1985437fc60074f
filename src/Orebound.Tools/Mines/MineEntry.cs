using Orebound.Tools.SceneText;

namespace Orebound.Tools.Mines;

/// <summary>
/// An object of the scene file that carries a <c>MineManager</c> (its own component, or the root of a placed
/// template that has one), as the file writes it: where it is, and the blocks of the last run if there are any.
/// </summary>
internal sealed class MineEntry
{
    /// <summary>The name of the child object that holds a mine's generated blocks; every run replaces it.</summary>
    public const string GeneratedBlocksName = "Generated Blocks";

    public required JsonNode Node { get; init; }

    /// <summary>The names from the top-level object down to this one, joined by '/'.</summary>
    public required string Path { get; init; }

    public required int Line { get; init; }

    /// <summary>The <c>MineManager</c> component entry of this file, when the file writes one (not for a placement that leaves it as the template has it).</summary>
    public JsonNode? ComponentNode { get; init; }

    /// <summary>The "Generated Blocks" children of the last runs (normally none or one).</summary>
    public List<JsonNode> GeneratedBlocks { get; } = new();

    public string Where => $"object '{Path}'";
}
