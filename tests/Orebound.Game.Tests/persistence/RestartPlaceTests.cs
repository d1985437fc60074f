/*
 * Plays the first level briefly, quits, and starts again on the save as written or with one record
 * replaced. PlayAndQuit returns the bytes of the save, WithRecord swaps one record's text, and
 * StartWith writes the file, restarts and runs a few frames, after which the tests look at the
 * miner, the blocks and the log. The two records under test, the miner's place and the list of
 * mined blocks, are spoiled one at a time, so the other can be seen to come back. The last test
 * changes levels without a restart, where neither is to be brought back.
 */
using System.Numerics;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Game.Tests.hud;
using Xunit;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// The first level played a little (a block mined, the miner walked away), quit and started again: where the miner
/// stood and the blocks mined come back, each from a record of its own that is read as strictly as every record.
/// </summary>
public sealed class RestartPlaceTests : IDisposable
{
    private const string MinedId = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a6101";
    private const string PlaceId = "6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a6102";
    private static readonly Vector3 LeftAt = new(-3f, 0f, -4f);
    /// <summary>
    /// BlockAt compares this as text, so it has to be in the very form MinedBlocks.PlaceOf gives.
    /// The same spot written as -5.000,0,4 would match no block.
    /// </summary>
    private const string MinedPlace = "-5,0,4";

    private readonly FirstLevelScreen _s = new("PlayerDefault");

    public void Dispose() => _s.Dispose();

    private World World => _s.World;

    private List<SceneObject> Objects()
    {
        var objects = new List<SceneObject>();
        World.Scenes.ActiveScene.GetAllObjects(objects);
        return objects;
    }

    /// <summary>
    /// Null when no block stands at the place. A block already marked for destruction does not
    /// count, though the scene may still list it.
    /// </summary>
    private SceneObject? BlockAt(string place)
        => Objects().FirstOrDefault(o => !o.IsDestroyPending && o.GetComponent<MineableEntity>() != null && MinedBlocks.PlaceOf(o.Transform.Position) == place);

    private Vector3 MinerPosition => _s.Miner.Transform.Position;

    private IEnumerable<string> Said(LogLevel level) => World.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Mines the block at <see cref="MinedPlace"/>, leaves the miner at <see cref="LeftAt"/> and quits.</summary>
    private byte[] PlayAndQuit()
    {
        // Destroying the object stands for mining it, so the test needs no tool, no aim and no
        // time at the block.
        BlockAt(MinedPlace)!.Destroy();
        _s.Miner.Transform.Position = LeftAt;
        // Gives the destruction and the new position a few frames to take effect before the pause
        // writes the save.
        World.RunFrames(5, FirstLevelScreen.Frame);
        World.App.Pause();
        return File.ReadAllBytes(_s.Test.DataFile("save.data"));
    }

    private void StartWith(byte[] save)
    {
        // The file has to be in place before the restart, because the start is what reads it.
        File.WriteAllBytes(_s.Test.DataFile("save.data"), save);
        _s.Restart("PlayerDefault");
        World.RunFrames(3, FirstLevelScreen.Frame);
    }

    /// <summary>
    /// Swaps the text of the record with this ID and keeps the rest in order; an ID not in the save
    /// leaves the records as they were. Positions are counted again, as the new text may differ in
    /// length.
    /// </summary>
    private static byte[] WithRecord(byte[] save, string id, string record)
    {
        var entries = SaveFileReader.Read(save).Entries.Select(e => (e.Id, Record: e.Id == id ? record : e.Record)).ToList();
        var headers = new List<SaveManager.Header>();
        var text = "";
        foreach (var (entryId, text1) in entries)
        {
            headers.Add(new SaveManager.Header(Guid.Parse(entryId), text.Length, text1.Length));
            text += text1;
        }
        return SaveFileFormat.Encode(headers, text);
    }

    [Fact]
    public void Started_again_the_miner_stands_where_it_was_left_and_the_block_it_mined_is_gone()
    {
        var start = MinerPosition;
        Assert.NotNull(BlockAt(MinedPlace));

        // The argument is evaluated first, so the game is played and saved before StartWith writes
        // the file and restarts.
        StartWith(PlayAndQuit());

        Assert.Equal(LeftAt, MinerPosition);
        Assert.NotEqual(start, MinerPosition);
        Assert.Null(BlockAt(MinedPlace));
        Assert.NotNull(BlockAt("-4,0,4")); // its neighbour stands
        Assert.Empty(Said(LogLevel.Error));
        Assert.DoesNotContain(Said(LogLevel.Warning), m => m.StartsWith("SAVE SYSTEM", StringComparison.Ordinal));
    }

    // Each: what is wrong, the record spoiled, its text. A refused record costs only itself: the other comes back.
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { "a misspelled key", PlaceId, "{\"Kept\":true,\"Positon\":{\"x\":-3,\"y\":0,\"z\":-4}}", "Positon" },
        { "a place far out of any level", PlaceId, "{\"Kept\":true,\"Position\":{\"x\":1e9,\"y\":0,\"z\":-4}}", "'Position'" },
        { "a place with no place kept", PlaceId, "{\"Kept\":false,\"Position\":{\"x\":-3,\"y\":0,\"z\":-4}}", "'Position'" },
        { "a place that is no place", MinedId, "{\"Mined\":[\"-5,0,4\",\"a,b,c\"]}", "entry 1" },
        { "a place named twice", MinedId, "{\"Mined\":[\"-5,0,4\",\"-5,0,4\"]}", "a second time" },
        { "a place in another form", MinedId, "{\"Mined\":[\"-5.000,0,4\"]}", "entry 0" },
        { "a list that is no list", MinedId, "{\"Mined\":\"-5,0,4\"}", "Mined" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_record_of_the_place_or_the_mined_blocks_costs_only_itself_with_one_message(string what, string id, string record, string field)
    {
        // Read before playing, while the miner still stands where the level puts it; a refused
        // place must lead back to exactly this position.
        var start = MinerPosition;
        var save = WithRecord(PlayAndQuit(), id, record);

        StartWith(save);

        var error = Assert.Single(Said(LogLevel.Error));
        Assert.Contains(id, error, StringComparison.Ordinal);
        Assert.Contains("save.data", error, StringComparison.Ordinal);
        Assert.Contains(field, error, StringComparison.Ordinal);
        // The spoiled record decides which half is lost. With the place spoiled, the miner is at
        // its start and the block is gone; with the list spoiled, the miner is where it was left
        // and the block stands again.
        if (id == PlaceId)
        {
            Assert.True(start == MinerPosition, what);
            Assert.Null(BlockAt(MinedPlace)); // the mined blocks' record came back
        }
        else
        {
            Assert.Equal(LeftAt, MinerPosition); // the place came back
            Assert.True(BlockAt(MinedPlace) != null, what);
        }
    }

    // Each: what the place is, where it is. Not trusted: the miner starts at its start, and the log says so once.
    public static TheoryData<string, float, float> Untrusted => new()
    {
        { "outside the level", 40f, 40f },
        { "inside a block of the rock", -4f, 4f },
        { "inside a wall", 0f, 16.4f },
    };

    [Theory]
    [MemberData(nameof(Untrusted))]
    public void A_saved_place_outside_the_level_or_in_rock_is_not_trusted_and_said_once(string what, float x, float z)
    {
        var start = MinerPosition;
        // Doubled braces are literal ones in an interpolated string: 40 and 40 give
        // {"Kept":true,"Position":{"x":40,"y":0,"z":40}}.
        var save = WithRecord(PlayAndQuit(), PlaceId, $"{{\"Kept\":true,\"Position\":{{\"x\":{x},\"y\":0,\"z\":{z}}}}}");

        StartWith(save);
        // More frames give a repeated warning the chance to appear, so that the single one found
        // below really means once.
        World.RunFrames(30, FirstLevelScreen.Frame);

        Assert.True(start == MinerPosition, what);
        var warning = Assert.Single(Said(LogLevel.Warning), m => m.Contains("'Position'", StringComparison.Ordinal));
        Assert.Contains(PlaceId, warning, StringComparison.Ordinal);
        Assert.Null(BlockAt(MinedPlace));
        // The record is well formed and merely names a bad place, which is worth a warning and not
        // an error.
        Assert.Empty(Said(LogLevel.Error));
    }

    [Fact]
    public void The_place_of_a_block_mined_before_the_quit_is_a_place_to_stand()
    {
        // This is the spot of the mined block itself. The miner may stand there only if the
        // judging of its place counts that block as gone; the unmined spot at -4, 4 is turned down
        // in the test above.
        var save = WithRecord(PlayAndQuit(), PlaceId, "{\"Kept\":true,\"Position\":{\"x\":-5,\"y\":0,\"z\":4}}");

        StartWith(save);

        Assert.Equal(new Vector3(-5f, 0f, 4f), MinerPosition);
    }

    [Fact]
    public void Places_the_mine_no_longer_has_are_dropped_and_said_once_the_rest_are_mined()
    {
        // One real place, one where the mine has no block, and one half a unit off the block at
        // -4,0,4. The last shows that a place must match exactly and is not moved to the nearest
        // block.
        var save = WithRecord(PlayAndQuit(), MinedId, "{\"Mined\":[\"-5,0,4\",\"99,0,99\",\"-4,0,4.5\"]}");

        StartWith(save);

        Assert.Null(BlockAt(MinedPlace));
        Assert.NotNull(BlockAt("-4,0,4"));
        var warning = Assert.Single(Said(LogLevel.Warning), m => m.Contains("'Mined'", StringComparison.Ordinal));
        Assert.Contains("99,0,99", warning, StringComparison.Ordinal);
        Assert.Contains("-4,0,4.5", warning, StringComparison.Ordinal);
        Assert.Contains("save.data", warning, StringComparison.Ordinal);
        Assert.Empty(Said(LogLevel.Error));
        World.App.Pause();
        var kept = SaveFileReader.Read(File.ReadAllBytes(_s.Test.DataFile("save.data"))).Entries.Single(e => e.Id == MinedId).Record;
        // The dropped places are gone from the next save too, so a later start has nothing left to
        // warn about.
        Assert.Equal("{\"Mined\":[\"-5,0,4\"]}", kept);
    }

    [Fact]
    public void A_level_left_through_its_exit_is_entered_again_fresh()
    {
        var start = MinerPosition;
        // The same play as in PlayAndQuit but without the pause, since the level is left within
        // one run.
        BlockAt(MinedPlace)!.Destroy();
        _s.Miner.Transform.Position = LeftAt;
        World.RunFrames(5, FirstLevelScreen.Frame);

        World.Scenes.LoadScene(1);
        World.RunFrames(5, FirstLevelScreen.Frame);
        World.Scenes.LoadScene(0);
        World.RunFrames(5, FirstLevelScreen.Frame);

        Assert.Equal(start, MinerPosition);
        Assert.NotNull(BlockAt(MinedPlace));
    }
}
