/*
 * Runs the scripted player in the headless host frame by frame and judges it by whether its thumb
 * is on the stick, where the miner is and what it logs. Each test starts its own AutopilotRun,
 * lets it play for a while, then changes one condition, such as a person's drag or the time scale,
 * and runs on. Frame counts serve as the clock, so the waits and limits depend on them.
 */
using System.Numerics;
using Kelvane;
using Orebound.Autopilot;
using Orebound.Desktop.Tests.Window;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>The scripted player in the real host, headless: it plays through the stick, makes way for a person, stands still while the game does, closes advertisements.</summary>
public class ScriptedPlayerTests
{
    [Fact]
    public void It_presses_the_stick_and_walks_the_miner_from_its_first_moments()
    {
        using var run = new AutopilotRun();
        run.Frames(2);
        // The position is read after two frames, once the scene is up, so that the distance below
        // measures walking alone.
        var start = run.World.Scenes.ActiveScene.RootObjects.First(o => o.CompareTag("Player")).Transform.Position;

        run.Frames(60);

        Assert.True(run.ThumbDown);
        var miner = run.World.Scenes.ActiveScene.RootObjects.First(o => o.CompareTag("Player")).Transform.Position;
        Assert.True(Vector3.Distance(miner, start) > 1f, $"it walked: {miner}");
        Assert.DoesNotContain(run.AutopilotLines, l => l.Contains("did not answer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_person_who_takes_the_stick_has_it_until_two_seconds_after_letting_go()
    {
        using var run = new AutopilotRun();
        run.Frames(60);
        Assert.True(run.ThumbDown);

        var frame = run.Host.FramesRun;
        // The person lets go 60 frames from now. The checks fall at 2 frames, still held, then
        // about 100 and 160 frames after the release, either side of two seconds at 60 frames a
        // second.
        run.Person.Drag(frame, new Vector2(900f, 300f), new Vector2(950f, 300f), moveFrames: 5, releaseFrame: frame + 60);
        run.Frames(2);
        Assert.False(run.ThumbDown, "it let go when the person pressed");
        run.Frames(60 + 100);
        Assert.False(run.ThumbDown, "it waits a while after the person let go");
        run.Frames(60);

        Assert.True(run.ThumbDown, "then it takes the stick back");
        Assert.Contains("autopilot: a person has the stick; letting go", run.AutopilotLines);
        Assert.Contains("autopilot: taking the stick back", run.AutopilotLines);
    }

    [Fact]
    public void While_game_time_stands_still_it_lets_go_and_waits()
    {
        using var run = new AutopilotRun();
        run.Frames(60);
        Assert.True(run.ThumbDown);

        run.World.Time.TimeScale = 0f;
        run.Frames(30);
        Assert.False(run.ThumbDown);

        run.World.Time.TimeScale = 1f;
        var pressed = false;
        // Stops at the first press, because a look at the thumb after a fixed 30 frames could fall
        // in a pause.
        for (var i = 0; i < 30 && !pressed; i++)
        {
            run.Frames(1);
            pressed = run.ThumbDown; // it may soon stand again by a block it mines
        }
        Assert.True(pressed, "it takes the stick again once game time runs");
    }

    [Fact]
    public void An_interstitial_is_closed_with_its_close_control_once_its_countdown_ends()
    {
        // The yard's advertisement zone holds the miner from the start.
        using var run = new AutopilotRun(content: Fixtures.YardContent, scene: Fixtures.AdYard,
            ads: new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = false });
        // AutoClose is off, so the overlay stays until someone uses its close control.
        run.Frames(5);
        Assert.True(run.Host.Overlay.IsShown);

        // Long enough for the one second countdown to end and the scripted player to respond.
        run.Frames(90);

        Assert.False(run.Host.Overlay.IsShown);
        Assert.Contains("autopilot: closing the advertisement", run.AutopilotLines);
        Assert.Contains("Advertisement overlay: closed by the player", run.Test.Log);
        // Game time must be running at full rate again afterwards.
        Assert.Equal(1f, run.World.Time.TimeScale);
    }
}
