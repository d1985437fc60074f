using System.Numerics;
using System.Text;
using Game.ItemSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Rendering;
using Orebound.Game.Tests.items;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// Generated damage to the save file and to the settings beside it. The property: the game always starts and
/// goes on, a file it could not read whole is kept byte for byte as save.data.bad, whatever it restored it saves
/// so that the next start restores exactly that again, and good progress is never replaced by an empty game.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class SaveFuzzTests : IDisposable
{
    private const int QuickCases = 300;

    // A start on the real levels takes 20–200 ms (the third level's mine is the most), and a case takes one or two.
    private const int RealPlayCases = 200;
    private const string ConfigId = "31111111-2222-4333-8444-555555555555";
    private const string AssetId = "41111111-2222-4333-8444-555555555555";

    private readonly ItemsFixture _f = new(populate: (f, scene) =>
    {
        f.World.Assets.Load(new PickableColectorConfig { Name = "Collector", ID = ConfigId }.Setup(new Vector2Int(2, 2), Vector3.One));
        f.World.Assets.Load(new CounterAsset { Name = "Counter", ID = AssetId });
        var obj = new SceneObject("Site");
        obj.AddComponent(new CounterSaveable { ID = SaveScenes.GuidA });
        scene.Add(obj);
    });

    public void Dispose() => _f.Dispose();

    private World World => _f.World;

    private string DataFile(string name) => _f.Test.DataFile(name);

    /// <summary>What the player has, as text, from every saveable of the fixture.</summary>
    private string State()
    {
        var config = World.Assets.OfType<PickableColectorConfig>().Single();
        var counter = World.Assets.OfType<CounterAsset>().Single();
        var counts = string.Join(",", _f.Storage.ItemsCollection.Select(p => $"{p.Key.Name}={p.Value}"));
        return $"stones[{counts}] amount={_f.Storage.Amount} limit={config.Limit} carried={config._Data.PickedBeforeAddind} counter={counter._Data.count}/{counter._Data.note} {Site()}";
    }

    // The site lives in the first level; settings that name the other one start there, where it is not.
    private string Site()
    {
        var objects = new List<SceneObject>();
        World.Scenes.ActiveScene.GetAllObjects(objects);
        return objects.Select(o => o.GetComponent<CounterSaveable>()).FirstOrDefault(c => c != null) is { } site
            ? $"site={site._Data.count}/{site._Data.note}"
            : "site elsewhere";
    }

    private byte[] PlayAGame()
    {
        _f.Storage.AddResorse(_f.Stone, 7, null);
        _f.Storage.AddResorse(_f.Gold, 3, null);
        var config = World.Assets.OfType<PickableColectorConfig>().Single();
        config.Limit = 80;
        config.PickedBeforeAddind = 5;
        World.Assets.OfType<CounterAsset>().Single().Change(12);
        SaveScenes.Saveable(World, SaveScenes.GuidA).Change(4, "four");
        World.App.Pause();
        return File.ReadAllBytes(DataFile("save.data"));
    }

    private bool SaysDamaged(string what) => World.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(what, StringComparison.Ordinal));

    private void AssertNoUnhandledFault()
        => Assert.DoesNotContain(World.Log.Entries, e => e.Message.Contains("   at ", StringComparison.Ordinal));

    [Fact]
    public void A_damaged_save_file_is_kept_aside_or_restored_and_what_is_restored_is_saved_faithfully()
    {
        var good = PlayAGame();
        var file = SaveFileReader.Read(good);

        FuzzRun.Cases("save file", QuickCases, (n, random) =>
        {
            var damaged = Damage(good, file, random);
            File.Delete(DataFile("save.data.bad"));
            File.WriteAllBytes(DataFile("save.data"), damaged);

            _f.Restart();
            World.RunFrames(2, 0.016f);
            World.App.Pause();
            AssertNoUnhandledFault();
            var restored = State();
            if (SaysDamaged("SAVE SYSTEM: the save file"))
            {
                Assert.Equal(damaged, File.ReadAllBytes(DataFile("save.data.bad")));
            }
            Assert.All(_f.Storage.ItemsCollection.Values, count => Assert.True(count >= 0));

            // What this run holds comes back whole at the next start, and is saved again as it was: a refused record
            // is refused again and written on, never dropped.
            var saved = File.ReadAllBytes(DataFile("save.data"));
            _f.Restart();
            AssertNoUnhandledFault();
            Assert.Equal(restored, State());
            World.App.Pause();
            Assert.Equal(saved, File.ReadAllBytes(DataFile("save.data")));
        });
    }

    // Damage to the whole file, to the header alone, or to one record (the file around it kept consistent).
    private static byte[] Damage(byte[] good, SaveFileReader.Contents file, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                return Mutations.Bytes(good, random);
            case 1:
            {
                var header = Encoding.UTF8.GetBytes(Mutations.Json(file.HeaderText, random));
                var records = Encoding.UTF8.GetBytes(file.Records);
                var bytes = new byte[4 + header.Length + records.Length];
                BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), header.Length);
                header.CopyTo(bytes, 4);
                records.CopyTo(bytes, 4 + header.Length);
                return bytes;
            }
            default:
            {
                var which = random.Next(file.Entries.Count);
                var headers = new List<SaveManager.Header>();
                var records = new StringBuilder();
                for (var i = 0; i < file.Entries.Count; i++)
                {
                    var record = i == which ? Mutations.Json(file.Entries[i].Record, random) : file.Entries[i].Record;
                    headers.Add(new SaveManager.Header(Guid.Parse(file.Entries[i].Id), records.Length, record.Length));
                    records.Append(record);
                }
                return SaveFileFormat.Encode(headers, records.ToString());
            }
        }
    }

    [Fact]
    public void Damage_to_one_record_of_a_real_play_save_costs_only_that_record()
    {
        var saves = RealPlaySaves.Names.Select(name => (Save: RealPlaySaves.Save(name), Prefs: RealPlaySaves.Prefs(name))).ToArray();
        using var test = new Orebound.Testing.TestWorld();

        FuzzRun.Cases("real-play save record", RealPlayCases, (n, random) =>
        {
            var (save, prefs) = Mutations.Pick(saves, random);
            var entries = SaveFileReader.Read(save).Entries;
            var which = random.Next(entries.Count);
            var (damaged, id) = DamageOne(entries, which, random);
            if (damaged == null)
            {
                return; // a flip onto another record's ID: two records of one object, not one damaged
            }

            var world = RealPlaySaves.StartOn(test, damaged, prefs); // the start saves what it restored
            Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("   at ", StringComparison.Ordinal));
            var first = File.ReadAllBytes(test.DataFile("save.data"));
            var said = world.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(id, StringComparison.Ordinal));
            if (said)
            {
                // Refused, or belonging nowhere: every other record restores and saves as it was, and the damaged
                // one is written on as it was read, so the save is the damaged file again, byte for byte; so is its copy.
                Assert.Equal(damaged, first);
                Assert.Equal(damaged, File.ReadAllBytes(test.DataFile("save.data.bad")));
                // Started again on the same files, the game does exactly the same again.
                return;
            }
            // Taken: what this start holds comes back at the next and is saved again as it was.
            RealPlaySaves.StartOn(test, first, prefs);
            Assert.Equal(first, File.ReadAllBytes(test.DataFile("save.data")));
        });
    }

    // A real save with one record's text damaged, or a digit of its ID changed; null when the new ID is another record's.
    private static (byte[]? File, string Id) DamageOne(IReadOnlyList<SaveFileReader.Entry> entries, int which, Random random)
    {
        var id = entries[which].Id;
        var record = entries[which].Record;
        if (random.Next(8) == 0)
        {
            var digits = id.Select((c, i) => (c, i)).Where(p => p.c != '-').ToArray();
            var (old, at) = digits[random.Next(digits.Length)];
            var digit = "0123456789abcdef"[(Convert.ToInt32(old.ToString(), 16) + 1 + random.Next(15)) % 16];
            id = id[..at] + digit + id[(at + 1)..];
            if (entries.Any(e => e.Id == id))
            {
                return (null, id);
            }
        }
        else
        {
            record = Mutations.Json(record, random);
        }
        var headers = new List<SaveManager.Header>();
        var records = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            var (entryId, text) = i == which ? (id, record) : (entries[i].Id, entries[i].Record);
            headers.Add(new SaveManager.Header(Guid.Parse(entryId), records.Length, text.Length));
            records.Append(text);
        }
        return (SaveFileFormat.Encode(headers, records.ToString()), id);
    }

    [Fact]
    public void Damaged_settings_never_cost_the_progress_in_the_save()
    {
        PlayAGame();
        var progress = State();
        var save = File.ReadAllBytes(DataFile("save.data"));
        var prefs = "{\n  \"Multisampling\": 4,\n  \"Scene\": 0,\n  \"Volume\": 7\n}"u8.ToArray();

        FuzzRun.Cases("settings file", QuickCases, (n, random) =>
        {
            var damaged = random.Next(2) == 0 ? Mutations.Bytes(prefs, random) : Encoding.UTF8.GetBytes(Mutations.Json(Encoding.UTF8.GetString(prefs), random));
            File.Delete(DataFile("prefs.json.bad"));
            File.WriteAllBytes(DataFile("prefs.json"), damaged);
            File.WriteAllBytes(DataFile("save.data"), save);

            _f.Restart();
            // Settings may name the other level: the jump there takes a few frames.
            World.RunFrames(10, 0.016f);
            World.App.Pause();

            AssertNoUnhandledFault();
            Assert.Equal(progress.Replace("site=4/four", Site(), StringComparison.Ordinal), State());
            // The window asks for what it reads here: a damaged value is no choice (measured again), never another count.
            Assert.Contains(World.Get<DisplaySettings>().Multisampling, new int?[] { null, 0, DisplaySettings.FourSamples });
            // The site's record goes on in the save wherever the game started.
            Assert.Contains(SaveFileReader.Read(File.ReadAllBytes(DataFile("save.data"))).Entries,
                e => e.Id == SaveScenes.GuidA && e.Record == "{\"count\":4,\"note\":\"four\"}");
            if (SaysDamaged("Prefs file"))
            {
                Assert.Equal(damaged, File.ReadAllBytes(DataFile("prefs.json.bad")));
            }
            _f.Restart();
            World.RunFrames(10, 0.016f);
            Assert.Equal(progress.Replace("site=4/four", Site(), StringComparison.Ordinal), State());
        });
    }
}
