using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Tools;
using Orebound.Tools.Mines;

namespace Orebound.Tools.Tests.Support;

/// <summary>
/// The fixture content (Fixtures/MineContent: blocks Rock, Ore, Gem, Slab; layers Blocks, Keep, Other) copied to a
/// temp folder of the test's own, with a cave scene the test writes, and the generator run over it.
/// </summary>
public sealed class MineFolder : IDisposable
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "MineContent");

    public MineFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "ob-mines-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(FixtureRoot, Root);
    }

    public string Root { get; }

    public string ScenePath => Path.Combine(Root, "scenes", "Cave.scene.json");

    public string Text
    {
        get => File.ReadAllText(ScenePath);
        set => File.WriteAllText(ScenePath, value);
    }

    /// <summary>A cave with <paramref name="others"/> (top-level objects, each followed by a comma) and a mine object "Mine" with these MineManager fields.</summary>
    public MineFolder WithMine(string fields, string others = "", string mineKeys = "")
    {
        Text = $$"""
            // The cave of one test.
            {
              "objects": [
                {{others}}
                { "name": "Mine", {{mineKeys}} "components": [
                    { "type": "MineManager", "fields": { {{fields}} } }
                ] }
              ]
            }
            """;
        return this;
    }

    public MineFolder WithFile(string relativePath, string text)
    {
        File.WriteAllText(Path.Combine(Root, relativePath), text);
        return this;
    }

    internal MineGenerationReport Generate(int seed = 0, string? mine = null, bool dryRun = false)
        => MineSceneGeneration.Run(new GenerateMineRequest(ScenePath, null, seed, mine, dryRun));

    /// <summary>Runs the tool as its command line would, its output and errors caught.</summary>
    public (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = ToolsProgram.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>The blocks of the file's "Generated Blocks" objects, read back through the game's loader.</summary>
    public IReadOnlyList<GeneratedBlock> Blocks() => BlocksIn(Text);

    public IReadOnlyList<GeneratedBlock> BlocksIn(string text)
    {
        var library = ContentLibrary.Load(Root, SceneLocator.GameTypes);
        var roots = library.FindScene("Cave")!.BuildDetached(text);
        var blocks = new List<GeneratedBlock>();
        foreach (var container in roots.SelectMany(Descendants).Where(o => o.Name == MineEntry.GeneratedBlocksName))
        {
            blocks.AddRange(container.Transform.Children.Select(c => GeneratedBlock.Of(c.SceneObject)));
        }
        return blocks;
    }

    /// <summary>Cell → template of the generated blocks.</summary>
    public Dictionary<(int X, int Y, int Z), string> Cells() => Blocks().ToDictionary(b => b.Cell, b => b.Template);

    public static IEnumerable<SceneObject> Descendants(SceneObject obj)
        => new[] { obj }.Concat(obj.Transform.Children.SelectMany(c => Descendants(c.SceneObject)));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}

/// <summary>A generated block as the loader builds it: its template and cell (from its name), pose and object.</summary>
public sealed record GeneratedBlock(string Template, (int X, int Y, int Z) Cell, Vector3 LocalPosition, float Yaw, SceneObject Object)
{
    public static GeneratedBlock Of(SceneObject obj)
    {
        var space = obj.Name.LastIndexOf(' ');
        var cell = obj.Name[(space + 1)..].Split(',').Select(int.Parse).ToArray();
        var yaw = MathF.Round(obj.Transform.LocalEulerAngles.Y);
        return new GeneratedBlock(obj.Name[..space], (cell[0], cell[1], cell[2]), obj.Transform.LocalPosition, ((yaw % 360) + 360) % 360, obj);
    }
}
