using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Rendering;

/// <summary>The player's window settings: read from the prefs, changed for a run, kept only when stored.</summary>
public sealed class DisplaySettingsTests : TestWorld
{
    [Fact]
    public void Stored_settings_come_back_at_the_next_start_and_unstored_changes_do_not()
    {
        var display = World.Get<DisplaySettings>();
        Assert.Equal((false, false), (display.Fullscreen, display.ShowFrameRate));
        display.Fullscreen = true;
        display.Store();
        display.ShowFrameRate = true; // for this run only

        Restart();
        var again = World.Get<DisplaySettings>();
        Assert.Equal((true, false), (again.Fullscreen, again.ShowFrameRate));
        Assert.Contains("\"Fullscreen\": 1", File.ReadAllText(DataFile("prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_quit_asked_for_keeps_its_first_reason()
    {
        Assert.Null(World.App.QuitRequest);
        World.App.RequestQuit("quit from the menu");
        World.App.RequestQuit("something later");
        Assert.Equal("quit from the menu", World.App.QuitRequest);
        Assert.False(World.App.HasQuit); // the platform closes; asking does not quit by itself
    }
}
