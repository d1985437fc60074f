using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The demo's sparks in a screenshot of the real window.</summary>
public class ParticleWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_sparks_of_the_demo_show_around_their_emitter()
    {
        using var display = VirtualDisplay.Start();
        var dir = WindowTests.TempDir();
        var shot = Path.Combine(dir, "sparks.png");
        var state = Path.Combine(dir, "state.json");
        using var game = GameProcess.Start(display, "--window-demo", "--frames", "20", "--fixed-dt", "0.016", "--screenshot", shot, "--state-file", state, "--data-dir", dir);
        Assert.Equal(0, game.WaitForExit(Patience));

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var onScreen = json.RootElement.GetProperty("sparksOnScreen");
        // Screen y runs up, the picture's down.
        var emitter = new Vector2(onScreen[0].GetSingle(), VirtualDisplay.Height - onScreen[1].GetSingle());
        static bool Spark(Raylib_cs.Color c) => c.R > 225 && c.R - c.G > 60 && c.B < 120;
        var near = ScreenshotCheck.CountPixels(shot, emitter, 70f, Spark);
        // The same circle moved down onto the open floor, where nothing is spark-coloured.
        var away = ScreenshotCheck.CountPixels(shot, emitter + new Vector2(0f, 260f), 70f, Spark);
        Assert.True(near > 40 && away < 5, $"spark-coloured pixels: {near} around the emitter at {emitter}, {away} on the floor below");
    }
}
