/*
 * Runs the generate-mine command on small scenes with known faults and checks the error text it
 * gives. Each test writes its scene or templates into a MineFolder, calls Run, and reads back the
 * exit code, output and error. Single faults are rows of BadMines, fed to one theory; tests of
 * their own cover several faults at once, a broken template, duplicate generated children and a
 * mine inside a placed template. The expected messages carry line numbers, so the line breaks in
 * the scene texts are part of what is tested.
 */
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>Bad scene data: one message a fault (file, line, where, what), exit code 1, and the file untouched.</summary>
public sealed class FaultTests : IDisposable
{
    /// <summary>
    /// Holds the content folder a case runs on, including the Rock, Ore and Decor templates that
    /// the scenes name without creating them. xUnit builds a new instance for each case, so a
    /// template changed by one test does not reach the next.
    /// </summary>
    private readonly MineFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The mine's fields, each on a line of its own: line 5 is the first field, the component's line is 4.
    private static string Cave(params string[] fields) => """
        // A cave with one bad mine.
        { "objects": [
            { "name": "Mine", "components": [
                { "type": "MineManager", "fields": {

        """ + string.Join(",\n", fields.Select(f => "      " + f)) + """

                } }
            ] }
        ] }
        """;

    public static TheoryData<string, string> BadMines => new()
    {
        { Cave("\"Size\": [2, 1, 2]"), "scenes/Cave.scene.json:4: object 'Mine' > MineManager > field 'MainLayerPrefab': no template is set" },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [4, 0, 2]"), "scenes/Cave.scene.json:6: object 'Mine' > MineManager > field 'Size': expected three whole numbers of at least 1, [x, y, z] cells with y up; found [4, 0, 2]" },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [4, 2]"), "scenes/Cave.scene.json:6: object 'Mine' > MineManager > field 'Size': expected three whole numbers" },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [1000, 10, 1000]"), "field 'Size': 10,000,000 cells is more than the 1,000,000 a mine may have" },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Decor\" }", "\"Size\": [2, 1, 2]"), "scenes/Cave.scene.json:5: object 'Mine' > MineManager > field 'MainLayerPrefab': template 'Decor' has no box collider" },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [2, 1, 2]", "\"MaskNoisePow\": -1"), "scenes/Cave.scene.json:7: object 'Mine' > MineManager > field 'MaskNoisePow': a power below 0" },
        {
            Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [2, 1, 2]",
                "\"LayerList\": [\n        { \"Prefab\": { \"template\": \"Ore\" } },\n        { \"noiseThresold\": 0.7 }\n      ]"),
            "scenes/Cave.scene.json:9: object 'Mine' > MineManager > field 'LayerList[1].Prefab': no template is set"
        },
        {
            Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [2, 1, 2]", "\"LayerList\": [ { \"Prefab\": { \"template\": \"Ore\" }, \"noisePow\": -2 } ]"),
            "field 'LayerList[0].noisePow': a power below 0"
        },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Size\": [2, 1, 2]", "\"LayerList\": null"), "scenes/Cave.scene.json:7: object 'Mine' > MineManager > field 'LayerList': expected a list of layers ([] for none), not null" },
        { Cave("\"MainLayerPrefab\": { \"object\": \"Mine\" }", "\"Size\": [2, 1, 2]"), "field 'MainLayerPrefab': 'Mine' is an object of the scene, not a template" },
        // Faults the loader finds come in its own words.
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rokc\" }", "\"Size\": [2, 1, 2]"), "scenes/Cave.scene.json:5: object 'Mine' > MineManager > field 'MainLayerPrefab': no template named 'Rokc'; did you mean 'Rock'?" },
        { Cave("\"MainLayerPrefab\": { \"template\": \"Rock\" }", "\"Sise\": [2, 1, 2]"), "scenes/Cave.scene.json:6: object 'Mine' > MineManager: MineManager has no field 'Sise'; did you mean 'Size'?" },
        { "{ \"objects\": [\n  { \"name\": \"Mine\",\n" , "scenes/Cave.scene.json:3: malformed JSON" },
        { "{ \"objects\": [ { \"name\": \"Empty\" } ] }", "scenes/Cave.scene.json: the scene has no MineManager" },
        {
            "{ \"objects\": [\n  { \"name\": \"Mine\\udc00\", \"components\": [ { \"type\": \"MineManager\", \"fields\": { \"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [2, 1, 2] } } ] } ] }",
            "scenes/Cave.scene.json:2: the generator reads scene files as plain JSON with comments, and cannot read this: a text holds half of a surrogate pair"
        },
    };

    [Theory]
    [MemberData(nameof(BadMines))]
    public void A_bad_mine_is_reported_with_its_file_line_and_field_and_the_file_stays(string scene, string message)
    {
        _folder.Text = scene;
        // Read after the scene is written and before the command runs. Bytes are compared rather
        // than text, so a changed encoding or line ending would fail too.
        var before = File.ReadAllBytes(_folder.ScenePath);

        var (exit, output, error) = _folder.Run("generate-mine", _folder.ScenePath);

        Assert.Equal(1, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal); // no stack trace
        Assert.Equal("", output);
        Assert.Equal(before, File.ReadAllBytes(_folder.ScenePath));
        // A failed run must not leave a temporary file beside the scene either.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_folder.ScenePath)!, "*.tmp"));
    }

    [Fact]
    public void Every_fault_of_every_mine_is_listed_at_once()
    {
        // Mine A has two faults, no MainLayerPrefab and a 0 in Size, and mine B has one, the
        // negative MaskNoisePow. Stopping at the first fault, or at the first mine, would give
        // fewer than three messages.
        _folder.Text = """
            { "objects": [
                { "name": "A", "components": [ { "type": "MineManager", "fields": { "Size": [0, 1, 1] } } ] },
                { "name": "B", "components": [ { "type": "MineManager", "fields": { "MainLayerPrefab": { "template": "Rock" }, "Size": [1, 1, 1], "MaskNoisePow": -1 } } ] }
            ] }
            """;

        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath);

        Assert.Equal(1, exit);
        // Keeps only the lines that begin with a scene path, so any other line the command prints
        // does not disturb the count.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("scenes/", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("object 'A' > MineManager > field 'MainLayerPrefab'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("object 'A' > MineManager > field 'Size'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("object 'B' > MineManager > field 'MaskNoisePow'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_in_the_content_folder_stops_the_run_before_the_scene_is_read()
    {
        // The scene is sound, so the exit code of 1 has to come from the template, whose component
        // type is misspelt on purpose.
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [2, 1, 2]")
            .WithFile("templates/Ore.template.json", "{ \"components\": [ { \"type\": \"BoxColider\" } ] }");

        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath);

        Assert.Equal(1, exit);
        Assert.Contains("templates/Ore.template.json:1", error, StringComparison.Ordinal);
        Assert.Contains("BoxColider", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_generated_objects_under_one_mine_are_a_fault_not_a_guess()
    {
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [2, 1, 2]",
            mineKeys: "\"children\": [\n { \"name\": \"Generated Blocks\" },\n { \"name\": \"Generated Blocks\" } ],");

        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath);

        Assert.Equal(1, exit);
        Assert.Contains("scenes/Cave.scene.json:7: object 'Mine': it has 2 children named 'Generated Blocks' (lines 6, 7); remove all but one", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_MineManager_deep_inside_a_placed_template_is_named_as_out_of_reach()
    {
        // The MineManager sits on Pit, a child inside the template, so the scene holds only a
        // placed Camp and no text of that mine. The error names it by its path, Camp/Pit.
        _folder.WithFile("templates/Camp.template.json", """
            { "children": [ { "name": "Pit", "components": [ { "type": "MineManager", "fields": { "MainLayerPrefab": { "template": "Rock" }, "Size": [1, 1, 1] } } ] } ] }
            """);
        // The trailing comma belongs to the JSON: the Camp entry is one more object in the same
        // list as the mine.
        _folder.WithMine("\"MainLayerPrefab\": { \"template\": \"Rock\" }, \"Size\": [2, 1, 2]", "{ \"template\": \"Camp\" },");

        // Without --mine the run takes in both mines, so the one out of reach makes it fail even
        // though Mine itself is sound.
        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath);

        Assert.Equal(1, exit);
        Assert.Contains("object 'Camp/Pit': this MineManager comes from inside a placed template", error, StringComparison.Ordinal);
        // Asked for the mine it can reach, it does that one.
        Assert.Equal(0, _folder.Run("generate-mine", _folder.ScenePath, "--mine", "Mine").Exit);
    }
}
