/*
 * Damages the save file or the settings between two runs and checks what the next start restores,
 * logs and writes. Most tests follow one path: SavedGame or a short play leaves a good file, its
 * bytes are altered, Restart gives a new world, and Start runs it on the same levels. A pause then
 * makes the game save, after which save.data shows what is carried on and the .bad copies show
 * what was put aside. The world is replaced at a restart, so saveables have to be looked up again
 * in the new one.
 */
using System.Buffers.Binary;
using System.Text;
using Game.SaveLoadSystem;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;
using Orebound.Game.Tests.Support;
using Xunit;
using static Orebound.Game.Tests.persistence.SaveScenes;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// Save files and settings damaged from outside: the game always starts, restores what it can, never replaces a
/// save it did not read, and keeps a damaged file aside before the next save.
/// </summary>
public sealed class SaveDamageTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private byte[] SaveBytes() => File.ReadAllBytes(_t.DataFile("save.data"));

    private IEnumerable<string> Errors => _t.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>A file with A = 3 and B = 4, as a first run leaves it.</summary>
    private byte[] SavedGame()
    {
        _t.Start(0, Level("L0", GuidA, GuidB));
        Saveable(_t.World, GuidA).Change(3);
        Saveable(_t.World, GuidB).Change(4);
        _t.World.App.Pause();
        return SaveBytes();
    }

    /// <summary>
    /// Changes the header text and leaves the records alone. The file is a 4-byte little-endian
    /// length, the header in UTF-8 of that many bytes, then the records.
    /// </summary>
    private static byte[] WithHeader(byte[] file, Func<string, string> change)
    {
        var h = BinaryPrimitives.ReadInt32LittleEndian(file);
        var header = Encoding.UTF8.GetBytes(change(Encoding.UTF8.GetString(file, 4, h)));
        // The old header's size goes out and the new one's comes in: a 150-byte file whose header
        // grows from 100 to 103 bytes becomes 153 bytes long.
        var result = new byte[4 + header.Length + file.Length - 4 - h];
        BinaryPrimitives.WriteInt32LittleEndian(result, header.Length);
        header.CopyTo(result, 4);
        // Positions in the header count from the start of the records, so they stay right although
        // a longer header moves the records within the file.
        file.AsSpan(4 + h).CopyTo(result.AsSpan(4 + header.Length));
        return result;
    }

    /// <summary>
    /// The changes rely on the header SavedGame leaves. A record such as {"count":3,"note":""} has
    /// 21 characters, so the rows that replace a length hit both entries, while those that replace
    /// GuidA hit one. The last two rows cut off a bracket of the array to put an entry in front or
    /// behind.
    /// </summary>
    public static TheoryData<string, Func<string, string>> DamagedHeaders => new()
    {
        { "a position that is not a number", h => h.Replace("\"position\":0", "\"position\":\"0\"", StringComparison.Ordinal) },
        { "a length that is not a number", h => h.Replace("\"length\":21", "\"length\":[21]", StringComparison.Ordinal) },
        { "a length with a fraction", h => h.Replace("\"length\":21", "\"length\":21.5", StringComparison.Ordinal) },
        { "an ID holding half a surrogate pair", h => h.Replace(GuidA, "\\ud800", StringComparison.Ordinal) },
        { "an ID that is no GUID", h => h.Replace(GuidA, "stone", StringComparison.Ordinal) },
        { "an entry with a stray key", h => h.Replace("\"length\":21}", "\"length\":21,\"x\":1}", StringComparison.Ordinal) },
        { "an entry that is null", h => "[null," + h[1..] },
        { "a record of no saveable here that lies past the end", h => h[..^1] + ",{\"ID\":\"" + GuidC + "\",\"position\":9999,\"length\":5}]" },
    };

    [Theory]
    [MemberData(nameof(DamagedHeaders))]
    public void A_damaged_header_stops_the_restore_and_the_file_is_kept_aside(string what, Func<string, string> damage)
    {
        var spoiled = WithHeader(SavedGame(), damage);
        // Guards the table itself: a Replace that found nothing would leave a good file and test
        // no damage at all.
        Assert.NotEqual(SaveBytes(), spoiled);
        File.WriteAllBytes(_t.DataFile("save.data"), spoiled);

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));
        w.RunFrames(3, 0.016f);
        w.App.Pause();

        Assert.True(Errors.Any(e => e.Contains("cannot be read", StringComparison.Ordinal)), what);
        Assert.Equal(spoiled, File.ReadAllBytes(_t.DataFile("save.data.bad")));
        // There is no assert here because reading is the test: the new save must be one that the
        // reader takes without throwing.
        SaveFileReader.Read(SaveBytes());
    }

    [Fact]
    public void A_second_damaged_save_keeps_the_first_damaged_one_too()
    {
        var first = WithHeader(SavedGame(), h => h.Replace("\"position\":0", "\"position\":\"0\"", StringComparison.Ordinal));
        File.WriteAllBytes(_t.DataFile("save.data"), first);
        _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));
        _t.World.App.Pause();
        // Ten bytes are the length and the first six bytes of the header, so this damage differs
        // from the first and the two copies can be told apart.
        var second = first[..10];
        File.WriteAllBytes(_t.DataFile("save.data"), second);

        _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));
        _t.World.App.Pause();

        Assert.Equal(second, File.ReadAllBytes(_t.DataFile("save.data.bad")));
        // The newest damaged file has the plain .bad name, and the earlier one has moved to a
        // numbered name instead of being overwritten.
        Assert.Equal(first, File.ReadAllBytes(_t.DataFile("save.data.1.bad")));
    }

    [Fact]
    public void A_saveable_that_throws_while_taking_its_record_costs_only_itself_and_its_text_is_written_on()
    {
        // The cursor stands between the two counters, so that B shows whether the restore goes on
        // behind a record that throws.
        _t.Start(0, LevelWithCursor(GuidA, GuidC, GuidB));
        Saveable(_t.World, GuidA).Change(3);
        Find<CursorSaveable>(_t.World).Advance();
        Saveable(_t.World, GuidB).Change(4);
        _t.World.App.Pause();
        // A cursor one past the end of its list, as a table whose levels were cut in a later version would see it.
        var file = SaveFileReader.Read(SaveBytes());
        // One digit replaces another, so the record keeps its length and the lengths read from the
        // file can be used again below.
        var records = string.Concat(file.Entries.Select(e => e.Id == GuidC ? e.Record.Replace("1", "2", StringComparison.Ordinal) : e.Record));
        var position = 0;
        // The lambda moves the running position on as it goes. ToList makes it run once and in
        // order; a lazy sequence read twice would go on counting from the old end.
        var headers = file.Entries.Select(e => { var h = new SaveManager.Header(Guid.Parse(e.Id), position, e.Length); position += e.Length; return h; }).ToList();
        var spoiled = SaveFileFormat.Encode(headers, records);
        File.WriteAllBytes(_t.DataFile("save.data"), spoiled);

        var w = _t.Restart();
        _t.Start(0, LevelWithCursor(GuidA, GuidC, GuidB));
        w.RunFrames(3, 0.016f);

        Assert.Equal(3, Saveable(w, GuidA)._Data.count);
        Assert.Equal(4, Saveable(w, GuidB)._Data.count); // the record after the refused one is restored too
        // Records are numbered from 0, so record 1 is the second in the file, the cursor's.
        Assert.Contains(Errors, e => e.Contains("record 1 (Upgrades (CursorSaveable)", StringComparison.Ordinal) && e.Contains("outside the bounds", StringComparison.Ordinal));
        Assert.True(SaveManager.isGameRunning);
        w.App.Pause();
        Assert.Equal(spoiled, File.ReadAllBytes(_t.DataFile("save.data.bad")));
        Assert.Equal(spoiled, SaveBytes()); // the refused record goes on as it was read, nothing dropped
    }

    [Fact]
    public void A_refused_first_record_costs_only_itself_and_its_text_goes_on_until_its_saveable_changes()
    {
        SavedGame();
        var file = SaveFileReader.Read(SaveBytes());
        var records = "{\"no such field\":1}" + file.Entries[1].Record;
        // The headers are written by hand to fit the new text: {"no such field":1} has 19
        // characters, so the second record starts at 19.
        var spoiled = SaveFileFormat.Encode(new[]
        {
            new SaveManager.Header(Guid.Parse(GuidA), 0, 19),
            new SaveManager.Header(Guid.Parse(GuidB), 19, file.Entries[1].Length),
        }, records);
        File.WriteAllBytes(_t.DataFile("save.data"), spoiled);

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));

        // A refused record leaves its saveable at the count it starts with, as though nothing had
        // been saved for it.
        Assert.Equal(0, Saveable(w, GuidA)._Data.count);
        Assert.Equal(4, Saveable(w, GuidB)._Data.count);
        var error = Assert.Single(Errors, e => e.Contains("cannot be restored", StringComparison.Ordinal));
        Assert.Contains(_t.DataFile("save.data"), error, StringComparison.Ordinal);
        Assert.Contains($"record 0 (CounterSaveable {GuidA}, {GuidA})", error, StringComparison.Ordinal);
        Assert.Contains("'no such field' is not a key of this record (its keys: count, note)", error, StringComparison.Ordinal);
        Assert.Equal("{\"no such field\":1}", SaveFileReader.Read(SaveBytes()).Entries[0].Record); // the save at the start

        // The change is what ends the carrying on: from here the object's own record is saved in
        // place of the refused text.
        Saveable(w, GuidA).Change(5);
        w.App.Pause();
        Assert.Equal(new[] { "{\"count\":5,\"note\":\"\"}", "{\"count\":4,\"note\":\"\"}" }, SaveFileReader.Read(SaveBytes()).Entries.Select(e => e.Record));
        Assert.Equal(spoiled, File.ReadAllBytes(_t.DataFile("save.data.bad")));
    }

    /// <summary>
    /// Null stands for a settings file that does not exist; the other rows are written to disk byte
    /// for byte.
    /// </summary>
    public static TheoryData<string, byte[]?> DamagedSettings => new()
    {
        { "deleted", null },
        { "garbage", "\u0001\u0002 not json"u8.ToArray() },
        { "the scene as a string", "{\"Scene\":\"0\"}"u8.ToArray() },
        { "a key that is not valid text", "{\"\\udc00\":1}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void Settings_that_lost_the_scene_still_restore_the_save_and_never_replace_it_with_an_empty_game(string what, byte[]? prefs)
    {
        SavedGame();
        File.Delete(_t.DataFile("prefs.json"));
        File.Delete(_t.DataFile(PrefsStore.LastGoodFileName)); // its last good copy gone too: no scene anywhere
        if (prefs != null)
        {
            File.WriteAllBytes(_t.DataFile("prefs.json"), prefs);
        }

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));
        w.RunFrames(2, 0.016f);
        w.App.Pause();

        Assert.True(Saveable(w, GuidA)._Data.count == 3, what);
        Assert.Equal(4, Saveable(w, GuidB)._Data.count);
        Assert.Contains(_t.Log, line => line.Contains("no scene is stored, but there is a save file", StringComparison.Ordinal));
        // Taking the missing scene for a first run would save an empty game over the records,
        // which is the loss this test is about.
        Assert.DoesNotContain("NEW GAME", _t.Log);
        var saved = SaveFileReader.Read(SaveBytes());
        Assert.Equal(new[] { "{\"count\":3,\"note\":\"\"}", "{\"count\":4,\"note\":\"\"}" }, saved.Entries.Select(e => e.Record));
        // The pattern fails for null, so the row with the deleted file is left out: there was
        // nothing to put aside.
        if (prefs is { Length: > 0 })
        {
            Assert.Equal(prefs, File.ReadAllBytes(_t.DataFile("prefs.json.bad")));
        }
    }

    [Fact]
    public void Settings_with_a_byte_order_mark_decide_as_written()
    {
        SavedGame();
        // The mark is three bytes in front of the JSON. The settings must still be read as they
        // stand, with no error and with the scene they name.
        File.WriteAllBytes(_t.DataFile("prefs.json"), [.. "\uFEFF"u8, .. "{\"Scene\":0}"u8]);

        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));

        Assert.Contains("LOAD SAVE FILE", _t.Log);
        Assert.Equal(3, Saveable(w, GuidA)._Data.count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_run_that_never_read_the_save_leaves_it_as_it_is()
    {
        var before = SavedGame();

        var w = _t.Restart();
        w.Scenes.SetSceneList(new[] { Level("L0", GuidA) });
        w.Scenes.LoadScene(0); // no app start: the start-up hook never ran, so no decision is made
        // Gives the run a state that differs from the file, so that a save written by mistake
        // would show in the bytes.
        Saveable(w, GuidA).Change(9);
        w.App.Pause();
        // The second pause shows that the refusal holds and is not used up by the first.
        w.App.Pause();

        Assert.Contains("SOMETHING WRONG", _t.Log);
        Assert.Equal(before, SaveBytes());
        Assert.Contains(Errors, e => e.Contains("has not read the save file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once()
    {
        SavedGame();
        var w = _t.Restart();
        _t.Start(0, Level("L0", GuidA, GuidB));
        // A folder where the next save's file should go: every write fails.
        File.Delete(_t.DataFile("save.data"));
        Directory.CreateDirectory(_t.DataFile("save.data"));

        // Three pauses are three tries at saving, yet the log is to hold one error.
        w.App.Pause();
        w.App.Pause();
        w.App.Pause();

        Assert.Single(Errors, e => e.Contains("the save file could not be written", StringComparison.Ordinal));
        Assert.NotNull(w.Data.FirstWriteFailure);
    }

    [Fact]
    public void A_record_of_a_level_not_entered_this_run_goes_on_in_every_save_until_that_level_takes_it()
    {
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        Saveable(_t.World, GuidA).Change(2);
        _t.World.Scenes.LoadScene(1);
        Saveable(_t.World, GuidB).Change(9);
        _t.World.App.Pause(); // saved in L1: both records, the scene index 1

        // Two runs that start in L1 and never enter L0.
        for (var run = 0; run < 2; run++)
        {
            var w = _t.Restart();
            _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
            w.RunFrames(5, 0.016f);
            Assert.Equal(9, Saveable(w, GuidB)._Data.count);
            w.App.Pause();
            Assert.Contains(SaveFileReader.Read(SaveBytes()).Entries, e => e.Id == GuidA && e.Record == "{\"count\":2,\"note\":\"\"}");
        }

        // A start in L0 at last: its site gets its record back, and from then on the live record is saved.
        _t.World.Prefs.SetInt(SaveManager.SceneKey, 0);
        // The restarted world reads the settings from disk, so the new scene has to be written out
        // first.
        _t.World.Prefs.Flush();
        var last = _t.Restart();
        _t.Start(0, Level("L0", GuidA), Level("L1", GuidB));
        Assert.Equal(2, Saveable(last, GuidA)._Data.count);
        Saveable(last, GuidA).Change(3);
        last.App.Pause();
        Assert.Single(SaveFileReader.Read(SaveBytes()).Entries, e => e.Id == GuidA && e.Record.Contains("\"count\":3", StringComparison.Ordinal));
        // The line above finds the new value; this one shows that the carried text is not still
        // saved beside it under the same ID.
        Assert.Single(SaveFileReader.Read(SaveBytes()).Entries, e => e.Id == GuidA);
    }
}
