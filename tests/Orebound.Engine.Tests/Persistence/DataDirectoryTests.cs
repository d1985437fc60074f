/*
 * Runs DataDirectory against the real file system: names are resolved under its root, whole files
 * are replaced through a temporary file, and damaged files are moved aside under numbered names.
 * Tests plant links, pipes, leftovers or oversized files with plain File and Directory calls, act
 * through DataDirectory, then look at the disk again. WriteStepReached is used both to watch a
 * write and to break it midway. TestWorld supplies the folder and the World whose Data is used;
 * tests that need a lock or another root build their own DataDirectory.
 */
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

public sealed class DataDirectoryTests : TestWorld
{
    private DataDirectory Data => World.Data;

    [Fact]
    public void AFileIsWrittenReadAndReplacedWhole()
    {
        Assert.False(Data.Exists("/save.data"));

        Data.WriteAllText("/save.data", "first, and longer than the second");
        // The second text is shorter, so writing over the old bytes without cutting them off would
        // leave a tail and fail the read below.
        Data.WriteAllText("/save.data", "second");

        Assert.True(Data.Exists("/save.data"));
        Assert.Equal("second", Data.ReadAllText("/save.data"));
        Assert.Equal(Path.Combine(DataRoot, "save.data"), Data.PathOf("/save.data"));
        Assert.Equal(new[] { "save.data" }, Directory.GetFiles(DataRoot).Select(Path.GetFileName));
    }

    [Fact]
    public void WritingCreatesMissingFoldersAndLeavesNoTemporaryFile()
    {
        Data.WriteAllBytes("slots/1/save.data", new byte[] { 1, 2, 3 });

        Assert.Equal(new byte[] { 1, 2, 3 }, Data.ReadAllBytes("slots/1/save.data"));
        Assert.Equal(new[] { "save.data" }, Directory.GetFiles(Path.Combine(DataRoot, "slots", "1")).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileCanBeMovedAsideAndDeleted()
    {
        Data.WriteAllText("save.data", "old");
        Data.WriteAllText("save.data.bad", "older");

        // The aside name is already taken, so "older" first goes on to save.data.1.bad and only
        // then does "old" become save.data.bad.
        Data.MoveAside("save.data", "save.data.bad");
        Assert.False(Data.Exists("save.data"));
        Assert.Equal("old", Data.ReadAllText("save.data.bad"));
        Assert.Equal("older", Data.ReadAllText("save.data.1.bad"));

        Data.Delete("save.data.bad");
        // Deleting a name that is not there does nothing and must not throw.
        Data.Delete("never.there");
        Assert.False(Data.Exists("save.data.bad"));
    }

    [Fact]
    public void Files_moved_aside_one_after_another_are_all_kept_a_few_at_most_the_oldest_going_first()
    {
        // Each move shifts the earlier copies up by one number, and five are kept. After seven
        // rounds the plain .bad holds 7, then .1 to .4 hold 6, 5, 4 and 3, while 1 and 2 have
        // dropped out.
        for (var i = 1; i <= 7; i++)
        {
            Data.WriteAllText("save.data", $"damaged {i}");
            Data.MoveAside("save.data", "save.data.bad");
        }

        Assert.Equal("damaged 7", Data.ReadAllText("save.data.bad"));
        Assert.Equal("damaged 6", Data.ReadAllText("save.data.1.bad"));
        Assert.Equal("damaged 3", Data.ReadAllText("save.data.4.bad"));
        Assert.Equal(5, Directory.GetFiles(DataRoot, "save.data*").Length);
        // The number goes in before the last extension, so the name still ends in .bad.
        Assert.Equal("prefs.json.2.bad", DataDirectory.AsideName("prefs.json.bad", 2));
    }

    [Fact]
    public void The_same_damaged_file_again_does_not_push_the_older_copies_out()
    {
        Data.WriteAllText("save.data", "first damage");
        Data.MoveAside("save.data", "save.data.bad");
        Data.WriteAllText("save.data", "second damage");
        Data.MoveAside("save.data", "save.data.bad");

        // The newest copy aside already holds these bytes, so nothing is shifted. Had it been
        // counted as new damage, "second damage" would also fill .1 and "first damage" would move
        // to .2.
        Data.WriteAllText("save.data", "second damage");
        Data.MoveAside("save.data", "save.data.bad");

        Assert.Equal("second damage", Data.ReadAllText("save.data.bad"));
        Assert.Equal("first damage", Data.ReadAllText("save.data.1.bad"));
        Assert.False(Data.Exists("save.data.2.bad"));
    }

    /// <summary>
    /// The check is on where the name ends up, not on whether it contains dots:
    /// slots/../../outside.data goes down one folder and up two. A backslash separates folders just
    /// as a slash does, and a bare slash names the root itself, which is no file.
    /// </summary>
    [Theory]
    [InlineData("../outside.data")]
    [InlineData("..")]
    [InlineData("/../outside.data")]
    [InlineData("slots/../../outside.data")]
    [InlineData("..\\outside.data")]
    [InlineData("")]
    [InlineData("/")]
    public void NamesThatLeaveTheDirectoryAreRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => Data.PathOf(name));
        Assert.Throws<ArgumentException>(() => Data.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => Data.Exists(name));
        // This is where the outside names would land, one folder above the root, so it shows that
        // the refused write made nothing there.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(DataRoot)!, "outside.data")));
    }

    [Theory]
    [InlineData("save.data")]
    [InlineData("prefs.json")]
    public void A_link_planted_where_the_temporary_file_used_to_be_is_never_written_through(string name)
    {
        var outside = Path.Combine(DataRoot, "..", Path.GetFileName(DataRoot) + "-outside");
        File.WriteAllText(outside, "not yours");
        try
        {
            // A write that opened this fixed name for its temporary file would follow the link and
            // overwrite the outside file.
            File.CreateSymbolicLink(Path.Combine(DataRoot, name + ".tmp"), outside);

            Data.WriteAllText(name, "the save");

            Assert.Equal("not yours", File.ReadAllText(outside));
            Assert.Equal("the save", Data.ReadAllText(name));
            Assert.True(new FileInfo(Path.Combine(DataRoot, name)).LinkTarget == null);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_file()
    {
        Data.WriteAllText("save.data", "old");
        // Throwing from the handler breaks the write from within, as a full disk would. The
        // exception must reach the caller, and its message must be kept in FirstWriteFailure.
        Data.WriteStepReached += (_, step) =>
        {
            if (step == WriteStep.HalfWritten)
            {
                throw new IOException("No space left on device");
            }
        };

        Assert.Throws<IOException>(() => Data.WriteAllText("save.data", "new and longer"));

        Assert.Equal("old", Data.ReadAllText("save.data"));
        Assert.Equal(new[] { "save.data" }, Directory.GetFiles(DataRoot).Select(Path.GetFileName));
        Assert.Contains("No space left on device", Data.FirstWriteFailure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_reports_its_steps_in_order_and_clears_what_a_killed_write_left()
    {
        // A temporary file is recognised by its form: the target's name, a dot, 32 characters and
        // .tmp.
        var leftover = Path.Combine(DataRoot, "save.data." + new string('a', 32) + ".tmp");
        File.WriteAllText(leftover, "half a file from a killed run");
        // Holding the lock is what allows the clearing: no other game can then be writing here, so
        // a temporary file must be a leftover. The next test shows the same form of name surviving
        // without it.
        using var held = DataDirectoryLock.Take(DataRoot);
        var data = new DataDirectory(DataRoot, held);
        var steps = new List<WriteStep>();
        data.WriteStepReached += (name, step) => steps.Add(step);

        data.WriteAllText("save.data", "new");

        // GetValues lists the enum by numeric value, so this also ties the enum's order to the
        // order of the write: a new step needs a value that fits its place, and must be reported
        // once.
        Assert.Equal(Enum.GetValues<WriteStep>(), steps);
        Assert.False(File.Exists(leftover));
        Assert.Null(data.FirstWriteFailure);
    }

    [Fact]
    public void Without_the_folders_lock_a_write_leaves_the_temporary_files_of_others_alone()
    {
        // The file another game is writing this very moment: removing it would fail that game's save.
        var inFlight = Path.Combine(DataRoot, "save.data." + new string('b', 32) + ".tmp");
        File.WriteAllText(inFlight, "another game's save, half written");

        Data.WriteAllText("save.data", "new");

        Assert.True(File.Exists(inFlight));
        Assert.Equal("new", Data.ReadAllText("save.data"));
    }

    [Fact]
    public void A_folder_of_the_directory_planted_as_a_link_is_never_written_into()
    {
        var outside = Path.Combine(Path.GetDirectoryName(DataRoot)!, Path.GetFileName(DataRoot) + "-shots");
        Directory.CreateDirectory(outside);
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(DataRoot, "screenshots"), outside);

            // The link is a folder on the way to the file, not the file itself, so checking only
            // the last part of the path would miss it. Whole writes and appends must both refuse.
            Assert.Throws<NotAPlainFileException>(() => Data.WriteAllBytes("screenshots/orebound-0001.png", new byte[] { 1 }));
            Assert.Throws<NotAPlainFileException>(() => Data.AppendAllBytes("screenshots/notes.txt", new byte[] { 1 }));

            // Not even a temporary file may have been made behind the link.
            Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
            Assert.Contains("screenshots", Data.FirstWriteFailure, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Lines_are_appended_to_a_file_made_if_missing()
    {
        Data.AppendAllBytes("analytics.jsonl", "one\n"u8);
        Data.AppendAllBytes("analytics.jsonl", "two\n"u8);

        Assert.Equal("one\ntwo\n", Data.ReadAllText("analytics.jsonl"));
        Assert.Null(Data.FirstWriteFailure);
    }

    [Fact]
    public void A_file_that_reports_no_length_reads_as_empty_without_blocking()
    {
        var fifo = Path.Combine(DataRoot, "save.data");
        // A pipe with no writer would block an ordinary open for reading, so the test would hang
        // here rather than fail. It needs the mkfifo command on the machine.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            mkfifo.WaitForExit();
        }

        Assert.Empty(Data.ReadAllBytes("save.data"));
    }

    [Fact]
    public void A_file_past_the_bound_is_refused_before_it_is_read()
    {
        using (var stream = File.Create(Path.Combine(DataRoot, "save.data")))
        {
            stream.SetLength(DataDirectory.MostReadBytes + 1); // sparse: takes no room
        }

        var e = Assert.Throws<IOException>(() => Data.ReadAllBytes("save.data"));
        // One byte over the bound is enough. The message is matched so that an IOException of some
        // other cause does not pass.
        Assert.Contains("more than", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_directory_that_cannot_be_made_says_why()
    {
        // A file stands where a folder of the path should be: no one can write there, not even the superuser.
        File.WriteAllText(Path.Combine(DataRoot, "taken"), "");
        // Constructing the directory does not throw although its path runs through a file; the
        // trouble comes out of CanWrite, with a reason.
        var data = new DataDirectory(Path.Combine(DataRoot, "taken", "Orebound"));

        Assert.False(data.CanWrite(out var problem));
        Assert.NotEmpty(problem);
        Assert.True(Data.CanWrite(out _));
        // Only "taken" is left, so asking whether the folder can be written leaves no trial file
        // behind.
        Assert.Single(Directory.GetFiles(DataRoot));
    }

    /// <summary>
    /// A leading slash or backslash means the root of the data directory, not of the disk, and
    /// slots/.. cancels out although no such folder exists.
    /// </summary>
    [Theory]
    [InlineData("save.data")]
    [InlineData("/save.data")]
    [InlineData("\\save.data")]
    [InlineData("slots/../save.data")]
    public void NamesInsideTheDirectoryAreRelativeToItsRoot(string name)
        => Assert.Equal(Path.Combine(DataRoot, "save.data"), Data.PathOf(name));

    /// <summary>
    /// The third text is as long as the first, 14 characters, and differs only in its last; the
    /// fourth begins with the whole first text. Comparing lengths alone, or only the bytes already
    /// stored, would skip a write that is needed.
    /// </summary>
    [Theory]
    [InlineData("the same bytes", false)]
    [InlineData("other bytes of a length", true)]
    [InlineData("the same byteS", true)]
    [InlineData("the same bytes and more", true)]
    public void A_file_that_holds_the_bytes_already_is_not_written_again(string second, bool written)
    {
        Data.WriteAllText("/save.data", "the same bytes");
        var steps = new List<WriteStep>();
        // Subscribed after the first write, so the list holds the steps of the second one only.
        Data.WriteStepReached += (_, step) => steps.Add(step);

        Data.WriteAllText("/save.data", second);

        Assert.Equal(written, steps.Count > 0);
        Assert.Equal(second, Data.ReadAllText("/save.data"));
    }

    [Fact]
    public void A_link_holding_the_same_bytes_is_still_replaced_by_a_plain_file()
    {
        var outside = Path.Combine(DataRoot, "..", Path.GetFileName(DataRoot) + "-outside.txt");
        File.WriteAllText(outside, "the same bytes");
        File.CreateSymbolicLink(Path.Combine(DataRoot, "save.data"), outside);

        // Read through the link, the content already matches, so the shortcut for unchanged bytes
        // must look at what kind of file stands there before it skips the write.
        Data.WriteAllText("/save.data", "the same bytes");

        Assert.Null(new FileInfo(Path.Combine(DataRoot, "save.data")).LinkTarget);
        File.Delete(outside);
    }
}
