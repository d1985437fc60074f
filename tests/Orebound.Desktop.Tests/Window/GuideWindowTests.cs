using System.Numerics;
using Game.SaveLoadSystem;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>
/// The first level's guide in a real window, played with the arrow keys: from a saved game with both buildings a
/// delivery short of their last stage, the objective line names the Workshop, then the Watchtower once the Workshop
/// stands, then the open gate once the Watchtower stands, and the goal pointer turns to the gate, its edge marker up.
/// </summary>
public class GuideWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Walk = TimeSpan.FromSeconds(20);

    private const string Workshop = "Guide: Build the Workshop: 48/50 stone (to 'Stage1')";
    private const string Watchtower = "Guide: Build the Watchtower: 28/30 gold (to 'Stage1')";
    private const string GateOpen = "Guide: The gate is open: walk out (to 'Open')";

    /// <summary>The Workshop at 48 of its 50 and the Watchtower at 28 of its 30, 5 stone and 5 gold carried, the first steps learnt.</summary>
    private static string SavedLevel()
    {
        var dir = Fixtures.TempDir();
        var records = new (string Id, string Record)[]
        {
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b01", "{\"MembersIndexesList\":[{\"x\":0,\"y\":5}]}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b02", "{\"MembersIndexesList\":[{\"x\":0,\"y\":5}]}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5b10", "{\"_Limit\":64,\"PickedBeforeAddind\":10}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d01", "{\"currentStageBuilding\":1}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d03", "{\"stoneInBuild\":48}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d04", "{\"currentStageBuilding\":1}"),
            ("6b1e0c2a-4f3d-4a8e-9b7c-1d2e3f4a5d06", "{\"stoneInBuild\":28}"),
        };
        var headers = new List<SaveManager.Header>();
        var text = "";
        foreach (var (id, record) in records)
        {
            headers.Add(new SaveManager.Header(Guid.Parse(id), text.Length, record.Length));
            text += record;
        }
        File.WriteAllBytes(Path.Combine(dir, "save.data"), SaveFileFormat.Encode(headers, text));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"Scene\": 0, \"FirstStepsDone\": 4 }");
        return dir;
    }

    private static void Hold(VirtualDisplay display, string key, int milliseconds)
    {
        display.XDoTool("keydown", key);
        Thread.Sleep(milliseconds);
        display.XDoTool("keyup", key);
        Thread.Sleep(200);
    }

    [Fact]
    public void The_objective_line_follows_level_one_s_goals_and_the_pointer_turns_to_the_gate_once_it_opens()
    {
        using var display = VirtualDisplay.Start();
        var dir = SavedLevel();
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, "--data-dir", dir, "--state-file", state, "--no-ads", "--no-analytics", "--ab-sample", "PlayerDefault");
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), Patience);
        var window = display.WaitForWindow("Orebound", Patience);
        game.WaitForLine(l => l == Workshop, Patience);
        Thread.Sleep(1000);
        display.XDoTool("windowfocus", "--sync", window);

        // West, then south: onto the Workshop's site, 6 m west and 8 m south of the start. Its stage is done.
        Hold(display, "Left", 1000);
        Hold(display, "Down", 1350);
        game.WaitForLine(l => l == Watchtower, Walk);
        var turned = PauseMenuOnScreen.TakePicture(display, game, window, Patience);

        // East along the buildings' row onto the Watchtower's site: the last building stands and the gate opens.
        Hold(display, "Right", 2200);
        game.WaitForLine(l => l == GateOpen, Walk);
        Thread.Sleep(500);
        var open = PauseMenuOnScreen.TakePicture(display, game, window, Patience);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));

        var lines = game.Lines.ToList();
        Assert.True(lines.IndexOf(Workshop) < lines.IndexOf(Watchtower) && lines.IndexOf(Watchtower) < lines.IndexOf(GateOpen), game.Output);
        Assert.Contains("Guide: reached goal 1 (Exit)", lines);
        var root = Fixtures.ReadState(state);
        var guide = root.GetProperty("guide");
        Assert.Equal("The gate is open: walk out", guide.GetProperty("objective").GetString());
        Assert.Equal("Open", guide.GetProperty("place").GetString());
        var (x, z) = Fixtures.Player(root);
        var gate = new Vector2(guide.GetProperty("placeAt")[0].GetSingle(), guide.GetProperty("placeAt")[1].GetSingle());
        var way = new Vector2(guide.GetProperty("arrowWay")[0].GetSingle(), guide.GetProperty("arrowWay")[1].GetSingle());
        var toGate = Vector2.Normalize(gate - new Vector2(x, z));
        Assert.True(guide.GetProperty("arrow").GetBoolean(), "the arrow is on the ground");
        Assert.True(Vector2.Dot(way, toGate) > 0.99f, $"the arrow points at the gate: {way} against {toGate}");
        Assert.True(guide.GetProperty("marker").GetBoolean(), "the gate lies behind the camera: its marker is at the screen's edge");
        foreach (var picture in new[] { turned, open })
        {
            var measured = ScreenshotCheck.Measure(picture);
            Assert.True(measured.DistinctColors > 50, $"a drawn level: {measured}");
            // The objective line's cyan mark at the top middle.
            Assert.NotNull(ScreenshotCheck.Find(picture, c => c.R < 130 && c.G > 200 && c.B > 220));
        }
    }
}
