using System.Numerics;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>What the yard shows in a screenshot of the real window: sparks around their emitter, a health bar over the bot.</summary>
public class ParticleWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_sparks_show_around_their_emitter_and_the_bot_has_its_health_bar()
    {
        using var display = VirtualDisplay.Start();
        var dir = Fixtures.TempDir();
        var shot = Path.Combine(dir, "sparks.png");
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, Fixtures.YardArgs(Fixtures.Yard, dir, "--frames", "20", "--fixed-dt", "0.016", "--screenshot", shot, "--state-file", state));
        Assert.Equal(0, game.WaitForExit(Patience));

        var effects = Fixtures.ReadState(state).GetProperty("effects");
        var onScreen = effects[0].GetProperty("screen");
        // Screen y runs up, the picture's down.
        var emitter = new Vector2(onScreen[0].GetSingle(), VirtualDisplay.Height - onScreen[1].GetSingle());
        static bool Spark(Raylib_cs.Color c) => c.R > 225 && c.R - c.G > 60 && c.B < 120;
        var near = ScreenshotCheck.CountPixels(shot, emitter, 70f, Spark);
        // The same circle moved down onto the open floor, where nothing is spark-coloured.
        var away = ScreenshotCheck.CountPixels(shot, emitter + new Vector2(0f, 260f), 70f, Spark);
        Assert.True(near > 40 && away < 5, $"spark-coloured pixels: {near} around the emitter at {emitter}, {away} on the floor below");

        // The bar's green fill over the bot, in the upper right of the picture.
        static bool Fill(Raylib_cs.Color c) => c.G > 180 && c.R < 110 && c.B < 120;
        var bar = ScreenshotCheck.CountPixels(shot, new Vector2(VirtualDisplay.Width * 0.75f, VirtualDisplay.Height * 0.3f), 260f, Fill);
        Assert.True(bar > 30, $"green health-bar pixels: {bar}");
    }
}
