/*
 * Checks how JSON values become component fields, by writing a one-object scene around a Gadget
 * and reading the gadget back after a real scene load. LoadGadget builds the folder and the
 * library, and LoadRoots runs the scene in a short-lived world and hands out its root objects. The
 * theory covers one value per row; the other tests cover defaults, nested records and curves.
 */
using System.Numerics;
using Orebound.Engine.Physics;
using Orebound.Engine.Serialization;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

public class FieldValueTests
{
    /// <summary>
    /// Each row holds a field name, its JSON and the expected value. The expected value is boxed,
    /// so its type has to match the field's: 255 is cast to byte and 2 is written 2f. Mask bits
    /// follow the sample's layer numbers: Blocks is 9 and Pickable is 10, while [0, "Player"] gives
    /// 1 | 256 = 257. In colours, hex 80 is 128, hence 128/255, and an alpha left out becomes 1.
    /// </summary>
    public static TheoryData<string, string, object> Values => new()
    {
        { "Armed", "true", true },
        { "Hits", "-7", -7 },
        { "Big", "9000000000", 9_000_000_000L },
        { "Small", "255", (byte)255 },
        { "Speed", "2", 2f },
        { "Speed", "0.25", 0.25f },
        { "Precise", "0.1", 0.1d },
        { "Label", "\"Stone\"", "Stone" },
        { "Letter", "\"x\"", 'x' },
        { "Mode", "\"Carrying\"", GadgetMode.Carrying },
        { "Flags", "[\"Shiny\", \"Fragile\"]", GadgetFlags.Shiny | GadgetFlags.Fragile },
        { "Flags", "\"Shiny, Heavy\"", GadgetFlags.Shiny | GadgetFlags.Heavy },
        { "Size", "[1, 2]", new Vector2(1, 2) },
        { "Offset", "[1, 2.5, -3]", new Vector3(1, 2.5f, -3) },
        { "Extra", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Facing", "[0, 90, 0]", Rotations.Euler(0, 90, 0) },
        { "Facing", "[0, 0, 0, 1]", Quaternion.Identity },
        { "Tint", "\"#ff8000\"", new Color(1f, 128 / 255f, 0f, 1f) },
        { "Tint", "\"#00000080\"", new Color(0f, 0f, 0f, 128 / 255f) },
        { "Tint", "[0.5, 0.25, 0]", new Color(0.5f, 0.25f, 0f, 1f) },
        { "Tint", "[0.5, 0.25, 0, 0.5]", new Color(0.5f, 0.25f, 0f, 0.5f) },
        { "Grid", "[3, -4]", new Vector2Int(3, -4) },
        { "Mask", "[\"Blocks\", \"Pickable\"]", new LayerMask((1 << 9) | (1 << 10)) },
        { "Mask", "\"Blocks\"", new LayerMask(1 << 9) },
        { "Mask", "[0, \"Player\"]", new LayerMask(1 | (1 << 8)) },
        { "Mask", "\"Everything\"", LayerMask.Everything },
        { "Mask", "\"Nothing\"", LayerMask.Nothing },
        { "PickableLayer", "{ \"layer\": \"Pickable\" }", 10 },
        { "PickableLayer", "10", 10 },
        { "Numbers", "[1, 2, 3]", new List<int> { 1, 2, 3 } },
        { "Weights", "[0.5, 1]", new[] { 0.5f, 1f } },
        { "Points", "[[1, 2, 3], [4, 5, 6]]", new List<Vector3> { new(1, 2, 3), new(4, 5, 6) } },
        { "_secret", "9", 9f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_takes_its_declared_type(string field, string json, object expected)
    {
        var gadget = LoadGadget($"{{ \"{field}\": {json} }}");

        // Reading through SerializedFields also reaches the private _secret. Single throws if the
        // name is not exactly one serialized field.
        var actual = SerializedFields.Of(typeof(Gadget)).Single(f => f.Name == field).GetValue(gadget);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Fields_not_written_keep_their_built_in_defaults()
    {
        var gadget = LoadGadget("{ \"Armed\": true }");

        // These four numbers and strings are Gadget's own initializers, so a change there must be
        // repeated here.
        Assert.Equal(3, gadget.Hits);
        Assert.Equal(1.5f, gadget.Speed);
        Assert.Equal("default", gadget.Label);
        Assert.Equal(2f, gadget.Secret);
    }

    [Fact]
    public void Nested_records_read_field_by_field_and_keep_what_they_do_not_name()
    {
        var gadget = LoadGadget("""
            {
              "Drops": [ { "DropPrefab": { "template": "StoneItem" }, "Chanse": 0.5 }, { "Chanse": 1, "count": 4 } ],
              "Cost": { "count": 12, "storage": "Stones" },
              "Setup": { "Stages": 3 }
            }
            """, out var library);

        Assert.Equal(2, gadget.Drops.Length);
        // DropPrefab is declared as Item, so the template reference yields the Item on the
        // template itself, not a copy.
        Assert.Same(library.FindTemplate("StoneItem")!.GetComponent<Item>(), gadget.Drops[0].DropPrefab);
        Assert.Equal(0.5f, gadget.Drops[0].Chanse);
        Assert.Equal(1, gadget.Drops[0].count); // the record's own default
        Assert.Equal(4, gadget.Drops[1].count);
        Assert.Equal(12, gadget.Cost.count);
        Assert.Same(library.FindAsset("Stones"), gadget.Cost.storage);
        Assert.Equal(3, gadget.Setup.Stages);
        // Setup names only Stages, so the list made by the Settings initializer has to survive.
        Assert.NotNull(gadget.Setup.SpawnOffsets);
    }

    [Fact]
    public void A_linear_curve_runs_straight_between_its_keys_and_holds_its_ends()
    {
        var curve = LoadGadget("{ \"Falloff\": { \"keys\": [ [0, 1], [1, 0] ] } }").Falloff!;

        // From (0, 1) to (1, 0) the line falls by 1 per unit, so 0.25 gives 0.75. Times before the
        // first key give 1 and times after the last give 0.
        Assert.Equal(0.75f, curve.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(-3f));
        Assert.Equal(0f, curve.Evaluate(7f));
    }

    [Fact]
    public void A_smooth_curve_eases_out_of_its_end_keys()
    {
        var curve = LoadGadget("{ \"Falloff\": { \"keys\": [ [0, 0], [2, 1] ], \"mode\": \"smooth\" } }").Falloff!;

        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
        // The straight line from (0, 0) to (2, 1) is at 0.1 when time is 0.2; an eased start must
        // still be below half of that, 0.05.
        Assert.True(curve.Evaluate(0.2f) < 0.1f * 0.5f, "flat start: slower than the straight line");
    }

    [Fact]
    public void A_key_may_give_its_own_slopes()
    {
        // Here the keys stand in a bare array without the "keys" wrapper, one as an object and one
        // as four numbers whose last two are its slopes.
        var curve = LoadGadget("{ \"Falloff\": [ { \"time\": 0, \"value\": 0, \"in\": 0, \"out\": 0 }, [1, 1, 0, 0] ] }").Falloff!;

        Assert.Equal(0, curve.keys[1].inTangent);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.True(curve.Evaluate(0.1f) < 0.05f);
    }

    private static Gadget LoadGadget(string fieldsJson) => LoadGadget(fieldsJson, out _);

    private static Gadget LoadGadget(string fieldsJson, out Orebound.Engine.Content.ContentLibrary library)
    {
        // The folder is deleted only after the return expression has run, so the scene file is
        // still on disk while LoadRoots loads it.
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert
        // fieldsJson. The scene replaces the sample's Mine.
        folder.WithScene("Mine", $$"""[ { "name": "G", "components": [ { "type": "Gadget", "fields": {{fieldsJson}} } ] } ]""");
        library = folder.Load();
        return LoadRoots(library.FindScene("Mine")!).Single(o => o.Name == "G").GetComponent<Gadget>()!;
    }

    private static List<SceneObject> LoadRoots(Orebound.Engine.Content.FileSceneSource source)
    {
        using var test = new TestWorld();
        var world = test.World;
        world.Scenes.SetSceneList(new[] { source });
        var scene = world.Scenes.LoadScene(0);
        // The list is copied before the world is disposed on return; callers only read fields from
        // the objects afterwards.
        return scene.RootObjects.ToList();
    }
}
