using Orebound.Host;
using Orebound.Engine;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

public class AppNotificationsTests
{
    private sealed class Listener : Component
    {
        public List<string> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        protected override void OnApplicationQuit() => Heard.Add("quit");
    }

    /// <summary>Window states as (focused, minimised) pairs, then an optional close.</summary>
    public static TheoryData<(bool Focused, bool Minimized)[], bool, string[]> Sequences => new()
    {
        // A window on a display without a window manager never gets focus: that is not a loss.
        { [(false, false), (false, false)], false, [] },
        { [(true, false), (false, false), (true, false)], false, ["pause", "resume"] },
        { [(true, false), (true, true), (false, true), (true, false)], false, ["pause", "resume"] },
        { [(false, true)], false, ["pause"] },
        { [(true, false)], true, ["pause", "quit"] },
        // Closed while away: the pause was already sent.
        { [(true, false), (false, false)], true, ["pause", "quit"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Focus_loss_minimising_and_closing_become_pause_resume_and_quit((bool Focused, bool Minimized)[] states, bool close, string[] expected)
    {
        using var w = new TestWorld();
        var listener = w.Add(new SceneObject("Listener")).AddComponent<Listener>();
        var notifications = new AppNotifications(w.World);
        // In the third row, minimising while still focused gives the pause, losing focus as well
        // adds nothing, and only the state that is both focused and not minimised gives the
        // resume.
        foreach (var (focused, minimized) in states)
        {
            notifications.Update(focused, minimized);
        }
        if (close)
        {
            // The update and the second close must add nothing: rows that close still expect
            // exactly one pause and one quit.
            notifications.Close("test");
            notifications.Update(false, true);
            notifications.Close("again");
        }
        Assert.Equal(expected, listener.Heard);
    }
}
