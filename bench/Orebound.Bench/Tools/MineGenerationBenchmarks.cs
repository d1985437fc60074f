/*
 * Prepares one mine twice and times the generator on each copy. Setup writes a small project
 * (scene list, layers, three templates, a scene) to a fresh temporary folder for WholeRun, then
 * builds the same grid, noise fields and kept-clear boxes as objects in memory for FillGrid, which
 * touches no files. The two copies share no data beyond the post count, so a change to a size,
 * threshold or position in the JSON has to be repeated in the objects below it, or the two timings
 * stop describing the same mine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Tools.Mines;
using Orebound.Tools.Mines.Noise;

namespace Orebound.Bench.Tools;

/// <summary>
/// The mine generator on a level mine of about 3,000 blocks (48 x 3 x 26 cells, rock with two resource layers,
/// a walkway and 50 posts kept clear): a whole run over the scene file (read the content and the file, build it,
/// fill the grid, write the new text and check that it loads; only the final file replacement is left out), and
/// the filling of the grid alone.
/// </summary>
[MemoryDiagnoser]
public class MineGenerationBenchmarks
{
    /// <summary>
    /// Used by both copies of the mine. The position formulas lay posts out in rows of ten, so 50
    /// fill five rows; with the walkway that makes the 51 colliders of FillGrid.
    /// </summary>
    private const int Posts = 50;
    private string _root = "";
    private MineSettings _settings = null!;
    private IgnoreVolumes _ignore = null!;
    private SceneObject _mine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ob-bench-mine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "scenes.json"), """{ "scenes": [ "Quarry" ] }""");
        // Keep is layer 12 here, and the in-memory copy repeats that number in its layer masks and
        // in Box.
        File.WriteAllText(Path.Combine(_root, "layers.json"), """{ "layers": { "Default": 0, "Blocks": 9, "Keep": 12 } }""");
        foreach (var name in new[] { "Rock", "Ore", "Gem" })
        {
            // All three templates get the same body; only the file name differs. The box centre
            // and size here reappear as the last two arguments of the MineGrid below.
            File.WriteAllText(Path.Combine(_root, "templates", $"{name}.template.json"), """
                { "layer": "Blocks", "components": [ { "type": "BoxCollider", "fields": { "_Center": [0, 0.5, 0], "_Size": [1, 1, 1] } } ],
                  "children": [ { "name": "Stage0" }, { "name": "Stage1", "active": false } ] }
                """);
        }
        // Integer division picks the row: post 27 stands at x = 7 * 4 + 3 = 31 and z = 2 * 5 + 2 =
        // 12. The posts thus span x 3 to 39 and z 2 to 22, inside the 48 by 26 grid.
        var posts = string.Join(",\n", Enumerable.Range(0, Posts).Select(i =>
            $$"""{ "name": "Post {{i}}", "layer": "Keep", "transform": { "position": [{{i % 10 * 4 + 3}}, 1, {{i / 10 * 5 + 2}}] }, "components": [ { "type": "BoxCollider", "fields": { "_Size": [0.6, 2, 0.6] } } ] }"""));
        File.WriteAllText(Path.Combine(_root, "scenes", "Quarry.scene.json"), $$"""
            { "objects": [
              {{posts}},
              { "name": "Walkway", "layer": "Keep", "transform": { "position": [24, 1.5, 13] }, "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "_Size": [3, 3, 26] } } ] },
              { "name": "Quarry", "components": [ { "type": "MineManager", "fields": {
                  "MainLayerPrefab": { "template": "Rock" }, "isRandomRotate": true, "Size": [48, 3, 26],
                  "MaskNoiseScale": 0.11, "MaskNoiseOffset": [3.3, 0, 7.1], "MaskNoiseThresold": 0.36, "IgnoreMask": "Keep",
                  "LayerList": [
                    { "Prefab": { "template": "Ore" }, "noiseScale": 0.18, "noiseOffset": [11.5, 0.5, 2.7], "verticalNoiseMultiplier": 0.5, "noiseThresold": 0.66 },
                    { "Prefab": { "template": "Gem" }, "noiseScale": 0.45, "noiseOffset": [40.5, 3.5, 9.25], "verticalNoiseMultiplier": 1, "noisePow": 2, "noiseThresold": 0.5 }
                  ] } } ] }
            ] }
            """);

        // The same mine for the grid alone, made directly.
        var noise = new PerlinNoise(0);
        // Power comes before vertical here, while the scene file lists the vertical multiplier
        // first. All three fields sample the one noise object.
        NoiseField Field(float scale, Vector3 offset, float power, float vertical, float threshold) => new(noise, scale, offset, 1f, power, vertical, threshold);
        var rock = new BlockTemplate("Rock", new SceneObject("Rock"), true);
        _settings = new MineSettings(new MineGrid(48, 3, 26, Vector3.One, new Vector3(0, 0.5f, 0)), rock,
            Field(0.11f, new Vector3(3.3f, 0, 7.1f), 1f, 0f, 0.36f),
            new[]
            {
                new MineLayer(new BlockTemplate("Ore", new SceneObject("Ore"), false), Field(0.18f, new Vector3(11.5f, 0.5f, 2.7f), 1f, 0.5f, 0.66f)),
                new MineLayer(new BlockTemplate("Gem", new SceneObject("Gem"), false), Field(0.45f, new Vector3(40.5f, 3.5f, 9.25f), 2f, 1f, 0.5f)),
            },
            LayerMask.FromLayer(12), 0);
        var keep = Enumerable.Range(0, Posts).Select(i => Box(new Vector3(i % 10 * 4 + 3, 1, i / 10 * 5 + 2), new Vector3(0.6f, 2, 0.6f)))
            .Append(Box(new Vector3(24, 1.5f, 13), new Vector3(3, 3, 26))).ToList();
        _ignore = new IgnoreVolumes(keep, LayerMask.FromLayer(12));
        _mine = new SceneObject("Quarry");
    }

    /// <summary>
    /// The dry run leaves the scene file as Setup wrote it, so each call starts from the same
    /// input. The scene holds a single MineManager, hence index 0.
    /// </summary>
    [Benchmark(Description = "Generate a 3,000-block mine over its scene file (read, build, fill, write the text, check it loads)")]
    public int WholeRun() => MineSceneGeneration.Run(new GenerateMineRequest("Quarry", _root, DryRun: true)).Mines[0].Layout.Blocks.Count;

    [Benchmark(Description = "Fill the 3,744 cells alone (three noises, 51 colliders kept clear)")]
    public int FillGrid() => MineLayoutGenerator.Generate("Quarry", _settings, _mine.Transform, _ignore).Blocks.Count;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The layer has to match the mask given to IgnoreVolumes. The object joins no scene; only its
    /// collider is handed on, through the list.
    /// </summary>
    private static SceneObject Box(Vector3 position, Vector3 size)
    {
        var obj = new SceneObject("Keep") { Layer = 12 };
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }
}
