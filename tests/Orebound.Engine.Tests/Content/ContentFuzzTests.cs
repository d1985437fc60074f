/*
 * Damages one content file at a time and compares what the check says with what the load does.
 * Each row starts from a rich, valid folder, and FuzzRun supplies the random source for every
 * case. A case overwrites the file with a mutated copy, then CheckProperty runs the check first
 * and uses its faults as the yardstick for loading the folder, opening each scene and running a
 * frame.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>
/// Generated damage to every kind of content file. The property: the check and the load never crash or hang,
/// every refusal is one readable line naming its file, a clean check means the folder and every listed scene
/// load, and a failed load is one the check reported.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class ContentFuzzTests
{
    private const int QuickCases = 250;

    // A scene and a template that between them use every kind of value the format knows.
    private const string RichScene = """
        // A level for the fuzzer.
        { "objects": [
          { "id": "miner", "name": "Miner", "tag": "Player", "layer": "Player", "active": true,
            "transform": { "position": [0, 0, -8], "rotation": [0, 180, 0], "scale": [1, 1, 1] },
            "components": [
              { "type": "Health", "id": "life", "fields": { "HP": 25,
                  "Died": [ { "target": { "component": "life" }, "call": "Heal" } ],
                  "Hit": [ { "target": { "object": "miner", "component": "Health" }, "call": "TakeDamage" } ] } },
              { "type": "Gadget", "enabled": false, "fields": { "Armed": true, "Hits": 4, "Big": 9000000000, "Small": 7,
                  "Speed": 0.5, "Label": "x", "Letter": "q", "Mode": "Carrying", "Flags": [ "Shiny", "Heavy" ],
                  "Size": [1, 2], "Offset": [0, 1.5, 0], "Extra": [1, 2, 3, 4], "Facing": [0, 90, 0], "Tint": "#ffcc00",
                  "Grid": [3, 4], "Falloff": { "keys": [ [0, 1], [1, 0] ], "mode": "smooth" }, "Mask": [ "Blocks", "Pickable" ],
                  "PickableLayer": { "layer": "Pickable" }, "Numbers": [1, 2, 3], "Weights": [0.5], "Points": [ [0, 0, 0] ],
                  "Drops": [ { "DropPrefab": { "template": "StoneItem", "component": "Item" }, "Chanse": 0.5, "count": 2 } ],
                  "Cost": { "count": 3, "storage": "Stones" }, "Setup": { "SpawnOffsets": [ [0, 1, 0] ], "Stages": 2 }, "_secret": 1 } },
              { "type": "Links", "fields": { "Buddy": { "object": "Miner/Back" }, "Victim": { "component": "life" },
                  "Storage": { "asset": "Stones" }, "Spawn": { "template": "StoneItem" }, "Team": [ { "component": "life" } ] } }
            ],
            "children": [ { "name": "Back", "transform": { "position": [0, 1.2, -0.4] } } ] },
          { "template": "StoneItem", "name": "Stone 1", "transform": { "position": [1, 0, 0] },
            "components": [ { "type": "Item", "fields": { "Count": 3 } }, { "type": "Lifecycle", "add": true } ],
            "overrides": [ { "path": "Model", "active": false, "children": [ { "template": "StoneItem", "name": "Inner" } ] } ] }
        ] }
        """;

    /// <summary>
    /// Extends the sample so that each file has something worth damaging. Crate names itself in
    /// Spawn, which is a reference and not a child, so it does not count as a template containing
    /// itself.
    /// </summary>
    private static ContentFolder Base()
    {
        var folder = SampleContent.WriteTo(new ContentFolder());
        folder.With("scenes/Mine.scene.json", RichScene);
        folder.WithTemplate("Crate", """
            { "components": [ { "type": "Links", "fields": { "ItemTemplate": { "object": "Crate/Loot" }, "Spawn": { "template": "Crate" } } } ],
              "children": [ { "template": "StoneItem", "name": "Loot", "components": [ { "type": "Item", "fields": { "Count": 4 } } ] } ] }
            """);
        folder.WithAsset("Limits", """
            { "type": "Limits", "fields": { "Levels": [ { "Message": "more", "UpgradeEvent": [ { "target": { "asset": "Limits" }, "call": "Limit", "arg": 80 } ] } ] } }
            """);
        return folder;
    }

    [Theory]
    [InlineData("scene", "scenes/Mine.scene.json")]
    [InlineData("template", "templates/StoneItem.template.json")]
    [InlineData("template placing a template", "templates/Crate.template.json")]
    [InlineData("asset", "assets/Stone.asset.json")]
    [InlineData("asset with bindings", "assets/Limits.asset.json")]
    [InlineData("scene list", "scenes.json")]
    [InlineData("layer names", "layers.json")]
    public void Damaged_content_is_refused_with_clear_messages_or_loads_whole(string format, string file)
    {
        using var folder = Base();
        // The starting folder must be clean, or faults found later could not be put down to the
        // damage.
        Assert.Empty(folder.Check());
        var path = Path.Combine(folder.Root, file);
        // Text and bytes are read once, before the first case. Each case therefore damages the
        // intact file, so damage does not pile up and no case has to restore anything.
        var original = File.ReadAllText(path);

        var bytes = File.ReadAllBytes(path);

        FuzzRun.Cases("content " + format, QuickCases, (n, random) =>
        {
            // Now and then raw bytes, which need not be UTF-8 at all.
            if (random.Next(10) == 0)
            {
                File.WriteAllBytes(path, Mutations.Bytes(bytes, random));
            }
            else
            {
                File.WriteAllText(path, Mutations.Json(original, random));
            }
            CheckProperty(folder);
        });
    }

    /// <summary>
    /// Holds one damaged folder against the property. Only ContentException counts as a refusal;
    /// any other exception escapes from here and fails the case.
    /// </summary>
    private static void CheckProperty(ContentFolder folder)
    {
        var errors = folder.Check();
        foreach (var e in errors)
        {
            var line = e.ToString();
            // A fault with this text means the check itself broke down and reported so, which
            // counts as a crash here.
            Assert.False(line.Contains("the check stopped", StringComparison.Ordinal), $"the check failed inside: {line}");
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\r', line);
            // Names from the damaged file are echoed in messages, so control characters and the
            // Unicode marks that change text direction must appear escaped, or they could garble
            // the line.
            Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u202e' or '\u202d' or '\u2066' or '\u2067');
            Assert.False(e.File.Length == 0 || e.Message.Length == 0, $"a fault without a file or a message: {line}");
            // These words come from .NET or the JSON library, and would show that an internal
            // exception's text had reached the reader.
            Assert.False(new[] { "Exception", "Object reference", "JToken", "JsonReader" }.Any(w => line.Contains(w, StringComparison.Ordinal)), $"an exception's text as a message: {line}");
        }

        // A new world for each case keeps assets and scenes of an earlier one out of this load.
        using var test = new TestWorld();
        ContentLibrary library;
        try
        {
            library = ContentLoader.Load(test.World, folder.Root, ContentFolder.Types);
        }
        catch (ContentException e)
        {
            // The comparison goes one way: everything the load reports must be known to the check,
            // but the check may list more. After a refusal there is no library, so the scenes are
            // skipped.
            Assert.True(errors.Count > 0, $"the load refused what the check passed: {e.Message}");
            Assert.All(e.Errors, x => Assert.Contains(x, errors));
            return;
        }
        // A folder that loads can still have a scene that fails, so each listed scene is tried and
        // a failure does not end the loop.
        for (var i = 0; i < library.Scenes.Count; i++)
        {
            try
            {
                test.World.Scenes.LoadScene(i);
                // Running one frame makes components with damaged but accepted values work once,
                // beyond merely being built.
                test.World.RunFrame(0.02f);
            }
            catch (ContentException e)
            {
                Assert.True(errors.Count > 0, $"scene {i} failed to load after a clean check: {e.Message}");
                Assert.Contains(e.Errors[0], errors);
            }
        }
        // A .NET stack trace line starts this way, so exceptions that were caught and logged are
        // found too.
        Assert.DoesNotContain(test.World.Log.Entries, x => x.Message.Contains("   at ", StringComparison.Ordinal));
    }
}
