/*
 * Saves a good game, damages one record inside the save file, restarts over it and checks what is
 * reported, restored and written back. Play makes the good save, Spoil rewrites it, and Restart
 * reads it. App.Pause is what writes save.data, so a pause comes before each look at what the game
 * saved. The storage and the config are looked up afresh each time, because a restart replaces
 * them.
 */
using System.Numerics;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Game.Tests.persistence;
using Xunit;

namespace Orebound.Game.Tests.items;

/// <summary>
/// Records of the storage and the carry limit that look valid but that the game could never have written: each is
/// damage and restores nothing of itself; its text is written on as it was read until its object changes, and from
/// then on the object's own state is saved.
/// </summary>
public sealed class DamagedItemRecordTests : IDisposable
{
    /// <summary>
    /// The ID is fixed so that the config's record can be found in the file, where it is compared
    /// as text, and matched to the config again after a restart.
    /// </summary>
    private const string ConfigId = "31111111-2222-4333-8444-555555555555";
    private readonly ItemsFixture _f = new(populate: (f, _) => f.World.Assets.Load(
        new PickableColectorConfig { Name = "Collector", ID = ConfigId }.Setup(new Vector2Int(2, 2), Vector3.One)));

    public void Dispose() => _f.Dispose();

    private PickableColectorConfig Config => _f.World.Assets.OfType<PickableColectorConfig>().Single();

    private string DataFile(string name) => _f.Test.DataFile(name);

    /// <summary>A save holding 7 stone in the storage and a limit of 80 with 7 carried.</summary>
    private void Play()
    {
        _f.Storage.AddResorse(_f.Stone, 7, null);
        Config.Limit = 80;
        Config.PickedBeforeAddind = 7;
        _f.World.App.Pause();
    }

    /// <summary>
    /// Passes the record with the given id through the change and encodes the file anew, so that
    /// the file itself stays well formed and only that record's content is wrong. Returns the bytes
    /// written, for comparing with what the game keeps.
    /// </summary>
    private byte[] Spoil(string id, Func<string, string> change)
    {
        var file = SaveFileReader.Read(File.ReadAllBytes(DataFile("save.data")));
        var headers = new List<SaveManager.Header>();
        var records = "";
        foreach (var e in file.Entries)
        {
            var record = e.Id == id ? change(e.Record) : e.Record;
            // A header holds where its record starts in the joined text, so it is made before the
            // record is appended. If a first record of 20 characters shrinks to 18, the second
            // starts at 18.
            headers.Add(new SaveManager.Header(Guid.Parse(e.Id), records.Length, record.Length));
            records += record;
        }
        var bytes = SaveFileFormat.Encode(headers, records);
        File.WriteAllBytes(DataFile("save.data"), bytes);
        return bytes;
    }

    /// <summary>
    /// Each row gives a name, whether the storage's record is meant (otherwise the config's), the
    /// text to find, its replacement and a part of the expected error. 2147483648 is one more than
    /// an Int32 holds; 4294967296 is 2 to the 32nd, which would become 0 if it were cut to 32 bits.
    /// </summary>
    public static TheoryData<string, bool, string, string, string> Damages => new()
    {
        { "a misspelled limit key", false, "\"_Limit\":80", "\"_Limiu\":80", "'_Limiu' is not a key of this record" },
        { "a missing counter", false, ",\"PickedBeforeAddind\":7", "", "the key 'PickedBeforeAddind' is missing" },
        { "a negative carry limit", false, "\"_Limit\":80", "\"_Limit\":-5", "a limit is never below 0" },
        { "a limit past a whole number", false, "\"_Limit\":80", "\"_Limit\":2147483648", "expected Int32" },
        { "a damaged storage key", true, "MembersIndexesList", "MembersIndexesLis", "'MembersIndexesLis' is not a key" },
        { "a negative count", true, "\"y\":7", "\"y\":-7", "a count is never below 0" },
        { "a count past what a kind holds", true, "\"y\":7", "\"y\":4294967296", "expected Int32" },
        { "a kind listed twice", true, "[{\"x\":0,\"y\":7}]", "[{\"x\":0,\"y\":7},{\"x\":0,\"y\":7}]", "lists member 0 twice" },
        { "a member the storage does not have", true, "\"x\":0", "\"x\":2", "has no member 2" },
        { "a pair without its count", true, ",\"y\":7", "", "the key 'y' is missing" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_record_the_game_could_not_have_written_is_damage(string what, bool storage, string written, string damaged, string message)
    {
        Play();
        var id = storage ? _f.Storage.ID : ConfigId;
        var spoiled = Spoil(id, r =>
        {
            // If the text were not there, Replace would change nothing and the test would run on a
            // good record.
            Assert.True(r.Contains(written, StringComparison.Ordinal), $"{what}: {r}");
            return r.Replace(written, damaged, StringComparison.Ordinal);
        });

        _f.Restart();
        _f.World.RunFrames(2, 0.016f);
        _f.World.App.Pause();

        var errors = _f.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Written as a plain condition so that a failure prints the row's name and all the errors
        // logged.
        Assert.True(errors.Any(e => e.Contains(message, StringComparison.Ordinal)), $"{what}: {string.Join("\n", errors)}");
        Assert.Contains(errors, e => e.Contains(storage ? "(Stones (PickableStorage)" : "(Collector (PickableColectorConfig)", StringComparison.Ordinal));
        // The whole file as it was read is set aside, byte for byte.
        Assert.Equal(spoiled, File.ReadAllBytes(DataFile("save.data.bad")));
        if (storage)
        {
            Assert.All(_f.Storage.ItemsCollection.Values, count => Assert.True(count >= 0));
        }
        else
        {
            // 64 is neither the 80 that was saved nor a damaged value: it is the limit the config
            // has when nothing is restored.
            Assert.Equal(64, Config.Limit);
        }
        // Unchanged, the object's record is the one read, damaged as it was: nothing of it is lost.
        var id2 = storage ? _f.Storage.ID : ConfigId;
        // Taken from the spoiled bytes in memory, since the pause above has written save.data
        // again.
        var original = SaveFileReader.Read(spoiled).Entries.Single(e => e.Id == id2).Record;
        Assert.Equal(original, SaveFileReader.Read(File.ReadAllBytes(DataFile("save.data"))).Entries.Single(e => e.Id == id2).Record);

        // Once it changes, what is saved is what the game holds, never the damaged values.
        if (storage)
        {
            _f.Storage.AddResorse(_f.Stone, 1, null);
        }
        else
        {
            Config.PickedBeforeAddind = 1;
        }
        _f.World.App.Pause();
        var resaved = SaveFileReader.Read(File.ReadAllBytes(DataFile("save.data"))).Entries.Single(e => e.Id == id2).Record;
        Assert.Equal(storage ? _f.Storage.SaveData() : Config.SaveData(), resaved);
    }

    [Fact]
    public void A_good_record_of_each_comes_back_whole()
    {
        Play();

        _f.Restart();

        Assert.Equal(7, _f.Storage.ItemsCollection[_f.Stone]);
        Assert.Equal(80, Config.Limit);
        Assert.Equal(7, Config._Data.PickedBeforeAddind);
        // A good record must also load without any error being logged.
        Assert.DoesNotContain(_f.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
