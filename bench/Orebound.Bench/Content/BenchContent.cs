/*
 * Generates a complete content folder under the temp path, as JSON text that the content loader
 * reads back. Write lays down the scene list, layers, one asset, two templates and two scenes,
 * then returns the root, which the caller must delete. The files refer to each other by name, and
 * their type and field names must match the component classes of this assembly, which Types makes
 * known to the loader. A renamed class, field or child object therefore needs the same change in
 * the text here.
 */
using System.Globalization;
using System.Text;
using Orebound.Engine;
using Orebound.Engine.Content;

namespace Orebound.Bench.Content;

/// <summary>Writes the benchmarks' content folder: a block template, its kind, and a level of many blocks.</summary>
internal static class BenchContent
{
    /// <summary>
    /// Both assemblies are needed: the engine's own types, and the Bench types named in the JSON.
    /// </summary>
    public static ContentTypes Types { get; } = ContentTypes.FromAssemblies(new[] { typeof(World).Assembly, typeof(BenchContent).Assembly });

    public static string Write(int blocks)
    {
        var root = Path.Combine(Path.GetTempPath(), "ob-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        Directory.CreateDirectory(Path.Combine(root, "assets"));
        // The order matters, since the benchmarks load by index: 0 is Mine, 1 is Empty.
        File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": [ "Mine", "Empty" ] }""");
        File.WriteAllText(Path.Combine(root, "layers.json"), """{ "layers": { "Default": 0, "Blocks": 9 } }""");
        File.WriteAllText(Path.Combine(root, "assets", "Stone.asset.json"), """
            { "type": "BenchBlockKind", "fields": { "HPPerStage": 3, "SpawnYOffsetPerStage": [[0, 1, 0], [0, 0.5, 0]],
              "DropList": [ { "Chanse": 0.5, "count": 2 } ] } }
            """);
        // "Stone" is the asset written above, "mine" is the id that the event's target looks up,
        // and the Stages paths start at the template's name and must match the children listed
        // last.
        File.WriteAllText(Path.Combine(root, "templates", "Block.template.json"), """
            {
              "layer": "Blocks",
              "components": [
                { "type": "BenchMineable", "id": "mine", "fields": {
                    "Config": "Stone",
                    "Stages": [ { "object": "Block/Whole" }, { "object": "Block/Cracked" } ],
                    "StageLost": [ { "target": { "component": "mine" }, "call": "Flash" } ] } },
                { "type": "BenchBox", "fields": { "Center": [0, 0.5, 0], "Mask": ["Blocks"] } },
                { "type": "BenchModel", "fields": { "Tint": "#808080" } }
              ],
              "children": [ { "name": "Whole" }, { "name": "Cracked", "active": false } ]
            }
            """);
        File.WriteAllText(Path.Combine(root, "templates", "Heavy.template.json"), HeavyTemplate());
        File.WriteAllText(Path.Combine(root, "scenes", "Empty.scene.json"), """{ "objects": [] }""");

        var scene = new StringBuilder();
        scene.Append("{ \"objects\": [\n");
        // The smallest square that holds all the blocks: 5000 give a side of 71, so block 100 is
        // at x 29, z 1. With 0 blocks the loop is skipped and the list stays empty but valid.
        var side = (int)Math.Ceiling(Math.Sqrt(blocks));
        for (var i = 0; i < blocks; i++)
        {
            // Doubled braces come out as single ones, and the last block gets no comma, as JSON
            // allows none there.
            scene.Append(CultureInfo.InvariantCulture,
                $"  {{ \"template\": \"Block\", \"transform\": {{ \"position\": [{i % side}, 0, {i / side}] }} }}{(i + 1 < blocks ? "," : "")}\n");
        }
        scene.Append("] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Mine.scene.json"), scene.ToString());
        return root;
    }

    // Ten components on one object, each referring to the next and to a child.
    private static string HeavyTemplate()
    {
        // The remainder closes the ring: part 3 points to p4 and part 9 back to p0. A different
        // number of parts needs both remainders changed, and above ten the digit after "0." no
        // longer gives distinct chances, since 0.10 equals 0.1.
        var parts = Enumerable.Range(0, 10).Select(i => $$"""
            { "type": "BenchPart", "id": "p{{i}}", "fields": {
                "Speed": {{i}}.5, "Count": {{i}}, "Label": "part {{i}}", "Offset": [{{i}}, 0, 0],
                "Pivot": { "object": "Heavy/Pivot" }, "Next": { "component": "p{{(i + 1) % 10}}" },
                "Row": { "Chanse": 0.{{i}} },
                "Done": [ { "target": { "component": "p{{(i + 1) % 10}}" }, "call": "Ping" } ] } }
            """);
        return $$"""{ "components": [ {{string.Join(",\n", parts)}} ], "children": [ { "name": "Pivot" } ] }""";
    }
}
