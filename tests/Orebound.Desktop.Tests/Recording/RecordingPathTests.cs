/*
 * Gives the program paths that are empty, devices, pipes, too large, under a file or already in
 * use, and checks its exit code, its message and what is on the disk afterwards. Code 2 stands for
 * a place on the command line that is refused, code 1 for a recording that cannot be replayed or a
 * run that cannot start. Most tests call ProgramRun; those in which the program could hang or fill
 * the memory use ProgramProcess, which runs it apart. Everything the tests make lies in one
 * temporary folder that Dispose removes.
 */
using System.Text;
using Orebound.Desktop.Tests.Startup;
using Orebound.Desktop.Tests.Window;
using Xunit;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>
/// The places "--record" and "--replay" name: only a file is read whole (within a bound) or written, a pipe never
/// stops the start, a folder a replay cannot lay its files out in is said before the run, and a file that was there
/// before a run that never began is left as it was.
/// </summary>
public sealed class RecordingPathTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Needs the system's mkfifo, and waits for it to finish so that the pipe is there when the
    /// path is returned.
    /// </summary>
    private string Fifo(string name)
    {
        var path = PathOf(name);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }
        return path;
    }

    /// <summary>
    /// The exit code is checked here, so a recording that could not be made is not mistaken for a
    /// failure of the replay under test.
    /// </summary>
    private string GoodRecording()
    {
        var file = PathOf("good.obrec");
        var (code, _, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, PathOf("recorded"), "--headless", "--frames", "30", "--record", file));
        Assert.True(code == 0, error);
        return file;
    }

    /// <summary>
    /// Returns the only line of the error and fails if there are more; the line break at the end
    /// does not count, as empty pieces are dropped.
    /// </summary>
    private static string OneLine(string error) => Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    [Theory]
    [InlineData("--replay")]
    [InlineData("--record")]
    public void An_empty_file_name_is_a_wrong_argument(string option)
    {
        var (code, _, error) = ProgramRun.Run(option, "", "--headless", "--data-dir", PathOf("data"));

        Assert.Equal(2, code);
        Assert.StartsWith($"orebound: {option} needs a file name, not an empty one\nusage: orebound", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_device_that_never_ends_is_not_read_as_a_recording()
    {
        // Run apart: read whole, /dev/zero fills the memory of the process that reads it.
        var result = ProgramProcess.Run(["--replay", "/dev/zero", "--headless", "--data-dir", PathOf("replay")]);

        Assert.Equal(1, result.Code);
        Assert.Equal("orebound: cannot replay /dev/zero, offset 0: not an Orebound recording: the file is empty, or a pipe or a device, which are not read", result.Output.Trim());
        // No folder means the refusal came before the replay laid out any files.
        Assert.False(Directory.Exists(PathOf("replay")));
    }

    [Fact]
    public void A_pipe_to_replay_is_refused_without_waiting_for_a_writer()
    {
        var fifo = Fifo("pipe.obrec");

        // Opening a pipe for reading normally waits until someone writes, and nobody does here, so
        // a plain open would never return.
        var result = ProgramProcess.Run(["--replay", fifo, "--headless", "--data-dir", PathOf("replay")]);

        Assert.Equal(1, result.Code);
        Assert.Equal($"orebound: cannot replay {fifo}, offset 0: not an Orebound recording: the file is empty, or a pipe or a device, which are not read", result.Output.Trim());
    }

    [Fact]
    public void A_pipe_to_record_into_is_refused_before_the_run_and_left_as_it_is()
    {
        var fifo = Fifo("pipe.obrec");

        var result = ProgramProcess.Run([.. Fixtures.YardArgs(Fixtures.Yard, PathOf("data"), "--headless", "--frames", "5", "--record", fifo)]);

        Assert.Equal(2, result.Code);
        Assert.Contains($"orebound: --record {fifo}: the recording cannot be written there: {fifo} is a pipe or a device, not a plain file", result.Output, StringComparison.Ordinal);
        // The path must still exist and be empty: neither deleted as a leftover nor replaced by a
        // file with a recording in it.
        Assert.True(File.Exists(fifo) && new FileInfo(fifo).Length == 0, "the pipe is still there");
        Assert.False(File.Exists(Path.Combine(PathOf("data"), "save.data")));
    }

    [Fact]
    public void A_recording_larger_than_any_a_run_writes_is_refused_unread()
    {
        var file = PathOf("huge.obrec");
        using (var stream = File.Create(file))
        {
            // 129 MiB is 135,266,304 bytes, one MiB above the bound of 134,217,728 named in the
            // message.
            stream.SetLength(129L * 1024 * 1024); // sparse: nothing of it is on the disk
        }

        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", PathOf("replay"));

        Assert.Equal(1, code);
        Assert.Equal($"orebound: cannot replay {file}: the recording cannot be read: the file has 135,266,304 bytes, more than the 134,217,728 a file of the game may have", OneLine(error));
    }

    [Fact]
    public void A_data_folder_under_a_file_is_said_before_the_replay_runs()
    {
        var file = GoodRecording();
        var notAFolder = PathOf("afile");
        // A plain file where a parent folder is needed, so "sub" cannot be created below it.
        File.WriteAllText(notAFolder, "a player's file");

        var (code, output, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", Path.Combine(notAFolder, "sub"));

        Assert.Equal(2, code);
        Assert.StartsWith($"orebound: --data-dir {Path.Combine(notAFolder, "sub")}: the replay's files cannot be laid out there: ", OneLine(error), StringComparison.Ordinal);
        // A replay announces itself with this word, so its absence shows that the folder was tried
        // first.
        Assert.DoesNotContain("replaying", output, StringComparison.Ordinal);
        Assert.Equal("a player's file", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void A_scene_past_the_contents_list_is_a_damaged_setup()
    {
        var file = GoodRecording();
        // Rewritten makes length and checksum right again, so the setup is refused for its scene
        // and not for a broken chunk. The replacement relies on the yard being recorded as scene
        // 0.
        File.WriteAllBytes(file, RecordingBytes.Rewritten(File.ReadAllBytes(file), 'S', setup
            => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(setup).Replace("\"scene\":0", "\"scene\":99", StringComparison.Ordinal))));

        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", PathOf("replay"));

        Assert.Equal(1, code);
        // Offset 19 is where the setup's payload begins: 10 bytes before the first chunk and 9 of
        // its head.
        Assert.Equal($"orebound: cannot replay {file}, offset 19: setup: field 'scene': 99: expected a scene of the content's list (0 to 5)", OneLine(error));
        Assert.False(File.Exists(Path.Combine(PathOf("replay"), "save.data")), "the replay never ran");
    }

    [Fact]
    public void A_file_named_to_record_into_stays_as_it_was_when_the_run_never_begins()
    {
        var kept = PathOf("kept.obrec");
        // One path exists before the run and the other does not: the first must keep its text, the
        // second must not be left behind as an empty file.
        File.WriteAllText(kept, "an older recording the player keeps");
        var made = PathOf("made.obrec");

        // No content folder there: the run stops before it opens.
        var keptRun = ProgramRun.Run("--content", PathOf("no content"), "--data-dir", PathOf("data"), "--headless", "--record", kept);
        var madeRun = ProgramRun.Run("--content", PathOf("no content"), "--data-dir", PathOf("data"), "--headless", "--record", made);

        Assert.Equal(1, keptRun.Code);
        Assert.Equal(1, madeRun.Code);
        Assert.Equal("an older recording the player keeps", File.ReadAllText(kept));
        Assert.False(File.Exists(made), "a file the run made for nothing is taken away again");
    }
}
