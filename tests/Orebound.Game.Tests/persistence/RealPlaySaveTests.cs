/*
 * Starts the game on saves recorded from real play, as they are or with one record spoiled, and
 * checks what is logged and what is written back. With takes a recorded save apart and changes one
 * record or its ID; Encode puts the records together again, and RealPlaySaves.StartOn lays the
 * file out and starts the world on it. The start itself saves what it restored, so save.data can
 * be compared right after it with no pause in between. Errors reads the log of the current world,
 * which is the one StartOn made.
 */
using Game.BuildingSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Xunit;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// Saves the game wrote while the scripted player played each level: each reads back exactly as written, and
/// damage to one record of another level, or to a record's ID, is said and costs nothing of the rest.
/// </summary>
public sealed class RealPlaySaveTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private byte[] SaveBytes() => File.ReadAllBytes(_t.DataFile("save.data"));

    private IEnumerable<string> Errors => _t.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public static TheoryData<string> Saves => new(RealPlaySaves.Names);

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_real_play_save_reads_back_exactly_as_the_game_wrote_it(string name)
    {
        var save = RealPlaySaves.Save(name);

        RealPlaySaves.StartOn(_t, save, RealPlaySaves.Prefs(name)); // the start saves what it restored

        Assert.Empty(Errors);
        // Other warnings are let through; those of the save system would mean that the restore had
        // something to object to.
        Assert.DoesNotContain(_t.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("SAVE SYSTEM", StringComparison.Ordinal));
        Assert.Equal(save, SaveBytes());
    }

    /// <summary><paramref name="name"/>'s save with one record's text or ID changed, the rest as it was.</summary>
    private static byte[] With(string name, string id, Func<string, string>? text = null, string? newId = null, string? added = null)
    {
        var file = SaveFileReader.Read(RealPlaySaves.Save(name));
        // Records with another ID pass through untouched and in their old order. An ID that the
        // save does not hold changes nothing.
        var records = file.Entries.Select(e => e.Id == id ? (newId ?? e.Id, text?.Invoke(e.Record) ?? e.Record) : (e.Id, e.Record)).ToList();
        if (added != null)
        {
            records.Add((id, added));
        }
        return Encode(records);
    }

    /// <summary>
    /// Computes the headers afresh, since a changed record may be longer or shorter and shift those
    /// behind it. Records of 19 and 30 characters get the positions 0 and 19, and a third would
    /// start at 49.
    /// </summary>
    private static byte[] Encode(IEnumerable<(string Id, string Record)> records)
    {
        var headers = new List<SaveManager.Header>();
        var text = "";
        foreach (var (id, record) in records)
        {
            headers.Add(new SaveManager.Header(Guid.Parse(id), text.Length, record.Length));
            text += record;
        }
        return SaveFileFormat.Encode(headers, text);
    }

    private const string Stones = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b01";
    private const string SecondLevelSite = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5e02";
    private const string ThirdLevelBonus = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5f15";

    [Fact]
    public void A_flipped_digit_in_an_ID_is_said_and_the_record_is_kept_as_it_was()
    {
        // Differs from Stones in the last digit but one, 9 for 0, so it is still a valid GUID and
        // can be refused only because nothing owns it.
        const string flipped = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b91";
        var spoiled = With("level1", Stones, newId: flipped);

        RealPlaySaves.StartOn(_t, spoiled, RealPlaySaves.Prefs("level1"));

        var error = Assert.Single(Errors);
        Assert.Contains($"({flipped}) belongs to no saveable of any level", error, StringComparison.Ordinal);
        Assert.Equal(spoiled, File.ReadAllBytes(_t.DataFile("save.data.bad")));
        var kept = SaveFileReader.Read(SaveBytes()).Entries.Single(e => e.Id == flipped);
        // The text under the flipped ID is compared with the recorded save's text under the right
        // one: the record is carried on whole, though no object took it.
        Assert.Equal(SaveFileReader.Read(RealPlaySaves.Save("level1")).Entries.Single(e => e.Id == Stones).Record, kept.Record);
    }

    /// <summary>
    /// Each row holds a description for the failure message, the record's ID, its spoiled text and
    /// a part of the expected error.
    /// </summary>
    public static TheoryData<string, string, string, string> OtherLevelDamage => new()
    {
        { "a site of the second level below nothing", SecondLevelSite, "{\"stoneInBuild\":-1}", "StateConstruction of level 'Level2'" },
        { "a bonus of the third level with its time in quotes", ThirdLevelBonus, "{\"timeRemain\":\"1\"}", "MoveSpeed of level 'Level3'" },
        { "a site of the second level with a stray key", SecondLevelSite, "{\"stoneInBuild\":3,\"x\":1}", "'x' is not a key" },
    };

    [Theory]
    [MemberData(nameof(OtherLevelDamage))]
    public void A_damaged_record_of_a_level_not_played_is_said_at_the_start_and_written_on(string what, string id, string record, string message)
    {
        var spoiled = With("again", id, _ => record);

        RealPlaySaves.StartOn(_t, spoiled, RealPlaySaves.Prefs("again"));

        var error = Assert.Single(Errors);
        Assert.True(error.Contains(message, StringComparison.Ordinal) && error.Contains(id, StringComparison.Ordinal), $"{what}: {error}");
        Assert.Equal(record, SaveFileReader.Read(SaveBytes()).Entries.Single(e => e.Id == id).Record);
        // A record dropped or added on the way would change the length of the file.
        Assert.Equal(spoiled.Length, SaveBytes().Length);
    }

    public static TheoryData<string, string, string> RefusedHere => new()
    {
        // The bag's bought levels raise the limit again at the restore: that is no change of the refused record's own.
        { "the carry limit with a misspelled key", "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b10", "{\"_Limit\":96,\"PickedBeforeAddin\":64}" },
        { "a bonus with its time in quotes", "77beca3c-db6a-4288-8746-5828349b7e18", "{\"timeRemain\":\"0\"}" },
        { "a building before its first stage", "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01", "{\"currentStageBuilding\":-1}" },
    };

    [Theory]
    [MemberData(nameof(RefusedHere))]
    public void A_refused_record_of_the_level_played_costs_only_itself_and_goes_on_until_its_object_changes(string what, string id, string record)
    {
        var spoiled = With("level1", id, _ => record);

        RealPlaySaves.StartOn(_t, spoiled, RealPlaySaves.Prefs("level1"));

        Assert.True(Errors.Single().Contains(id, StringComparison.Ordinal), what);
        // Equality of the whole file shows two things: the refused text is written on as it was
        // read, and the other records were restored and saved back unchanged.
        Assert.Equal(spoiled, SaveBytes());
    }

    [Fact]
    public void A_level_entered_again_shows_what_the_save_holds_for_it()
    {
        var world = RealPlaySaves.StartOn(_t, RealPlaySaves.Save("level3"), RealPlaySaves.Prefs("level3"));
        var saved = SaveFileReader.Read(RealPlaySaves.Save("level3")).Entries;
        // Read from the recorded file and not from the running world, so the building is compared
        // with what was saved.
        var workshop = saved.Single(e => e.Id == "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01").Record;
        var collector = world.Assets.OfType<global::Game.ItemSystem.PickableColectorConfig>().Single();
        // Taken after the restore, which has already raised the limit by the bought levels.
        var limit = collector.Limit;

        // Enters the first level within the same run, so its objects are built anew and have to
        // take their records from the save already read.
        world.Scenes.LoadScene(0);

        var building = world.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Workshop").GetComponent<ManagerStagesBuilding>()!;
        Assert.Equal(workshop, building.SaveData());
        Assert.Equal("{\"currentStageBuilding\":2}", workshop);
        // Had the second entry applied the bought levels once more, the limit would have grown.
        Assert.Equal(limit, collector.Limit);
    }
}
