/*
 * Runs the whole program headless through its command line and judges it by its exit code, its
 * error output and the files it leaves in a data folder. The save file is decoded by hand here, so
 * a change of its layout shows up even if the game can still read its own files. Tests that need a
 * second start run the program twice on the same folder.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Orebound.Desktop;
using Xunit;
using Orebound.Desktop.Tests.Startup;

namespace Orebound.Desktop.Tests;

public sealed class HeadlessProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's save, while two
    /// runs inside one test share the folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "orebound-program-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The wrong-argument cases never pass this folder to the program, so it may not exist.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_first_headless_run_of_a_new_game_leaves_a_readable_save_file()
    {
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "30", "--data-dir", _dataDir);
        Assert.True(code == 0, err);

        // Decoded here from the file's layout alone: 4-byte little-endian header length, header JSON, records.
        var bytes = File.ReadAllBytes(Path.Combine(_dataDir, "save.data"));
        var h = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var header = Encoding.UTF8.GetString(bytes, 4, h);
        var records = Encoding.UTF8.GetString(bytes, 4 + h, bytes.Length - 4 - h);
        using var doc = JsonDocument.Parse(header);
        var total = 0;
        foreach (var entry in doc.RootElement.EnumerateArray())
        {
            Assert.Equal(new[] { "ID", "position", "length" }, entry.EnumerateObject().Select(p => p.Name));
            Assert.Equal(36, entry.GetProperty("ID").GetString()!.Length);
            // Records lie end to end, with positions counted from the end of the header: lengths
            // 10 and 25 must have positions 0 and 10, and the total of 35 must use up the records
            // exactly.
            Assert.Equal(total, entry.GetProperty("position").GetInt32());
            total += entry.GetProperty("length").GetInt32();
        }
        Assert.Equal(records.Length, total);

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "prefs.json")));
        Assert.Equal(0, prefs.RootElement.GetProperty("Scene").GetInt32());

        var log = File.ReadAllText(Path.Combine(_dataDir, "orebound.log"));
        Assert.Contains("NEW GAME", log, StringComparison.Ordinal);
        Assert.Contains("############# SAVE SYSTEM: PROCESSING SAVING", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_second_run_continues_the_saved_game()
    {
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "5", "--data-dir", _dataDir).Code);
        Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "5", "--data-dir", _dataDir).Code);
        var log = File.ReadAllText(Path.Combine(_dataDir, "orebound.log"));
        Assert.Contains("LOAD SAVE FILE", log, StringComparison.Ordinal);
        // The second start writes a new orebound.log, and the first run's log is then found under
        // the .prev name.
        Assert.Contains("NEW GAME", File.ReadAllText(Path.Combine(_dataDir, "orebound.prev.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--frames")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--scene", "-1")]
    [InlineData("--bogus")]
    public void Wrong_arguments_print_the_usage_and_exit_2(params string[] args)
    {
        var (code, _, err) = ProgramRun.Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: orebound", err, StringComparison.Ordinal);
    }
}
