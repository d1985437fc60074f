/*
 * Compares three headless runs through the state files they write. A fresh run in a folder of its
 * own gives the untouched start, a scripted run mines and walks, and a third run on the scripted
 * run's folder has no autopilot, so it shows what was restored. The scripted run must first differ
 * from the fresh one, or a restart that restored nothing would pass too.
 */
using System.Globalization;
using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// A restart carries on where the game was left: the program played headless by the scripted player for a while
/// (mining, then walking off to build), ended, and started again without it.
/// </summary>
public sealed class RestartPlaceTests : IDisposable
{
    private readonly ProgramRun _run = new();

    public void Dispose() => _run.Dispose();

    private static (float X, float Z, int Blocks, int Scene) Read(string state)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var player = root.GetProperty("player");
        // The player's position is an array; X is element 0 and Z element 2. Element 1 is skipped,
        // so the comparison does not cover it.
        return (player[0].GetSingle(), player[2].GetSingle(), root.GetProperty("blocks").GetInt32(), root.GetProperty("scene").GetInt32());
    }

    [Fact]
    public void Started_again_the_miner_stands_where_it_was_left_and_the_blocks_it_mined_are_gone()
    {
        var played = Path.Combine(_run.Root, "played.json");
        var again = Path.Combine(_run.Root, "again.json");
        var fresh = Path.Combine(_run.Root, "fresh.json");
        // Uses the folder "new" so that this run leaves no save behind for the scripted one.
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "2", "--data-dir", Path.Combine(_run.Root, "new"), "--state-file", fresh);
        Assert.True(code == 0, err);
        (code, _, err) = ProgramRun.Run("--headless", "--autopilot", "--seed", "7", "--frames", "2400", "--data-dir", _run.DataDir, "--state-file", played);
        Assert.True(code == 0, err);

        (code, _, err) = ProgramRun.Run("--headless", "--frames", "30", "--data-dir", _run.DataDir, "--state-file", again);

        Assert.True(code == 0, err);
        var start = Read(fresh);
        var left = Read(played);
        var now = Read(again);
        Assert.Equal(0, left.Scene);
        Assert.True(left.Blocks < start.Blocks, $"the scripted player mined nothing: {left.Blocks} of {start.Blocks} blocks");
        // The distances along X and Z are added, and more than 1 is asked for, well above the 0.05
        // allowed on each axis after the restart. A miner put back at the start therefore cannot
        // pass as restored.
        Assert.True(MathF.Abs(left.X - start.X) + MathF.Abs(left.Z - start.Z) > 1f, "the miner was left away from its start");
        Assert.Equal(left.Scene, now.Scene);
        // Block counts are whole numbers and must match exactly; only the position gets a
        // tolerance.
        Assert.Equal(left.Blocks, now.Blocks);
        Assert.True(MathF.Abs(now.X - left.X) < 0.05f && MathF.Abs(now.Z - left.Z) < 0.05f,
            string.Create(CultureInfo.InvariantCulture, $"left at ({left.X}, {left.Z}), started again at ({now.X}, {now.Z})"));
    }
}
