/*
 * Supplies JSON texts that refer to one another, and writes them as one folder for tests to load
 * or partly overwrite. The scene list puts Mine at index 0 and Camp at index 1, and tests load
 * them by those numbers.
 */
namespace Orebound.Engine.Tests.Content.Fixtures;

/// <summary>A small, valid content folder: layers, a storage with one item kind, an item template and two levels.</summary>
public static class SampleContent
{
    /// <summary>
    /// Tests compare against these numbers directly, for example layer 8 on the miner and bit 9 for
    /// Blocks.
    /// </summary>
    public const string Layers = """
        // Physics layers by name.
        { "layers": { "Default": 0, "Player": 8, "Blocks": 9, "Pickable": 10 } }
        """;

    /// <summary>
    /// Stones lists Stone, and Stone names Stones as its storage, so neither can be completed
    /// before the other exists.
    /// </summary>
    public const string Stones = """
        { "type": "Storage", "fields": { "Members": [ "Stone" ] } }
        """;

    /// <summary>
    /// Prefab and Visual name the same template, but the field types differ: one receives its Item,
    /// the other its root object.
    /// </summary>
    public const string Stone = """
        {
          "type": "ItemKind",
          "fields": {
            "AttachedStorage": "Stones",
            "Prefab": { "template": "StoneItem" },
            "Visual": { "template": "StoneItem" },
            "Cost": 2
          }
        }
        """;

    /// <summary>
    /// The path to Model starts with the template's name, which serves as the root's name here.
    /// </summary>
    public const string StoneItem = """
        {
          "layer": "Pickable",
          "components": [
            { "type": "Item", "fields": { "Config": "Stone", "Model": { "object": "StoneItem/Model" } } }
          ],
          "children": [ { "name": "Model", "transform": { "scale": [0.5, 0.5, 0.5] } } ]
        }
        """;

    /// <summary>
    /// Only the miner has a Lifecycle, so loading this scene wakes exactly one. Stone 2 changes
    /// Count on the template's Item, while Stone 1 keeps 1.
    /// </summary>
    public const string Mine = """
        {
          "objects": [
            { "id": "miner", "name": "Miner", "tag": "Player", "layer": "Player",
              "components": [ { "type": "Health", "fields": { "HP": 25 } }, { "type": "Lifecycle" } ] },
            { "template": "StoneItem", "name": "Stone 1", "transform": { "position": [1, 0, 0] } },
            { "template": "StoneItem", "name": "Stone 2", "transform": { "position": [2, 0, 0] },
              "components": [ { "type": "Item", "fields": { "Count": 3 } } ] }
          ]
        }
        """;

    public const string Camp = """
        { "objects": [ { "name": "Campfire", "components": [ { "type": "Lifecycle" } ] } ] }
        """;

    /// <summary>Writes the sample into <paramref name="folder"/>; a test then replaces or adds the file it is about.</summary>
    public static ContentFolder WriteTo(ContentFolder folder)
        => folder
            .With("layers.json", Layers)
            .WithScenes("Mine", "Camp")
            .WithAsset("Stones", Stones)
            .WithAsset("Stone", Stone)
            .WithTemplate("StoneItem", StoneItem)
            .With("scenes/Mine.scene.json", Mine)
            .With("scenes/Camp.scene.json", Camp);
}
