using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The level exit in a real window: from a saved first level whose two buildings stand (so the exit gate is open),
/// a drag walks the miner through the gate, the loading panel shows, the second level replaces the first with the
/// storages carried over, and closing and starting again resumes in the second level.
/// </summary>
public class LevelExitWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>A saved first level: both buildings finished, the gate open, 21 stone and 7 gold carried, the bag at 96.</summary>
    private static string SavedFirstLevel() => SavedGame.FirstLevel(
        (SavedGame.Stones, "{\"MembersIndexesList\":[{\"x\":0,\"y\":21}]}"),
        (SavedGame.Golds, "{\"MembersIndexesList\":[{\"x\":0,\"y\":7}]}"),
        (SavedGame.Collector, "{\"_Limit\":96,\"PickedBeforeAddind\":28}"),
        (SavedGame.BagTrack, "{\"levelCursor\":1}"),
        (SavedGame.Workshop, "{\"currentStageBuilding\":2}"),
        (SavedGame.Watchtower, "{\"currentStageBuilding\":2}"),
        (SavedGame.ExitGate, "{\"currentStageBuilding\":2}"));

    [Fact]
    public void Walking_through_the_open_gate_loads_level_two_behind_the_loading_panel_and_a_restart_resumes_there()
    {
        using var display = VirtualDisplay.Start();
        var dir = SavedFirstLevel();
        var state = Path.Combine(dir, "state.json");
        var shot = Path.Combine(dir, "level2.png");
        using (var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--screenshot", shot))
        {
            game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
            var window = display.WaitForWindow("Orebound", Patience);
            game.WaitForLine(l => l == "LOAD SAVE FILE", Patience);
            Thread.Sleep(800);

            // Down the screen is toward the camera: south, through the gate in the south wall.
            display.XDoTool("mousemove", "--window", window, "640", "300");
            Thread.Sleep(200);
            display.XDoTool("mousedown", "1");
            Thread.Sleep(400);
            for (var i = 0; i < 8; i++)
            {
                display.XDoTool("mousemove_relative", "--", "0", "20");
                Thread.Sleep(60);
            }
            game.WaitForLine(l => l.StartsWith("First frame of 'Level2' (#1)", StringComparison.Ordinal), Patience);
            display.XDoTool("mouseup", "1");
            Thread.Sleep(1500);
            PauseMenuOnScreen.Open(display, game, window, Patience).SaveAndQuit(); // the second level has its menu too
            Assert.Equal(0, game.WaitForExit(Patience));

            var lines = game.Lines.ToList();
            int At(string start) => lines.FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));
            var exit = At("Level exit: loading scene 1");
            var panel = At("Loading panel shown for scene 1");
            var active = At("Scene 'Level2' (#1) is active");
            var shown = At("First frame of 'Level2' (#1) shown");
            Assert.True(exit >= 0 && panel > exit && active > panel && shown > active, game.Output);
            Assert.Equal("CURRENT SCENE INDEX: 1", lines.Last(l => l.StartsWith("CURRENT SCENE INDEX", StringComparison.Ordinal)));
        }
        using (var json = JsonDocument.Parse(File.ReadAllText(state)))
        {
            var root = json.RootElement;
            Assert.Equal(1, root.GetProperty("scene").GetInt32());
            Assert.Equal(21, root.GetProperty("storages").GetProperty("Stones").GetInt64());
            Assert.Equal(7, root.GetProperty("storages").GetProperty("Golds").GetInt64());
            Assert.Equal(96, root.GetProperty("limit").GetInt32());
        }
        var picture = ScreenshotCheck.Measure(shot);
        Assert.True(picture.DistinctColors > 50, $"the second level is drawn: {picture}");

        File.Delete(state);
        using (var again = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--frames", "90"))
        {
            Assert.Equal(0, again.WaitForExit(Patience));
            // Straight into the saved level: the first level is neither built nor shown.
            Assert.Contains("Starting in the saved level 'Level2' (scene 1)", again.Lines);
            Assert.DoesNotContain("JUMP TO LAST SCENE", again.Lines);
            Assert.DoesNotContain(again.Lines, l => l.StartsWith("First frame of 'Level1'", StringComparison.Ordinal));
        }
        using var after = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(1, after.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(21, after.RootElement.GetProperty("storages").GetProperty("Stones").GetInt64());
        Assert.Equal(96, after.RootElement.GetProperty("limit").GetInt32());
    }
}
