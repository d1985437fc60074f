/*
 * Fuzzes the generate-mine command: each case damages one of two seed scenes, runs the tool with
 * random arguments and checks the outcome. The constructor prepares the seeds, FuzzRun.Cases
 * supplies the case number and random source, Damage makes the scene and Arguments the command
 * line. A refused or dry run is held to an unchanged file, while a changed file must pass the size
 * limit and the content check. Cases share one folder and rewrite the scene file before running,
 * so they must not run in parallel.
 */
using System.Globalization;
using System.Text;
using Orebound.Engine.Content;
using Orebound.Engine.Diagnostics;
using Orebound.Testing.Fuzzing;
using Orebound.Tools.Mines;
using Orebound.Tools.Tests.Support;
using Xunit;

namespace Orebound.Tools.Tests.Mines;

/// <summary>
/// Damaged scene files and mine settings for the mine generator: a cave of two mines (a mask, layers, a walkway
/// kept clear, a placed mine), before and after a first run, its JSON or its bytes damaged, a MineManager's field
/// set to a value past its range, with odd seeds and mine names. The property: exit 0 or 1 and messages that read
/// as they are (never a stack trace), within the case's 20 s; a refused run leaves the file byte for byte and no
/// temporary beside it; and a file it writes is one the game's content check finds clean.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class MineGeneratorFuzzTests : IDisposable
{
    private const int QuickCases = 250;

    /// <summary>
    /// WithField searches this text literally, for keys followed directly by a colon and for the
    /// MineManager type and fields on one line. Changing that spacing would stop it from finding
    /// its places.
    /// </summary>
    private const string Cave = """
        // A cave of two mines, for the generator's fuzzer.
        {
          "objects": [
            { "name": "Floor", "transform": { "position": [0, -0.5, 0] }, "components": [
                { "type": "BoxCollider", "fields": { "_Size": [60, 1, 60] } }
            ] },
            { "name": "Walkway", "layer": "Keep", "transform": { "position": [0, 1, 0] }, "components": [
                { "type": "BoxCollider", "fields": { "IsTrigger": true, "_Size": [2, 2, 12] } }
            ] },
            { "template": "Pillar", "transform": { "position": [3, 0, 2] } },
            { "name": "Mine", "transform": { "position": [-6, 0, -5], "rotation": [0, 90, 0] }, "components": [
                { "type": "MineManager", "fields": {
                    "MainLayerPrefab": { "template": "Rock" },
                    "isRandomRotate": true,
                    "Size": [12, 2, 10],
                    "MaskNoiseScale": 0.2,
                    "MaskNoiseOffset": [1.5, 0, 2.5],
                    "MaskNoiseThresold": 0.4,
                    "IgnoreMask": [ "Keep" ],
                    "LayerList": [
                      { "Prefab": { "template": "Ore" }, "noiseScale": 0.3, "noiseOffset": [9.5, 0.5, 3], "noiseThresold": 0.6, "isRandomRotate": true },
                      { "Prefab": { "template": "Gem" }, "noiseScale": 0.5, "noiseOffset": [30, 2, 1], "noisePow": 2, "noiseThresold": 0.5 }
                    ]
                } }
              ],
              "children": [ { "name": "Sign" } ] },
            { "template": "Quarry", "name": "North", "transform": { "position": [10, 0, 10] }, "components": [
                { "type": "MineManager", "fields": { "Size": [4, 1, 3], "MainLayerPrefab": { "template": "Slab" } } }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Some names, such as MaskNoisePow and noiseStrength, are absent from the cave on purpose of
    /// coverage: WithField then adds them to the mine instead of replacing a value.
    /// </summary>
    private static readonly string[] Fields =
    {
        "MainLayerPrefab", "isRandomRotate", "Size", "MaskNoiseScale", "MaskNoiseOffset", "MaskNoiseThresold", "MaskNoisePow",
        "MaskNoiseStrength", "MaskVerticalNoiseMultiplier", "IgnoreMask", "LayerList", "noiseScale", "noiseOffset", "noisePow",
        "noiseThresold", "noiseStrength", "verticalNoiseMultiplier", "Prefab", "template",
    };

    /// <summary>
    /// Sizes here probe arithmetic as well as limits: 46341 x 46341 = 2,147,488,281 is just past
    /// int.MaxValue (2,147,483,647), and 2147483647 x 2 is far past it. 2147483648 is one too many
    /// for an int, 1e309 exceeds a double, and NaN is not JSON at all. The rest are wrong types,
    /// wrong lengths and references to templates, objects or layers that do not fit.
    /// </summary>
    private static readonly string[] OddValues =
    {
        "[100, 98, 100]", "[1000, 1, 1000]", "[1000, 2, 1000]", "[46341, 1, 46341]", "[2147483647, 1, 2]", "[0, 1, 1]", "[-3, 2, 2]",
        "[1.5, 2, 2]", "[1, 1]", "[1, 1, 1, 1]", "[\"a\", 1, 1]", "[]", "{}", "null", "0", "-1", "1e30", "-1e30", "1e309", "NaN",
        "\"0.5\"", "2147483648", "0.0000001", "true", "\"Rock\"", "{ \"template\": \"Decor\" }", "{ \"template\": \"Pillar\" }",
        "{ \"template\": \"Quarry\" }", "{ \"object\": \"Floor\" }", "{ \"template\": \"Nope\" }", "[ \"Nope\" ]", "[ \"Blocks\" ]",
        "[ {} ]", "[ { \"Prefab\": { \"template\": \"Rock\" }, \"noiseThresold\": 0 } ]", "\"\\u0000\"", "\"a\\nb\"",
    };

    /// <summary>
    /// Mine and North carry a MineManager; Mine/Sign exists without one. The newline and U+202E,
    /// which reverses the reading direction, must not reach a message unescaped if the name is
    /// quoted there.
    /// </summary>
    private static readonly string[] MineNames = { "Mine", "North", "Nope", "Mine/Sign", "", " ", "a\nb", "\u202e", "Mine/.." };

    private readonly MineFolder _folder = new();
    private readonly byte[][] _seeds;

    public MineGeneratorFuzzTests()
    {
        _folder.Text = Cave;
        // Read ahead of the run below, which overwrites the file. The second seed already holds
        // generated blocks, so cases drawn from it also exercise running again over an earlier
        // result.
        var fresh = File.ReadAllBytes(_folder.ScenePath);
        var (exit, _, error) = _folder.Run("generate-mine", _folder.ScenePath, "--seed", "3");
        Assert.True(exit == 0, error);
        _seeds = new[] { fresh, File.ReadAllBytes(_folder.ScenePath) };
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Damaged_scenes_and_settings_end_in_0_or_1_with_readable_messages_and_any_file_written_is_clean()
    {
        var scenes = Path.GetDirectoryName(_folder.ScenePath)!;
        FuzzRun.Cases("mine generator", QuickCases, (n, random) =>
        {
            var (what, scene) = Damage(Mutations.Pick(_seeds, random), random);
            File.WriteAllBytes(_folder.ScenePath, scene);
            var args = Arguments(_folder.ScenePath, random);

            var (exit, output, error) = _folder.Run(args);

            // Skips the command and the scene path, which Arguments puts first, leaving only the
            // options that vary. The damage, options and error text go into the failure messages
            // so that a failing case can be understood from its report.
            var shown = $"{what}, {string.Join(' ', args.Skip(2).Select(a => $"'{Printable.Escape(a)}'"))}\n{error}";
            Assert.True(exit is 0 or 1, $"exit {exit} for {shown}");
            Assert.False((output + error).Contains("   at ", StringComparison.Ordinal), $"a stack trace for {shown}");
            foreach (var line in (output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // A line that escaping leaves unchanged holds nothing that needed escaping. The
                // length argument is int.MaxValue so that a long line is not judged by a shortened
                // copy.
                Assert.True(Printable.Escape(line, int.MaxValue) == line, $"a line that does not read as it is: {shown}");
            }
            Assert.Empty(Directory.GetFiles(scenes, "*.tmp"));
            var after = File.ReadAllBytes(_folder.ScenePath);
            if (exit == 1 || args.Contains("--dry-run"))
            {
                // A dry run may succeed, so only exit 1 has to name a fault. A line starting with
                // "mine '" does not count as one, even with a colon in it.
                Assert.True(exit == 0 || error.Split('\n').Any(l => l.Contains(": ", StringComparison.Ordinal) && !l.StartsWith("mine '", StringComparison.Ordinal)), $"no fault named for {shown}");
                Assert.True(scene.AsSpan().SequenceEqual(after), $"the file changed for {shown}");
            }
            else if (!scene.AsSpan().SequenceEqual(after))
            {
                Assert.True(after.Length <= ContentLimits.MostFileBytes, $"{after.Length:N0} bytes written for {shown}");
                var faults = ContentCheck.Run(_folder.Root, SceneLocator.GameTypes);
                Assert.True(faults.Count == 0, $"the game's check refuses what was written for {shown}:\n{string.Join("\n", faults)}");
            }
        });
    }

    /// <summary>
    /// Options are drawn independently: a seed in one case of three, a mine name in one of four, a
    /// dry run in one of six. Several can therefore meet in one command line.
    /// </summary>
    private static string[] Arguments(string scene, Random random)
    {
        var args = new List<string> { "generate-mine", scene };
        if (random.Next(3) == 0)
        {
            args.AddRange(["--seed", Mutations.Pick(new[] { 0, 1, -1, 7, int.MaxValue, int.MinValue }, random).ToString(CultureInfo.InvariantCulture)]);
        }
        if (random.Next(4) == 0)
        {
            args.AddRange(["--mine", Mutations.Pick(MineNames, random)]);
        }
        if (random.Next(6) == 0)
        {
            args.Add("--dry-run");
        }
        return args.ToArray();
    }

    private static (string What, byte[] Scene) Damage(byte[] seed, Random random)
    {
        var text = Encoding.UTF8.GetString(seed);
        // The cases are tried in order, so 0 to 3 damage the JSON, 4 and 5 the raw bytes, and 6 to
        // 9 set a field: shares of 40, 20 and 40 percent.
        switch (random.Next(10))
        {
            case < 4:
                var json = Mutations.Json(text, random);
                return ($"JSON {Printable.Escape(json, 300)}", Encoding.UTF8.GetBytes(json));
            case < 6:
                return ("bytes", Mutations.Bytes(seed, random));
            default:
                var field = Mutations.Pick(Fields, random);
                var value = Mutations.Pick(OddValues, random);
                return ($"field '{field}': {value}", Encoding.UTF8.GetBytes(WithField(text, field, value, random)));
        }
    }

    // One of the places the field is written (the mine's, a layer's, the placed mine's), its value replaced; or the field added to the mine.
    private static string WithField(string text, string field, string value, Random random)
    {
        // The opening quote keeps a short name from matching the tail of a longer one: "Prefab":
        // is not found inside "MainLayerPrefab":.
        var key = $"\"{field}\":";
        var places = new List<int>();
        for (var at = text.IndexOf(key, StringComparison.Ordinal); at >= 0; at = text.IndexOf(key, at + 1, StringComparison.Ordinal))
        {
            places.Add(at + key.Length);
        }
        if (places.Count == 0)
        {
            // The new field goes first in the first MineManager's fields, so its trailing comma
            // separates it from the field already there.
            const string mine = "\"type\": \"MineManager\", \"fields\": {";
            var into = text.IndexOf(mine, StringComparison.Ordinal) + mine.Length;
            return string.Concat(text.AsSpan(0, into), $" {key} {value},", text.AsSpan(into));
        }
        var start = Mutations.Pick(places, random);
        var tokens = JsonTokens.Of(text);
        // The first token at or after the colon begins the old value, and EndOfValue gives the
        // offset where it ends, nested content included. With Size and null, "Size": [12, 2, 10],
        // becomes "Size": null, and the comma survives.
        var first = tokens.FindIndex(t => t.Start >= start);
        return string.Concat(text.AsSpan(0, start), " ", value, text.AsSpan(JsonTokens.EndOfValue(tokens, first)));
    }
}
