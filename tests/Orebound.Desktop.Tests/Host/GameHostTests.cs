/*
 * Drives the game host frame by frame on a headless platform, with pointer events scripted for
 * given frame numbers. Events pass through the host to the advertisement overlay or the floating
 * stick, and the tests read the outcome from the stick's axes, the miner's position, the overlay
 * and the log. Host.FramesRun names the next frame to run, so an event scripted for it is handled
 * by the following Frames call. The last two tests look at the host itself: the order of its
 * systems and its memory use.
 */
using System.Numerics;
using Game.ControlSystem;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Host;

/// <summary>The program's host over the headless platform: the same pointer path, notifications and overlay as the window.</summary>
public class GameHostTests
{
    private static Vector2 Centre => new(640f, 360f);

    [Fact]
    public void Scripted_pointer_events_steer_the_floating_joystick_and_the_miner_walks()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        var start = run.Player.Transform.Position;
        // Down in the middle, a drag up and to the right over ten frames, held for a second, let go.
        run.Pointers.Drag(downFrame: 10, Centre, Centre + new Vector2(120f, 120f), moveFrames: 10, releaseFrame: 80);
        // 45 frames have now run: the drag ended at about frame 20 and the release waits for frame
        // 80, so the stick is held at full push. The next 60 frames go past the release.
        run.Frames(40);
        Assert.True(run.StickBody.ActiveSelf, "the stick shows while held");
        Assert.True(FloatingJoystick.Instanse!.VerticalAxis > 0.3f && FloatingJoystick.Instanse.HorizontalAxis > 0.5f);
        run.Frames(60);

        var moved = run.Player.Transform.Position - start;
        Assert.True(moved.X > 1f && moved.Z > 0.5f, $"walked right and away from the camera: {moved}");
        Assert.False(run.StickBody.ActiveSelf, "let go: hidden");
        Assert.Equal(0f, FloatingJoystick.Instanse!.HorizontalAxis);
    }

    [Fact]
    public void A_tap_whose_press_and_release_fall_in_one_frame_closes_the_advertisement()
    {
        using var run = new HeadlessRun(Fixtures.AdYard, watched: true);
        run.Frames(5);
        Assert.True(run.Host.Overlay.IsShown, string.Join("\n", run.Test.Log));
        run.Frames(70); // past its one-second countdown
        Assert.True(run.Host.Overlay.CloseEnabled);

        var close = run.Host.Overlay.Layout.CloseCentre;
        // The overlay's layout and the pointer measure height from opposite edges, so y is
        // flipped: on a screen 720 high, 40 becomes 680.
        run.Pointers.Tap(run.Host.FramesRun, new Vector2(close.X, run.World.Screen.Height - close.Y));
        run.Frames(3);

        Assert.False(run.Host.Overlay.IsShown);
        Assert.Contains("Advertisement overlay: closed by the player", run.Test.Log);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void A_tap_on_the_game_reaches_the_stick_as_a_press_and_a_release_in_the_same_frame()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        run.Pointers.Tap(run.Host.FramesRun, new Vector2(300f, 200f));
        run.Frames(1);
        var body = run.StickBody;
        var placed = body.GetComponent<RectTransform>()!.Position;
        // The body's place proves that the press was handled, and its being hidden that the
        // release was too, both within the single frame run.
        Assert.Equal(new Vector2(300f, 200f), new Vector2(placed.X, placed.Y));
        Assert.False(body.ActiveSelf);
        Assert.Equal(0f, FloatingJoystick.Instanse!.VerticalAxis);
    }

    [Fact]
    public void Going_to_the_background_lifts_the_scripted_finger_and_pauses_then_resumes()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        // No release is scripted, so the axis can fall back to zero below only through the loss of
        // focus.
        run.Pointers.Down(run.Host.FramesRun, Centre).At(run.Host.FramesRun + 1, PointerEvent.Drag(PointerEvent.MousePointerId, Centre + new Vector2(0f, 100f)));
        run.Frames(3);
        Assert.True(FloatingJoystick.Instanse!.VerticalAxis > 0f);

        run.Platform.IsFocused = false;
        run.Frames(2);
        Assert.Equal(0f, FloatingJoystick.Instanse.VerticalAxis);
        run.Platform.IsFocused = true;
        run.Frames(2);
        Assert.Contains("Window lost focus: pausing", run.Test.Log);
        Assert.Contains("Window back: resuming", run.Test.Log);
    }

    [Fact]
    public void The_host_runs_the_world_with_its_systems_in_their_declared_order()
    {
        using var run = new HeadlessRun();
        var orders = run.World.Systems.Select(s => s.Order).ToList();
        // Compares the list with a sorted copy of itself, so systems may share an order value but
        // none may come before a lower one.
        Assert.Equal(orders.Order(), orders);
        Assert.Contains(run.World.Systems, s => s is UIEventSystem);
        // The advertising services settle their replies before the UI hears the frame's pointers.
        var services = orders.FindIndex(o => o == SystemOrder.Services);
        // FindIndex gives -1 for a missing system, so the first check keeps absent services from
        // passing as earlier ones.
        Assert.True(services >= 0 && services < run.World.Systems.ToList().FindIndex(s => s is UIEventSystem));
    }

    [Fact]
    public void A_steady_headless_frame_with_the_stick_held_allocates_nothing()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        // The drag lasts 400 frames and the test runs 320 of them, so the pointer is still moving
        // throughout the measurement.
        run.Pointers.Drag(run.Host.FramesRun, Centre, Centre + new Vector2(60f, 80f), moveFrames: 400, releaseFrame: 100_000);
        // Warm-up: what is allocated once, on first use, should be over before the counter is
        // read. The counter covers the current thread alone.
        run.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
