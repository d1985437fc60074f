/*
 * Puts links, pipes and the like where the program or its recording code is about to write or
 * read. Each test plants one kind, takes a snapshot of what it leads to or notes what should be
 * read, then acts and compares. The analytics and recording tests run the program as its own
 * process, where a wait on a pipe ends in a timeout. The other two call DataSnapshot directly,
 * once to restore files and once to take them.
 */
using Orebound.Host.Recording;
using Orebound.Testing;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// The real program beside files planted where it writes: it never writes through a link, never waits on a pipe,
/// and what the planted things lead to stays as it was.
/// </summary>
public sealed class PlantedDataFileTests : IDisposable
{
    private readonly ProgramRun _run = new();
    private readonly PlantedFile _planted = new();

    /// <summary>
    /// ProgramRun creates only its root folder, so the data folder has to be made before anything
    /// can be planted in it.
    /// </summary>
    public PlantedDataFileTests() => Directory.CreateDirectory(_run.DataDir);

    public void Dispose()
    {
        _planted.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// A plain folder is left out of every test here; a link to a folder stays in.
    /// </summary>
    public static TheoryData<string> Kinds() => new(PlantedFile.Kinds.Where(k => k != "a folder"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_analytics_file_is_never_appended_through_what_is_planted_in_its_place(string kind)
    {
        _planted.Plant(kind, Path.Combine(_run.DataDir, "analytics.jsonl"));
        var before = _planted.Snapshot();

        var run = ProgramProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", _run.DataDir });

        // Losing analytics is not fatal: the run still exits with 0 and writes the save, and only
        // a message tells of it.
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("analytics events cannot be written to 'analytics.jsonl'", run.Output, StringComparison.Ordinal);
        Assert.Equal(before, _planted.Snapshot());
        Assert.True(File.Exists(Path.Combine(_run.DataDir, "save.data")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_recording_is_never_written_through_what_stands_at_its_name(string kind)
    {
        var recording = Path.Combine(_run.Root, "run.obrec");
        _planted.Plant(kind, recording);
        var before = _planted.Snapshot();

        var run = ProgramProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", _run.DataDir, "--record", recording });

        // Unlike analytics, a recording was asked for by name, so failing to write it stops the
        // run with exit code 2.
        Assert.True(run.Code == 2, run.Output);
        // A folder there is a wrong argument of its own; anything else cannot be written.
        Assert.True(run.Output.Contains($"--record {recording}: the recording cannot be written there", StringComparison.Ordinal)
            || run.Output.Contains($"--record names a folder, not a file: {recording}", StringComparison.Ordinal), run.Output);
        Assert.Equal(before, _planted.Snapshot());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_replays_files_are_laid_out_in_place_of_what_is_planted_never_through_it(string kind)
    {
        _planted.Plant(kind, Path.Combine(_run.DataDir, "notes.tmp"));
        var before = _planted.Snapshot();

        DataSnapshot.Restore(_run.DataDir, new[] { new DataFile("notes.tmp", "recorded"u8.ToArray()), new DataFile("save.data", new byte[] { 2, 0, 0, 0 }) });

        Assert.Equal(before, _planted.Snapshot());
        // Without a link target the name now holds an entry of its own: the planted one was
        // replaced, not written through.
        Assert.Null(new FileInfo(Path.Combine(_run.DataDir, "notes.tmp")).LinkTarget);
        Assert.Equal("recorded", File.ReadAllText(Path.Combine(_run.DataDir, "notes.tmp")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_recording_notes_the_folders_files_as_the_game_will_read_them_never_waiting_on_a_pipe(string kind)
    {
        File.WriteAllText(Path.Combine(_run.DataDir, "save.data"), "the save");
        _planted.Plant(kind, Path.Combine(_run.DataDir, "prefs.json"));

        // Filled inside the timed call below. It starts empty, so the check for the save fails if
        // the snapshot never came back.
        DataFile[] files = [];
        Assert.Null(PlantedFile.Within(() => files = DataSnapshot.Take(_run.DataDir)));

        Assert.Contains(files, f => f.Name == "save.data" && f.Bytes.SequenceEqual("the save"u8.ToArray()));
        // Null means the snapshot left the name out, which differs from an entry with no bytes;
        // the cases below tell the two apart.
        var prefs = files.SingleOrDefault(f => f.Name == "prefs.json");
        switch (kind)
        {
            case "a link to nothing yet" or "a link to a folder":
                Assert.Null(prefs); // the game finds no settings file there either
                break;
            case "a pipe" or "a link to a pipe":
                Assert.Empty(prefs!.Bytes); // read as empty, as the game reads it
                break;
            default:
                // The remaining kinds lead to readable content, so the snapshot must hold the
                // planted text itself.
                Assert.Equal(PlantedFile.Kept, System.Text.Encoding.UTF8.GetString(prefs!.Bytes));
                break;
        }
    }
}
