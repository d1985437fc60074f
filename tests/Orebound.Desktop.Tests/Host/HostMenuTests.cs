/*
 * Drives headless runs of the game and checks what Escape, the quit button and the live reload
 * switch do to the pause menu and to the run. Each test builds its own run, steps it five frames,
 * queues input for a coming frame and steps on so that the input is handled. Results are then read
 * from the scene's PauseMenu, the world's state and the run's log. Input queued for a frame has no
 * effect until that frame runs, so the order of queueing and stepping matters.
 */
using Game.MenuSystem;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Input;
using Orebound.Engine.UI;
using Xunit;

namespace Orebound.Desktop.Tests.Host;

/// <summary>The keys and the menu's quit through the host: what a recorded run hands the game, frame by frame.</summary>
public class HostMenuTests
{
    private static PauseMenu Menu(HeadlessRun run)
    {
        var objects = new List<SceneObject>();
        run.World.Scenes.ActiveScene.GetAllObjects(objects);
        // First throws when the active scene holds no PauseMenu, so a missing menu ends the test
        // here and the result is not null.
        return objects.Select(o => o.GetComponent<PauseMenu>()).First(m => m != null)!;
    }

    [Fact]
    public void Escape_from_the_platform_opens_the_menu_over_the_stopped_game_and_again_resumes()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        run.Pointers.Press(run.Host.FramesRun, Key.Escape);
        run.Frames(1);
        Assert.True(Menu(run).IsOpen);
        Assert.Equal(0f, run.World.Time.TimeScale);

        // With n frames run, the press is due in frame n + 3; Frames(4) runs n to n + 3, so the
        // last of them handles it.
        run.Pointers.Press(run.Host.FramesRun + 3, Key.Escape);
        run.Frames(4);
        Assert.False(Menu(run).IsOpen);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void While_an_advertisement_holds_the_screen_Escape_opens_no_menu_under_it()
    {
        using var run = new HeadlessRun(Fixtures.AdYard, watched: true);
        run.Frames(5);
        Assert.True(run.Host.Overlay.IsShown);
        run.Pointers.Press(run.Host.FramesRun, Key.Escape);
        run.Frames(2);
        Assert.False(Menu(run).IsOpen);
        // The log is checked too, because a menu that opened and closed again within the two
        // frames would pass the check above.
        Assert.DoesNotContain("Pause menu: open", run.Test.Log);
    }

    [Fact]
    public void Save_and_quit_ends_the_run_as_closing_the_window_does_pausing_saving_and_quitting()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        run.Pointers.Press(run.Host.FramesRun, Key.Escape);
        run.Frames(1);
        // Taken while the menu is open, so the tap lands where the button is now drawn.
        var quit = Menu(run).Panel!.Transform.Find("Card")!.Find("Quit")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Only queued here; the frames that RunUntilClosed runs deliver it.
        run.Pointers.Tap(run.Host.FramesRun, quit);

        var reason = run.Host.RunUntilClosed();
        run.Host.Close(reason);

        Assert.Equal("quit from the menu", reason);
        var log = run.Test.Log.ToList();
        var closing = log.IndexOf("Window closing (quit from the menu): pausing and quitting");
        // IndexOf gives -1 for a missing line, which any save line would beat, hence the check for
        // at least 0. The last save must come after the closing line, so a save made earlier in
        // the run does not count.
        Assert.True(closing >= 0 && log.LastIndexOf("############# SAVE SYSTEM: PROCESSING SAVING") > closing, string.Join("\n", log));
        Assert.True(run.World.App.HasQuit);
    }

    private static void OfferLiveReload(World world)
    {
        // This Get brings the service into the world: a run without this callback has none, as the
        // last test checks.
        var live = world.Get<Orebound.Engine.Content.Live.LiveReload>();
        live.IsOffered = true;
        live.Follow(Fixtures.YardContent, ContentTypes.FromAssemblies(GameProgram.GameAssemblies));
    }

    [Fact]
    public void Where_live_reload_is_offered_the_menu_shows_its_switch_and_a_tap_starts_and_stops_the_watch()
    {
        using var run = new HeadlessRun(beforeStart: OfferLiveReload);
        run.Frames(5);
        run.Pointers.Press(run.Host.FramesRun, Key.Escape);
        run.Frames(1);
        var menu = Menu(run);
        Assert.True(menu.LiveReloadRow!.ActiveInHierarchy);
        Assert.Equal(776f, menu.Card!.SizeDelta.Y);
        var live = run.World.Get<Orebound.Engine.Content.Live.LiveReload>();

        var at = menu.LiveReloadSwitch!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        run.Pointers.Tap(run.Host.FramesRun, at);
        run.Frames(4);
        Assert.True(live.IsWatching);
        Assert.Contains("Pause menu: live reload on", run.Test.Log);

        // The same point is tapped again, so the switch must not move when it turns on.
        run.Pointers.Tap(run.Host.FramesRun, at);
        run.Frames(4);
        Assert.False(live.IsWatching);
    }

    [Fact]
    public void Where_live_reload_is_not_offered_the_menu_hides_its_row_and_the_card_closes_over_it()
    {
        using var run = new HeadlessRun();
        run.Frames(5);
        run.Pointers.Press(run.Host.FramesRun, Key.Escape);
        run.Frames(1);
        var menu = Menu(run);

        Assert.False(menu.LiveReloadRow!.ActiveSelf);
        // The full height is the 776 of the test above; a change to the card's height touches both
        // tests.
        Assert.Equal(776f - PauseMenu.LiveReloadRowSpace, menu.Card!.SizeDelta.Y);
        Assert.False(run.World.Has<Orebound.Engine.Content.Live.LiveReload>());
    }
}
