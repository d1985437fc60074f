using System.Numerics;
using System.Text.Json;
using Orebound.Host.Gamepad;
using Orebound.Host.Platforms.Headless;
using Orebound.Host.Recording;
using Orebound.Desktop.Tests.Window;
using Xunit;
using Orebound.Desktop.Tests.Startup;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>Recorded runs played again by the program: the same save file and state report, byte for byte.</summary>
public sealed class ReplayTests : IDisposable
{
    private static readonly Vector2 Centre = new(640f, 360f);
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

    /// <summary>Walks north into the quarry's blocks and stands there mining, then walks east along them and back.</summary>
    private static void MineAndWander(ScriptedPointers pointers, int from)
    {
        pointers.Drag(from, Centre, Centre + new Vector2(0f, 120f), moveFrames: 12, releaseFrame: from + 420);
        pointers.Drag(from + 460, Centre, Centre + new Vector2(110f, 40f), moveFrames: 8, releaseFrame: from + 560);
        pointers.Drag(from + 600, Centre, Centre + new Vector2(-60f, 90f), moveFrames: 8, releaseFrame: from + 820);
        pointers.Tap(from + 840, Centre + new Vector2(200f, -100f));
    }

    [Fact]
    public void A_recorded_headless_session_of_mining_and_collecting_replays_to_the_same_save_file_and_state_report()
    {
        var file = PathOf("mining.obrec");
        byte[] save;
        string state;
        using (var run = YardRun.Record(file, Fixtures.Quarry, seed: 11))
        {
            MineAndWander(run.Pointers, from: 10);
            run.Frames(300);
            // Sent to the background with the finger down, mining: the finger lifts, the game pauses and saves.
            run.Headless.IsFocused = false;
            run.Frames(30);
            run.Headless.IsFocused = true;
            run.Frames(570);
            run.Close();
            Assert.Contains("Window lost focus: pausing", run.Test.Log);
            save = run.SaveFile;
            state = run.StateReport;
        }
        using (var json = JsonDocument.Parse(state))
        {
            var root = json.RootElement;
            Assert.True(root.GetProperty("blocks").GetInt32() < 28, $"blocks were mined away: {state}");
            Assert.True(root.GetProperty("storages").GetProperty("Stones").GetInt64() > 0, $"stone was collected: {state}");
        }

        var replayed = PathOf("replayed");
        var (code, output, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", replayed, "--state-file", PathOf("replayed.json"));

        Assert.True(code == 0, error);
        Assert.Contains($"orebound: replayed all 900 frames of {file}; the recorded run ended: window closed", output, StringComparison.Ordinal);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(replayed, "save.data")));
        Assert.Equal(state, File.ReadAllText(PathOf("replayed.json")));
    }

    /// <summary>
    /// The gamepad plugged in, Start, down to "Controls", A on walking up's key and the keyboard's I handed over for it,
    /// B and Start back to the game, then the stick pushed north-east while the miner mines, and the gamepad pulled out.
    /// </summary>
    internal static void GamepadSession(ScriptedGamepad pad, ScriptedPointers pointers, int from)
    {
        pad.Connect(from).Press(from + 2, Orebound.Host.Gamepad.GamepadButtons.Start);
        for (var i = 0; i < 6; i++)
        {
            pad.Press(from + 4 + i, Orebound.Host.Gamepad.GamepadButtons.DPadDown);
        }
        pad.Press(from + 10, Orebound.Host.Gamepad.GamepadButtons.A).Press(from + 12, Orebound.Host.Gamepad.GamepadButtons.A);
        pointers.PressCode(from + 14, Orebound.Engine.Input.KeyCode.I);
        pad.Press(from + 16, Orebound.Host.Gamepad.GamepadButtons.B).Press(from + 18, Orebound.Host.Gamepad.GamepadButtons.Start)
            .Stick(from + 20, new Vector2(0.1f, 0.9f)).Stick(from + 300, new Vector2(0.8f, 0.4f)).Stick(from + 420, new Vector2(0.1f, 0.05f))
            .Disconnect(from + 500);
    }

    [Fact]
    public void A_recorded_session_with_the_gamepad_and_a_key_bound_replays_to_the_same_save_state_and_keys()
    {
        var file = PathOf("gamepad.obrec");
        byte[] save;
        string state;
        var pad = new ScriptedGamepad();
        using (var run = YardRun.Record(file, Fixtures.Quarry, seed: 13, gamepad: pad))
        {
            GamepadSession(pad, run.Pointers, 10);
            run.Frames(600);
            run.Close();
            Assert.Contains("Controls: Walk up on I", run.Test.Log);
            Assert.Contains("Pause menu: the gamepad went away", run.Test.Log);
            save = run.SaveFile;
            state = run.StateReport;
        }

        var replayed = PathOf("replayed");
        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", replayed, "--state-file", PathOf("replayed.json"));

        Assert.True(code == 0, error);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(replayed, "save.data")));
        Assert.Equal(state, File.ReadAllText(PathOf("replayed.json")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(replayed, "prefs.json")));
        Assert.Equal((int)Orebound.Engine.Input.KeyCode.I, prefs.RootElement.GetProperty("KeyWalkUp").GetInt32());
    }

    [Fact]
    public void A_scene_load_that_took_long_in_the_recorded_run_arrives_in_the_same_frame_on_a_faster_or_slower_machine()
    {
        // A continued game saved in the quarry, started on the yard: the game jumps to the quarry with a background
        // load, which the recorded machine needed 40 frames for. The player presses from frame 20 on: while the quarry
        // still loads on the recorded machine, and after it arrived on a faster one.
        var file = PathOf("jump.obrec");
        var held = new HeldJobs();
        byte[] save;
        string state;
        using (var run = YardRun.Record(file, Fixtures.Yard, seed: 5, savedScene: Fixtures.Quarry, jobs: held))
        {
            MineAndWander(run.Pointers, from: 20);
            run.Frames(40);
            held.RunHeld();
            run.Frames(900);
            run.Close();
            Assert.Equal(Fixtures.Quarry, run.World.Scenes.ActiveScene.BuildIndex);
            save = run.SaveFile;
            state = run.StateReport;
        }
        var jobs = RecordedRun.Read(file).Jobs;
        Assert.Equal(41, Assert.Single(jobs).Frame);

        // Here the load takes no time at all: the replay holds its end back to frame 41.
        using (var instant = YardRun.Replayed(file, new InstantJobs()))
        {
            instant.RunToTheEnd();
            Assert.Equal(save, instant.SaveFile);
            Assert.Equal(state, instant.StateReport);
        }
        var fast = PathOf("fast");
        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", fast, "--state-file", PathOf("fast.json"));
        Assert.True(code == 0, error);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(fast, "save.data")));
        Assert.Equal(state, File.ReadAllText(PathOf("fast.json")));

        // Here it takes longer than the whole recorded stretch: frame 41 waits for it.
        using (var slow = YardRun.Replayed(file, new SlowJobs(TimeSpan.FromMilliseconds(400))))
        {
            Assert.Equal("replay over; the recorded run ended: window closed", slow.RunToTheEnd());
            Assert.Equal(save, slow.SaveFile);
            Assert.Equal(state, slow.StateReport);
        }

        // Without the recording, the same input on a machine that needed 10 frames plays another game.
        var faster = new HeldJobs();
        using var unrecorded = YardRun.Record(PathOf("faster.obrec"), Fixtures.Yard, seed: 5, savedScene: Fixtures.Quarry, jobs: faster);
        MineAndWander(unrecorded.Pointers, from: 20);
        unrecorded.Frames(10);
        faster.RunHeld();
        unrecorded.Frames(930);
        unrecorded.Close();
        Assert.NotEqual(state, unrecorded.StateReport);
    }
}
