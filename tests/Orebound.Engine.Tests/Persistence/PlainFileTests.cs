/*
 * Tries PlainFile's ways of opening a file, and DataDirectory's whole-file write, against each
 * kind of thing PlantedFile can put at the path. A test plants one kind, takes a snapshot, runs
 * the action inside Within to get its exception back, and checks that the snapshot has not
 * changed. Opening refuses what is planted, while a whole-file write replaces it unless it is a
 * folder.
 */
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

/// <summary>Whatever is planted where the game writes, it never writes through it, never waits on it, never cuts it short.</summary>
public sealed class PlainFileTests : IDisposable
{
    private readonly PlantedFile _planted = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orebound-plain", Guid.NewGuid().ToString("N"));

    public PlainFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _planted.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, string> PlantedForAnOpen()
    {
        var cases = new TheoryData<string, string>();
        // Pairs each kind with both ways of opening, so a kind added to PlantedFile.Kinds is tried
        // with append and overwrite without further work here.
        foreach (var kind in PlantedFile.Kinds)
        {
            cases.Add(kind, "append");
            cases.Add(kind, "overwrite");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(PlantedForAnOpen))]
    public void An_open_to_write_refuses_anything_but_a_plain_file_of_its_own(string kind, string open)
    {
        var path = Path.Combine(_folder, "analytics.jsonl");
        _planted.Plant(kind, path);
        var before = _planted.Snapshot();

        var thrown = PlantedFile.Within(() =>
        {
            using var stream = open == "append" ? PlainFile.OpenToAppend(path) : PlainFile.OpenToOverwrite(path);
            stream.Write("written"u8);
        });

        // IsType wants exactly this type, so a general IOException from the system would not do.
        Assert.IsType<NotAPlainFileException>(thrown);
        Assert.Contains(path, thrown.Message, StringComparison.Ordinal);
        Assert.Equal(before, _planted.Snapshot());
    }

    [Theory]
    [MemberData(nameof(PlantedKinds))]
    public void A_new_file_is_never_made_where_anything_stands(string kind)
    {
        var path = Path.Combine(_folder, "orebound.log");
        _planted.Plant(kind, path);
        var before = _planted.Snapshot();

        var thrown = PlantedFile.Within(() => PlainFile.CreateNew(path).Dispose());

        // Any IOException is enough here, since creating a new file only has to fail when the name
        // is taken, whatever has taken it.
        Assert.IsAssignableFrom<IOException>(thrown);
        Assert.Equal(before, _planted.Snapshot());
    }

    public static TheoryData<string> PlantedKinds() => new(PlantedFile.Kinds);

    [Fact]
    public void A_plain_file_is_appended_to_and_overwritten()
    {
        var path = Path.Combine(_folder, "notes.txt");
        File.WriteAllText(path, "one\n");

        using (var stream = PlainFile.OpenToAppend(path))
        {
            stream.Write("two\n"u8);
        }
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));

        // The file holds 8 bytes by now and "three" is 5, so an overwrite that did not cut the
        // file would leave the last three behind.
        using (var stream = PlainFile.OpenToOverwrite(path))
        {
            stream.Write("three"u8);
        }
        Assert.Equal("three", File.ReadAllText(path));
    }

    [Theory]
    [MemberData(nameof(PlantedKinds))]
    public void A_whole_file_write_replaces_what_stands_in_its_place_and_never_writes_through_it(string kind)
    {
        var data = new DataDirectory(_folder);
        _planted.Plant(kind, Path.Combine(_folder, "save.data"));
        var before = _planted.Snapshot();

        var thrown = PlantedFile.Within(() => data.WriteAllText("save.data", "the save"));

        Assert.Equal(before, _planted.Snapshot());
        // A folder cannot be replaced by a file, so the write must fail; the other kinds give way
        // to a plain file. The snapshot is compared before this branch, so it holds for both
        // outcomes.
        if (kind == "a folder")
        {
            Assert.IsAssignableFrom<IOException>(thrown);
            return;
        }
        Assert.Null(thrown);
        Assert.Null(new FileInfo(Path.Combine(_folder, "save.data")).LinkTarget);
        Assert.Equal("the save", data.ReadAllText("save.data"));
    }

    [Fact]
    public void A_character_device_is_written_only_when_it_is_asked_for()
    {
        // Both opens refuse a device unless told otherwise; /dev/null is one that can be written
        // without effect, so the opt-in can be tried for real.
        Assert.IsType<NotAPlainFileException>(Record.Exception(() => PlainFile.OpenToOverwrite("/dev/null").Dispose()));
        Assert.IsType<NotAPlainFileException>(Record.Exception(() => PlainFile.OpenToAppend("/dev/null").Dispose()));

        using var stream = PlainFile.OpenToOverwrite("/dev/null", characterDevice: true);
        stream.Write("gone"u8);
    }
}
